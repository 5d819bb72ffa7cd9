namespace Flipside.UI;

/// <summary>A section of the credits: its heading term and its entries.</summary>
public sealed record CreditsSection(string HeadingTerm, IReadOnlyList<CreditsEntry> Entries);
