#version 330
// Sparks of souls, drawn additively: a soft dot in the side's soul colour, faded by the particle's own alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _LightColor;
uniform vec4 _DarkColor;
uniform vec4 _ViewToWorld;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 c = world.y > 0.0 ? _LightColor : _DarkColor;
    float r = length((uv - 0.5) * 2.0);
    float a = exp(-r * r * 3.5) * (1.0 - smoothstep(0.85, 1.0, r));
    finalColor = vec4(c.rgb, a * fragColor.a);
}
