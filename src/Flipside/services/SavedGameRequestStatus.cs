namespace Flipside.Services;

/// <summary>The outcome of a saved-game request. A failure's name (its enumerator's text) is what analytics reasons carry.</summary>
public enum SavedGameRequestStatus
{
    /// <summary>The request was carried out.</summary>
    Success,

    /// <summary>The cloud folder did not answer in time.</summary>
    TimeoutError,

    /// <summary>The cloud folder could not be read or written.</summary>
    InternalError,

    /// <summary>The signed-in profile is gone (removed from the cloud folder) or nobody is signed in.</summary>
    AuthenticationError,

    /// <summary>A damaged saved-game file, a bad name or a handle that is not open.</summary>
    BadInputError,
}
