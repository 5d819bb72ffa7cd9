#version 330
// Trail, ground and jump particles, drawn additively: a soft dot in the particle's own colour.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    float r = length((fragTexCoord - 0.5) * 2.0);
    float a = exp(-r * r * 3.0) * (1.0 - smoothstep(0.8, 1.0, r)) * fragColor.a;
    finalColor = vec4(fragColor.rgb * a, a);
}
