namespace Flipside.Look;

/// <summary>A palette's authoring text could not be read: the line (counted from 0) and what is wrong with it.</summary>
public sealed class PaletteFormatException : FormatException
{
    /// <summary>Makes the error for a line.</summary>
    // The message counts lines from 1, as an editor shows them; Line keeps the format's own count from 0.
    public PaletteFormatException(int line, string message)
        : base($"line {line + 1}: {message}")
    {
        Line = line;
    }

    /// <summary>The line at which reading stopped, counted from 0.</summary>
    public int Line { get; }
}
