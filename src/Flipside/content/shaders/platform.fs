// Track pieces: both faces are running faces, so each carries a bright line; the body between is a dim glass band.
// Between the end caps (a hundredth of the length from each end), the solid middle of each line (from a pixel inside
// the face to 0.12 of the height) and the glass past it (from 0.2) are flat, and the host draws them through
// platform_body.vs instead: change the two together.
void main()
{
    Shape s = shapeOf();
    vec2 uv = clamp(s.uv, 0.0, 1.0);
    float ey = min(uv.y, 1.0 - uv.y);
    float ex = min(uv.x, 1.0 - uv.x);
    float face = 1.0 - smoothstep(0.12, 0.2, ey);
    float cap = 1.0 - smoothstep(0.0, 0.01, ex);
    float line = max(face, cap);
    vec3 rgb = fragColor.rgb * (0.12 + 0.08 * (1.0 - ey * 2.0)) + fragColor.rgb * line * 1.05;
    finalColor = vec4(rgb, max(0.55, line) * fragColor.a * shapeCoverage(s));
}
