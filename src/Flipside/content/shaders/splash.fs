// The splash behind the menus: the two background colours split at the middle, with a radial bloom of the centre colours.
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;

void main()
{
    Shape s = shapeOf();
    vec2 p = clamp(s.uv, 0.0, 1.0) * 2.0 - 1.0;
    bool up = p.y < 0.0;
    float r = clamp(length(vec2(p.x * 1.6, p.y)), 0.0, 1.0);
    float t = smoothstep(0.0, 1.0, r);
    vec4 c = up ? mix(_ColorCenterUp, _ColorUp, t) : mix(_ColorCenterDown, _ColorDown, t);
    finalColor = vec4(c.rgb, shapeCoverage(s)) * fragColor;
}
