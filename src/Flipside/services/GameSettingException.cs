namespace Flipside.Services;

/// <summary>A setting of the game holds a value the game cannot start with; the message says which and why.</summary>
public sealed class GameSettingException : Exception
{
    /// <summary>Makes the error with its message.</summary>
    public GameSettingException(string message)
        : base(message)
    {
    }
}
