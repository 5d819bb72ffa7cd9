using Flipside.Engine;

namespace Flipside.Services;

/// <summary>The saved-games client of a platform activated without saved games: every request fails, on the game thread.</summary>
internal sealed class SubstituteSavedGameClient(GameThreadQueue dispatcher) : ISavedGameClient
{
    /// <inheritdoc/>
    public bool IsSubstitute => true;

    /// <inheritdoc/>
    public void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.InternalError, null));

    /// <inheritdoc/>
    public bool IsOpen(SavedGameMetadata metadata) => false;

    /// <inheritdoc/>
    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> completedCallback) =>
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.InternalError, []));

    /// <inheritdoc/>
    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] updatedBinaryData, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.InternalError, null));

    /// <inheritdoc/>
    public void Delete(SavedGameMetadata metadata)
    {
    }

    /// <inheritdoc/>
    public void ShowSelectSavedGameUI(string uiTitle, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI, Action<SelectUIStatus, SavedGameMetadata?> callback) =>
        dispatcher.Enqueue(() => callback(SelectUIStatus.InternalError, null));
}
