// Character accents, drawn additively: the particle's own shape as a glowing outline in its own colour over a faint fill,
// so a triangle or a ring reads as that shape around the runner.
void main()
{
    Shape s = shapeOf();
    float d = shapeDistance(s);
    float glow = exp(-(d * d) / 9.0);
    float fill = coverage(d) * 0.16;
    finalColor = vec4(fragColor.rgb, (glow + fill) * fragColor.a);
}
