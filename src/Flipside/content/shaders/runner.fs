// The runner: a rounded body in its side's colour with a hot core that brightens with speed, a soft halo that fades
// to nothing well inside its quad, and a noise dissolve driven by _VanishValue (1 shown, near 0 gone) that eats the
// body from within, its edge burning brighter; the halo fades with it and never shows holes.
uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _EnergyBoost;
uniform float _CenterGlow;
uniform float _VanishValue;
uniform vec4 _ViewToWorld;
uniform float _Time;
uniform float _Calm;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

void main()
{
    Shape s = shapeOf();
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec3 side = (world.y > 0.0 ? _ColorUp : _ColorDown).rgb;

    // The quad is twice the body: the body's rounded square fills the middle half, the halo the rest.
    vec2 p = (s.uv - 0.5) * 2.0;
    vec2 q = abs(p) - vec2(0.34);
    float body = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.14;
    // One pixel in p units: p runs 0 to 1 over half the quad.
    float px = 2.0 / max(min(s.pixels.x, s.pixels.y), 1.0);
    float inside = clamp(0.5 - body / px, 0.0, 1.0);
    float rim = (1.0 - smoothstep(0.0, 0.09, abs(body + 0.05))) * inside;
    float toEdge = max(abs(p.x), abs(p.y));
    float halo = exp(-max(body, 0.0) * 7.0) * (1.0 - smoothstep(0.55, 0.95, toEdge)) * (1.0 - inside) * 0.75;

    float energy = max(_EnergyBoost.x, 0.0);
    float glow = clamp(0.45 + energy * _CenterGlow * 0.5, 0.0, 1.6);
    float core = exp(-dot(p, p) * 14.0) * glow;
    float pulse = 0.9 + 0.1 * sin(_Time * 7.0) * (1.0 - _Calm);
    // Blending multiplies by alpha, so the halo's colour is the side's own and its strength lives in alpha alone.
    vec3 bodyRgb = side * (0.8 + rim * 0.7) * pulse + mix(side, vec3(1.0), 0.65) * core;

    float v = clamp(_VanishValue, 0.0, 1.0);
    float n = noise(s.uv * 9.0 + vec2(_Time * 0.5, 0.0));
    float keep = smoothstep(1.0 - v - 0.06, 1.0 - v, n);
    float burning = step(v, 0.999) * step(0.002, v);
    float edge = (1.0 - smoothstep(0.0, 0.1, abs(n - (1.0 - v)))) * burning * inside;
    vec3 hot = min(mix(side, vec3(1.0), 0.5) * 1.5, vec3(1.0));
    float bodyAlpha = inside * max(keep, edge);
    vec3 bodyColor = mix(hot, bodyRgb, keep);
    float haloAlpha = halo * v;

    // Body over halo, as one premultiplied layer.
    float alpha = bodyAlpha + haloAlpha * (1.0 - bodyAlpha);
    if (alpha <= 0.003)
    {
        discard;
    }

    vec3 rgb = (bodyColor * bodyAlpha + side * 1.15 * haloAlpha * (1.0 - bodyAlpha)) / alpha;
    finalColor = vec4(rgb, alpha) * fragColor;
}
