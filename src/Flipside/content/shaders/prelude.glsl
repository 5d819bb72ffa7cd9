#version 330
// Put in front of every .fs by the shader library.
//
// The shape drawer sends each shape as its box grown by a pixel or so of margin, and packs into the texture
// coordinates u = 4 × shape + 1 + x and v = 4 × parameter + 1 + y, where (x, y) runs from 0 to 1 across the box (a
// little beyond in the margin), shape is 0 rectangle, 1 rounded rectangle, 2 circle, 3 triangle (apex at the top
// centre), 4 ring, and parameter is the roundness or the ring's thickness in 64ths. A ring drawn in part comes as
// shape 5 + its thickness in 64ths with its fill in 128ths as parameter, and is decoded here to a ring with a fill.
// Shaders cut the shape out themselves, so every edge is smoothed over one pixel without a multisampled buffer.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

struct Shape
{
    float kind;
    // roundness of a rounded rectangle, thickness of a ring (0 to 1)
    float parameter;
    // how much of a ring is drawn, clockwise from its hand up to twelve o'clock (1: all of it)
    float fill;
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
    s.fill = 1.0;
    if (s.kind >= 5.0)
    {
        s.fill = steps / 128.0;
        s.parameter = (s.kind - 5.0) / 64.0;
        s.kind = 4.0;
    }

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

// Distance from the wedge of a circle that is symmetric about +y with a half-opening whose sine and cosine are c.
float sdWedge(vec2 p, vec2 c)
{
    p.x = abs(p.x);
    float m = length(p - c * max(dot(p, c), 0.0));
    return m * sign(c.y * p.x - c.x * p.y);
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
        float ring = max(sdEllipse(s.p, h), -inner);
        if (s.fill >= 1.0)
        {
            return ring;
        }

        // What is left spans fill turns anticlockwise from twelve o'clock: turn that wedge upright and cut by it.
        float opening = 3.14159265 * s.fill;
        vec2 c = vec2(sin(opening), cos(opening));
        vec2 q = vec2(-s.p.x, s.p.y);
        q = vec2(q.x * c.y - q.y * c.x, q.x * c.x + q.y * c.y);
        return max(ring, sdWedge(q, c));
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
