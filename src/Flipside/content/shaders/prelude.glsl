#version 330
// Put in front of every .fs by the shader library.
//
// The shape drawer sends each shape as its box grown by a pixel or so of margin, and packs into the texture
// coordinates u = 4 × shape + 1 + x and v = 4 × parameter + 1 + y, where (x, y) runs from 0 to 1 across the box (a
// little beyond in the margin), shape is 0 rectangle, 1 rounded rectangle, 2 circle, 3 triangle (apex at the top
// centre), 4 ring, and parameter is the roundness or the ring's thickness in 64ths. Shaders cut the shape out
// themselves, so every edge is smoothed over one pixel without a multisampled buffer.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

struct Shape
{
    float kind;
    // roundness of a rounded rectangle, thickness of a ring (0 to 1)
    float parameter;
    // 0 to 1 across the box
    vec2 uv;
    // the box's size in window pixels
    vec2 pixels;
    // window pixels from the box's centre
    vec2 p;
};

Shape shapeOf()
{
    Shape s;
    // Derivatives first, while every fragment of the 2×2 block runs the same code.
    vec2 gx = vec2(dFdx(fragTexCoord.x), dFdy(fragTexCoord.x));
    vec2 gy = vec2(dFdx(fragTexCoord.y), dFdy(fragTexCoord.y));
    s.kind = floor(fragTexCoord.x * 0.25);
    float steps = floor(fragTexCoord.y * 0.25);
    s.parameter = steps / 64.0;
    s.uv = fragTexCoord - vec2(4.0 * s.kind + 1.0, 4.0 * steps + 1.0);
    s.pixels = 1.0 / max(vec2(length(gx), length(gy)), vec2(1e-6));
    s.p = (s.uv - 0.5) * s.pixels;
    return s;
}

float sdBox(vec2 p, vec2 h)
{
    vec2 q = abs(p) - h;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
}

float sdEllipse(vec2 p, vec2 h)
{
    // Exact for a circle, close for the mild ellipses the game draws.
    float k0 = length(p / h);
    float k1 = length(p / (h * h));
    return k1 > 1e-6 ? k0 * (k0 - 1.0) / k1 : -min(h.x, h.y);
}

// The drawer's triangle: base along the bottom of the box, apex at the top centre. Exact inside and along the edges,
// which is all the smooth edge needs, and cheap.
float sdTriangle(vec2 p, vec2 h)
{
    vec2 nl = normalize(vec2(-2.0 * h.y, h.x));
    vec2 nr = vec2(-nl.x, nl.y);
    float left = dot(p - vec2(-h.x, -h.y), nl);
    float right = dot(p - vec2(h.x, -h.y), nr);
    return max(max(left, right), -h.y - p.y);
}

// Signed distance in window pixels from the shape's outline (negative inside).
float shapeDistance(Shape s)
{
    vec2 h = s.pixels * 0.5;
    if (s.kind == 1.0)
    {
        float r = s.parameter * min(h.x, h.y);
        return sdBox(s.p, h - r) - r;
    }

    if (s.kind == 2.0)
    {
        return sdEllipse(s.p, h);
    }

    if (s.kind == 3.0)
    {
        return sdTriangle(s.p, h);
    }

    if (s.kind == 4.0)
    {
        float inner = sdEllipse(s.p, h * (1.0 - clamp(s.parameter, 0.02, 1.0)));
        return max(sdEllipse(s.p, h), -inner);
    }

    return sdBox(s.p, h);
}

// How much of a pixel lies inside, for a distance in pixels: the one-pixel smooth edge.
float coverage(float d)
{
    return clamp(0.5 - d, 0.0, 1.0);
}

float shapeCoverage(Shape s)
{
    return coverage(shapeDistance(s));
}
