#version 330

// The plain program: the vertex colour over the bound texture, tinted by raylib's diffuse colour.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    finalColor = texture(texture0, uv) * colDiffuse * fragColor;
}
