namespace Flipside.Replays;

/// <summary>A run log that cannot be played: it does not parse, or its header does not fit this build and its content.</summary>
public sealed class RunLogException : Exception
{
    /// <summary>Makes the error with the message shown to the player.</summary>
    public RunLogException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the error with the message shown to the player and its cause.</summary>
    public RunLogException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Makes the error with a default message.</summary>
    public RunLogException()
        : base("The run log cannot be played.")
    {
    }
}
