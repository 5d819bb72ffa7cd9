#version 330
// The runner: a rounded body in its side's colour with a hot core that brightens with speed, a soft halo, and a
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
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 side = world.y > 0.0 ? _ColorUp : _ColorDown;

    // The quad is twice the body: the body's rounded square fills the middle half, the halo the rest.
    vec2 p = (fragTexCoord - 0.5) * 2.0;
    vec2 q = abs(p) - vec2(0.36);
    float body = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.14;
    float inside = 1.0 - smoothstep(-0.02, 0.02, body);
    float halo = exp(-max(body, 0.0) * 7.0) * 0.55;

    float energy = max(_EnergyBoost.x, 0.0);
    float core = exp(-dot(p, p) * 9.0) * (0.35 + energy * _CenterGlow);
    vec3 rgb = side.rgb * (inside * (0.85 + 0.15 * sin(_Time * 6.0)) + halo) + vec3(core) * inside;
    float alpha = clamp(inside + halo, 0.0, 1.0);

    float v = clamp(_VanishValue, 0.0, 1.0);
    float n = noise(fragTexCoord * 9.0 + vec2(_Time * 0.5, 0.0));
    float keep = smoothstep(1.0 - v - 0.08, 1.0 - v, n);
    float edge = (1.0 - smoothstep(0.0, 0.12, abs(n - (1.0 - v)))) * step(v, 0.999);
    rgb += side.rgb * edge * 2.0;
    alpha *= max(keep, edge * inside);
    if (alpha <= 0.003)
    {
        discard;
    }

    finalColor = vec4(rgb, alpha) * fragColor;
}
