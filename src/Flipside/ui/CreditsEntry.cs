namespace Flipside.UI;

/// <summary>One credit: a name, what it is (a term or plain text) and its licence.</summary>
public sealed record CreditsEntry(string Name, string Role, string Licence);
