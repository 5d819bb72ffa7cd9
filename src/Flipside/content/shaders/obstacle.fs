#version 330
// Obstacles: a dark core in the side's obstacle colour (light above the track, dark below) inside an outline that
// burns in the obstacle colour and glows in the side's glow colour, pulsing slightly so spikes read as danger at speed.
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
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    bool up = world.y > 0.0;
    vec4 core = up ? _LightColor : _DarkColor;
    vec4 glow = up ? _LightGlowColor : _DarkGlowColor;

    // Distance to the shape's outline in box units: a triangle (apex at the top centre) or a box.
    float d;
    if (shape == 3.0)
    {
        float slant = 0.8944;
        float left = (uv.x * 2.0 - uv.y) * 0.5 * slant;
        float right = ((1.0 - uv.x) * 2.0 - uv.y) * 0.5 * slant;
        d = min(uv.y, min(left, right));
    }
    else if (shape == 2.0)
    {
        d = 0.5 - length(uv - 0.5);
    }
    else
    {
        vec2 e = min(uv, 1.0 - uv);
        d = min(e.x, e.y);
    }

    float line = 1.0 - smoothstep(0.05, 0.1, d);
    float inner = exp(-d * 9.0);
    float pulse = 0.85 + 0.15 * sin(_Time * 5.0 + world.x * 0.7);
    vec3 rgb = core.rgb * 0.35 + glow.rgb * inner * 0.6 * pulse;
    rgb = mix(rgb, mix(core.rgb, vec3(1.0), 0.25), line);
    finalColor = vec4(rgb, core.a) * fragColor;
}
