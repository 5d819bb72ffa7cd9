#version 330
// Souls: a bright orb in the light soul colour above the track and the dark soul colour below, with a white-hot centre.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _LightColor;
uniform vec4 _DarkColor;
uniform vec4 _ViewToWorld;
uniform float _Time;

void main()
{
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 c = world.y > 0.0 ? _LightColor : _DarkColor;
    vec2 p = (fragTexCoord - 0.5) * 2.0;
    float r = length(p);
    float orb = 1.0 - smoothstep(0.5, 0.56, r);
    float halo = exp(-max(r - 0.5, 0.0) * 8.0) * (1.0 - smoothstep(0.9, 1.0, r)) * (0.5 + 0.1 * sin(_Time * 8.0 + world.x));
    float hot = exp(-r * r * 14.0) * 0.8;
    vec3 rgb = c.rgb * (orb + halo) + vec3(hot);
    float alpha = clamp(orb + halo, 0.0, 1.0) * c.a;
    finalColor = vec4(rgb, alpha) * fragColor;
}
