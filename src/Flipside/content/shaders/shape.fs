// The interface's plain shapes (cards, buttons, bars, panels): the vertex colour cut out by the shape's distance, with
// no texture to read, so a plain card costs what a flat fill does; richer effects live in their own programs.
void main()
{
    Shape s = shapeOf();
    finalColor = vec4(fragColor.rgb, fragColor.a * shapeCoverage(s));
}
