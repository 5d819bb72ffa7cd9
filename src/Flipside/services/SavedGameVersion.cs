namespace Flipside.Services;

/// <summary>One stored version of a saved game: a file in the cloud folder.</summary>
/// <param name="Filename">The saved game's name.</param>
/// <param name="Version">The version's name: its sequence number, a dash and a random part, so two writers never collide.</param>
/// <param name="Sequence">Orders versions: a commit's is one more than the newest it saw.</param>
/// <param name="BasedOn">The version the commit was based on, or null for a new saved game.</param>
/// <param name="Description">The commit's description.</param>
/// <param name="PlayedTime">The commit's played time.</param>
/// <param name="Modified">When it was written.</param>
/// <param name="Data">The saved bytes.</param>
internal sealed record SavedGameVersion(
    string Filename, string Version, long Sequence, string? BasedOn, string Description, TimeSpan PlayedTime, DateTimeOffset Modified, byte[] Data);
