using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flipside.Desktop;

/// <summary>
/// Clears the colour buffer alone. raylib's clear also clears depth, which the game never uses and which costs as much
/// again on a software renderer; raylib's own GL loader exports the function pointer, so it is called through that.
/// Where the loader's symbol is not exported the plain raylib clear is used.
/// </summary>
internal sealed unsafe class ColorClear
{
    private const uint ColorBufferBit = 0x00004000;
    private readonly delegate* unmanaged<uint, void> clear;

    /// <summary>Finds the GL clear function; call with a current context.</summary>
    public ColorClear()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glClear", out var slot))
        {
            clear = *(delegate* unmanaged<uint, void>*)slot;
        }
    }

    /// <summary>Whether the colour-only path is available.</summary>
    public bool ColorOnly => clear != null;

    /// <summary>Clears the colour buffer (inside the scissor box, when one is set) to a colour.</summary>
    public void Clear(Raylib_cs.Color color)
    {
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBufferBit);
    }
}
