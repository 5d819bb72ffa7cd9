// Sparks of souls, drawn additively: a soft dot in the soul colour of its kind (the particle's red: 1 light, 0 dark),
// faded by the particle's own alpha.
uniform vec4 _LightColor;
uniform vec4 _DarkColor;

void main()
{
    Shape s = shapeOf();
    vec4 c = mix(_LightColor, _DarkColor, 1.0 - fragColor.r);
    float r = length((s.uv - 0.5) * 2.0);
    float a = exp(-r * r * 3.5) * (1.0 - smoothstep(0.8, 1.0, r));
    finalColor = vec4(c.rgb, a * fragColor.a);
}
