#version 330
// The runner: a rounded body in its side's colour with a hot core that brightens with speed, a wide soft halo, and a
// noise dissolve driven by _VanishValue (1 shown, near 0 gone) whose edge burns brighter as it eats in.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 _ColorUp;
uniform vec4 _ColorDown;
uniform vec4 _EnergyBoost;
uniform float _CenterGlow;
uniform float _VanishValue;
uniform vec4 _ViewToWorld;
uniform float _Time;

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
    // u carries 2 × the shape number on top of the box coordinate.
    float shape = floor(fragTexCoord.x * 0.5);
    vec2 uv = vec2(fragTexCoord.x - 2.0 * shape, fragTexCoord.y);
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec3 side = (world.y > 0.0 ? _ColorUp : _ColorDown).rgb;

    // The quad is twice the body: the body's rounded square fills the middle half, the halo the rest.
    vec2 p = (uv - 0.5) * 2.0;
    vec2 q = abs(p) - vec2(0.34);
    float body = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.14;
    float inside = 1.0 - smoothstep(-0.015, 0.015, body);
    float rim = (1.0 - smoothstep(0.0, 0.09, abs(body + 0.05))) * inside;
    float halo = exp(-max(body, 0.0) * 6.0) * (1.0 - inside) * 0.75;

    float energy = max(_EnergyBoost.x, 0.0);
    float glow = clamp(0.25 + energy * _CenterGlow * 0.5, 0.0, 1.6);
    float core = exp(-dot(p, p) * 14.0) * glow;
    float pulse = 0.9 + 0.1 * sin(_Time * 7.0);
    // Blending multiplies by alpha, so the halo's colour is the side's own and its strength lives in alpha alone.
    vec3 rgb = mix(side * 1.15, side * (0.55 + rim * 0.9) * pulse + mix(side, vec3(1.0), 0.65) * core, inside);
    float alpha = clamp(inside + halo, 0.0, 1.0);

    float v = clamp(_VanishValue, 0.0, 1.0);
    float n = noise(uv * 9.0 + vec2(_Time * 0.5, 0.0));
    float keep = smoothstep(1.0 - v - 0.06, 1.0 - v, n);
    float edge = (1.0 - smoothstep(0.0, 0.1, abs(n - (1.0 - v)))) * step(v, 0.999) * step(0.002, v);
    rgb = rgb * keep + mix(side, vec3(1.0), 0.5) * edge * 1.5;
    alpha = max(alpha * keep, edge * max(inside, halo));
    if (alpha <= 0.003)
    {
        discard;
    }

    finalColor = vec4(rgb, alpha) * fragColor;
}
