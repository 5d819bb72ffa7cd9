#version 330
// Obstacles: a solid core in the side's obstacle colour (light above the track, dark below) with a rim that glows
// in the side's glow colour, pulsing slightly so spikes read as danger at speed.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _LightColor;
uniform vec4 _LightGlowColor;
uniform vec4 _DarkColor;
uniform vec4 _DarkGlowColor;
uniform vec4 _ViewToWorld;
uniform float _Time;

void main()
{
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    bool up = world.y > 0.0;
    vec4 core = up ? _LightColor : _DarkColor;
    vec4 glow = up ? _LightGlowColor : _DarkGlowColor;
    vec2 e = min(fragTexCoord, 1.0 - fragTexCoord);
    float rim = 1.0 - smoothstep(0.0, 0.22, min(e.x, e.y));
    float pulse = 0.85 + 0.15 * sin(_Time * 5.0 + world.x * 0.7);
    vec3 rgb = mix(core.rgb, glow.rgb * 1.35, rim * pulse);
    finalColor = vec4(rgb, core.a) * fragColor;
}
