namespace Flipside.Track;

/// <summary>A block template that cannot be used: its file, the field at fault and what is wrong.</summary>
public sealed class BlockContentException : Exception
{
    /// <summary>Makes the error for a file and a field.</summary>
    public BlockContentException(string file, string field, string problem, Exception? inner = null)
        : base($"Block '{file}', field '{field}': {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The block file (or template name) at fault.</summary>
    public string File { get; }

    /// <summary>The field at fault, as a path into the file ("obstacles[2].width").</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
