#version 330
// The world's backdrop, coloured per vertex so that the fill costs no more than a plain one. Each side of the track
// fades from its centre colour at the track line to its own colour towards the edge of the view, with a soft vignette
// so the runner's lane reads brightest. The host draws it as a grid of cells (4 across, 5 rows each side of the track
// line, each cell two triangles split from its bottom-left to its top-right corner); the texture coordinates carry a
// vertex's place across the view (-1 left edge, 1 right edge) and its world height. The colour is that of the grid:
// the gradient at the cell's corners, interpolated over its triangle, so the host may cut the cells into smaller
// pieces (around the opaque shapes in front, which it need not draw under) and the picture stays the same.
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
// the world heights the rows span: below the track line (from, to), then above it
uniform vec4 _BackdropRows;

out vec2 fragTexCoord;
out vec4 fragColor;

const float Columns = 4.0;
const float RowsPerSide = 5.0;

vec3 gradient(float across, float height, bool up)
{
    float reach = max(_ViewHalfHeight, 0.001);
    float d = clamp(abs(height) / reach, 0.0, 1.0);
    float t = smoothstep(0.0, 0.85, d);
    vec4 c = up ? mix(_ColorCenterUp, _ColorUp, t) : mix(_ColorCenterDown, _ColorDown, t);
    float vx = clamp(across, -1.0, 1.0);
    return c.rgb * (1.0 - 0.18 * vx * vx * (1.0 - t));
}

void main()
{
    // A vertex on the track line belongs to the side its cell lies on, which the vertex colour's alpha tells (1 up).
    bool up = vertexColor.a > 0.5;
    vec2 rows = up ? _BackdropRows.zw : _BackdropRows.xy;
    float across = vertexTexCoord.x;
    float height = vertexTexCoord.y;
    float span = max(rows.y - rows.x, 1e-6);
    float column = clamp(floor((across + 1.0) * 0.5 * Columns), 0.0, Columns - 1.0);
    float row = clamp(floor((height - rows.x) / span * RowsPerSide), 0.0, RowsPerSide - 1.0);
    float x0 = -1.0 + column * (2.0 / Columns);
    float x1 = -1.0 + (column + 1.0) * (2.0 / Columns);
    float y0 = rows.x + span * row / RowsPerSide;
    float y1 = rows.x + span * (row + 1.0) / RowsPerSide;
    float s = clamp((across - x0) / (x1 - x0), 0.0, 1.0);
    float t = clamp((height - y0) / max(y1 - y0, 1e-6), 0.0, 1.0);
    vec3 c00 = gradient(x0, y0, up);
    vec3 c11 = gradient(x1, y1, up);
    vec3 c = t <= s
        ? c00 + s * (gradient(x1, y0, up) - c00) + t * (c11 - gradient(x1, y0, up))
        : c00 + t * (gradient(x0, y1, up) - c00) + s * (c11 - gradient(x0, y1, up));
    fragColor = vec4(c * vertexColor.rgb, 1.0);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
