#version 330
// Trail, ground and jump particles, drawn additively: a soft dot in the particle's own colour with a brighter middle.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    float r = length((uv - 0.5) * 2.0);
    float a = (exp(-r * r * 2.5) * 0.8 + exp(-r * r * 12.0) * 0.5) * (1.0 - smoothstep(0.85, 1.0, r)) * fragColor.a;
    // Additive blending scales by alpha itself.
    finalColor = vec4(fragColor.rgb, a);
}
