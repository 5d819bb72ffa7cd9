// Souls: a bright orb in the light or the dark soul colour, with a white-hot centre and a halo that breathes. The
// sprite's colour tells the kind (red 1 light, 0 dark); its alpha fades the soul.
uniform vec4 _LightColor;
uniform vec4 _DarkColor;
uniform vec4 _ViewToWorld;
uniform float _Time;
uniform float _Calm;

void main()
{
    Shape s = shapeOf();
    vec2 world = gl_FragCoord.xy * _ViewToWorld.xy + _ViewToWorld.zw;
    vec4 c = mix(_LightColor, _DarkColor, 1.0 - fragColor.r);
    vec2 p = (s.uv - 0.5) * 2.0;
    float r = length(p);
    // The orb's edge is smoothed over one pixel: r runs 0 to 1 over half the box.
    float px = 2.0 / max(min(s.pixels.x, s.pixels.y), 1.0);
    float orb = clamp((0.45 - r) / px + 0.5, 0.0, 1.0);
    float breathe = 0.75 + 0.25 * sin(_Time * 6.0 + world.x * 1.3) * (1.0 - _Calm);
    float halo = exp(-max(r - 0.42, 0.0) * 6.0) * (1.0 - smoothstep(0.8, 1.0, r)) * (1.0 - orb) * breathe;
    float hot = exp(-r * r * 18.0) * 0.7;
    // Blending multiplies by alpha, so the halo keeps the soul's full colour and fades through alpha.
    vec3 rgb = mix(c.rgb, c.rgb * 0.9 + vec3(hot), orb);
    float alpha = clamp(orb + halo, 0.0, 1.0) * c.a;
    finalColor = vec4(rgb, alpha * fragColor.a);
}
