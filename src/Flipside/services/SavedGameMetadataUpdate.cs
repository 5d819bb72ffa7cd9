namespace Flipside.Services;

/// <summary>What a commit writes beside the data: the description shown on the selection screen and the played time.</summary>
/// <param name="Description">The saved game's new description.</param>
/// <param name="PlayedTime">The total time played.</param>
public readonly record struct SavedGameMetadataUpdate(string Description, TimeSpan PlayedTime);
