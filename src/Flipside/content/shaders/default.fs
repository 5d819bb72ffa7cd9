// The plain program: the shape in its vertex colour, over the bound texture, tinted by raylib's diffuse colour.
uniform sampler2D texture0;
uniform vec4 colDiffuse;

void main()
{
    Shape s = shapeOf();
    vec4 c = texture(texture0, clamp(s.uv, 0.0, 1.0)) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb, c.a * shapeCoverage(s));
}
