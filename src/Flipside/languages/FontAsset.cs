namespace Flipside.Languages;

/// <summary>A font the host can draw with: its name (what a text's font name holds) and its file.</summary>
public sealed record FontAsset(string Name, string Path);
