namespace Flipside.Services;

/// <summary>The signed-in profile is no longer in the cloud folder (removed there, perhaps from another machine).</summary>
public sealed class ProfileRemovedException : Exception
{
    /// <summary>Makes the error for a profile identifier.</summary>
    public ProfileRemovedException(string profileId)
        : base($"The profile {profileId} is no longer in the cloud folder.")
    {
        ProfileId = profileId;
    }

    /// <summary>The identifier of the profile that went, or the empty text.</summary>
    public string ProfileId { get; } = "";

    /// <summary>Makes the error with no detail.</summary>
    public ProfileRemovedException()
    {
    }

    /// <summary>Makes the error with a message and its cause.</summary>
    public ProfileRemovedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
