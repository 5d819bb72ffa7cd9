namespace Flipside.Services;

/// <summary>
/// Called on the game thread when more than one version of a saved game stands: the handler must choose one through the
/// resolver before it returns. The original is the older of the two.
/// </summary>
public delegate void ConflictCallback(
    IConflictResolver resolver, SavedGameMetadata original, byte[] originalData, SavedGameMetadata unmerged, byte[] unmergedData);
