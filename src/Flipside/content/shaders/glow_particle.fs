// Trail, ground and jump particles, drawn additively: a soft dot in the particle's own colour with a brighter middle.
void main()
{
    Shape s = shapeOf();
    float r = length((s.uv - 0.5) * 2.0);
    float a = (exp(-r * r * 2.5) * 0.8 + exp(-r * r * 12.0) * 0.5) * (1.0 - smoothstep(0.8, 1.0, r)) * fragColor.a;
    // Additive blending scales by alpha itself.
    finalColor = vec4(fragColor.rgb, a);
}
