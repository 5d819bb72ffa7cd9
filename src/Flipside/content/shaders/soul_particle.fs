#version 330
// Sparks of souls, drawn additively: a soft dot in the soul colour of its kind (the particle's red: 1 light, 0 dark),
// faded by the particle's own alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _LightColor;
uniform vec4 _DarkColor;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec4 c = mix(_LightColor, _DarkColor, 1.0 - fragColor.r);
    float r = length((uv - 0.5) * 2.0);
    float a = exp(-r * r * 3.5) * (1.0 - smoothstep(0.85, 1.0, r));
    finalColor = vec4(c.rgb, a * fragColor.a);
}
