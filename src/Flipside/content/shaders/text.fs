// Texts: the font's coverage in the face colour (the light soul colour of the palette), times the element's colour.
// Glyphs come with their own texture coordinates, so the shape fields of the prelude are not used here.
uniform sampler2D texture0;
uniform vec4 _FaceColor;

void main()
{
    float glyph = texture(texture0, fragTexCoord).a;
    vec4 face = _FaceColor.a > 0.0 ? _FaceColor : vec4(1.0);
    finalColor = vec4(face.rgb, face.a * glyph) * fragColor;
}
