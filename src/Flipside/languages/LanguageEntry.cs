namespace Flipside.Languages;

/// <summary>One language of the localisation package: its code ("fr") and whether players may choose it.</summary>
public sealed record LanguageEntry(string Code, bool Enabled = true);
