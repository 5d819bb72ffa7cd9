namespace Flipside.Services.Online;

/// <summary>How a sign-in with a display name ended.</summary>
internal enum SignInOutcome
{
    /// <summary>Signed in as the device's player, under the name asked for.</summary>
    SignedIn,

    /// <summary>Another player has that name (names are unique without regard to case).</summary>
    NameTaken,

    /// <summary>The server refused the name (not 1 to 16 printable characters).</summary>
    NameRefused,

    /// <summary>The server did not answer.</summary>
    Unreachable,

    /// <summary>The server answered with a failure.</summary>
    Failed,
}
