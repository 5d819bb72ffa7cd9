using System.Numerics;

namespace Flipside.Souls;

/// <summary>Cubic Bézier curves.</summary>
public static class Bezier
{
    /// <summary>The point at parameter time of the curve through p0 and p3 with control points p1 and p2.</summary>
    public static Vector3 Evaluate(float time, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1f - time;
        var uu = u * u;
        var tt = time * time;
        return uu * u * p0 + 3f * uu * time * p1 + 3f * u * tt * p2 + tt * time * p3;
    }
}
