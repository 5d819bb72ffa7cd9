namespace Flipside.Services;

/// <summary>
/// The signed-in player's saved games. Every answer comes on the game thread, through the dispatcher given at activation.
/// </summary>
public interface ISavedGameClient
{
    /// <summary>Whether this is the stand-in of a platform without saved games, on which every request fails.</summary>
    bool IsSubstitute { get; }

    /// <summary>
    /// Opens a saved game by name, creating it without data when it does not exist. When more than one version stands,
    /// the conflict handler is called (on the game thread, with both versions' data when prefetching) until one is left;
    /// then the answer comes with an open handle of it.
    /// </summary>
    void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    /// <summary>Whether a handle is still open (not committed, deleted or left by a sign-out).</summary>
    bool IsOpen(SavedGameMetadata metadata);

    /// <summary>Reads the data of an open handle.</summary>
    void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> completedCallback);

    /// <summary>Writes a new version based on an open handle's version, which closes the handle; the answer carries the new version's (closed) handle.</summary>
    void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] updatedBinaryData, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    /// <summary>Deletes the saved game of a handle, every version of it, without an answer.</summary>
    void Delete(SavedGameMetadata metadata);

    /// <summary>Shows the platform's saved-game selection screen over the game; the answer comes when it closes.</summary>
    void ShowSelectSavedGameUI(string uiTitle, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI, Action<SelectUIStatus, SavedGameMetadata?> callback);
}
