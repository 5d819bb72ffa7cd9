using System.Numerics;
using Raylib_cs;
using Camera = Flipside.Engine.Camera;

namespace Flipside.Desktop;

/// <summary>
/// What every world shader may read besides its material: how a window pixel (gl_FragCoord) maps to world units, half
/// the visible height, and the scene clock. Shaders that colour by the side of the track read the world y from it.
/// </summary>
internal readonly record struct FrameUniforms(Vector4 ViewToWorld, float ViewHalfHeight, float Time, long Number)
{
    /// <summary>world = gl_FragCoord.xy × xy + zw.</summary>
    public const string ViewToWorldName = "_ViewToWorld";

    /// <summary>The camera's orthographic size.</summary>
    public const string ViewHalfHeightName = "_ViewHalfHeight";

    /// <summary>Seconds of game time since the scene was loaded.</summary>
    public const string TimeName = "_Time";

    /// <summary>The uniforms of a frame drawn through a camera into the letterboxed design picture of the window.</summary>
    public static FrameUniforms For(Camera camera, Vector3 eye, int designWidth, int designHeight, float time, long number)
    {
        var windowHeight = Raylib.GetScreenHeight();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), windowHeight, designWidth, designHeight);

        // World units per window pixel; GL counts rows from the bottom of the window.
        var k = 2f * MathF.Max(1e-4f, camera.OrthographicSize) / MathF.Max(1, box.Height);
        var centreX = box.X + box.Width * 0.5f;
        var centreY = windowHeight - box.Y - box.Height * 0.5f;
        return new FrameUniforms(new Vector4(k, k, eye.X - centreX * k, eye.Y - centreY * k), camera.OrthographicSize, time, number);
    }
}
