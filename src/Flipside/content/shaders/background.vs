#version 330
// The world's backdrop, coloured per vertex so that the fill costs no more than a plain one: the host draws it as a
// grid of cells whose vertices carry, in the texture coordinates, their place across the view (-1 left edge, 1 right
// edge) and their world height. Each side of the track fades
// from its centre colour at the track line to its own colour towards the edge of the view, with a soft vignette so
// the runner's lane reads brightest.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _ColorCenterUp;
uniform vec4 _ColorCenterDown;
// half the visible height in world units
uniform float _ViewHalfHeight;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    float reach = max(_ViewHalfHeight, 0.001);
    float d = clamp(abs(vertexTexCoord.y) / reach, 0.0, 1.0);
    float t = smoothstep(0.0, 0.85, d);
    // A vertex on the track line belongs to the side its cell lies on, which the vertex colour's alpha tells (1 up).
    bool up = vertexColor.a > 0.5;
    vec4 c = up ? mix(_ColorCenterUp, _ColorUp, t) : mix(_ColorCenterDown, _ColorDown, t);
    float vx = clamp(vertexTexCoord.x, -1.0, 1.0);
    c.rgb *= 1.0 - 0.18 * vx * vx * (1.0 - t);
    fragColor = vec4(c.rgb * vertexColor.rgb, 1.0);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
