using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Counts the batches the renderer hands to OpenGL. Every change of program, blending or texture page is preceded by
/// an explicit end of the batch through <see cref="Flush"/>, so the count per frame bounds the frame's draw calls from
/// above (rlgl skips a flush with nothing batched; it is counted all the same).
/// </summary>
internal static class DrawCalls
{
    /// <summary>Batches ended since the start.</summary>
    public static long Total { get; private set; }

    /// <summary>Draws what is batched and counts it.</summary>
    public static void Flush()
    {
        Total++;
        Rlgl.DrawRenderBatchActive();
    }
}
