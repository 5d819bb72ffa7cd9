namespace Flipside.Progress;

/// <summary>A serialisable map of text to text (the localisation parameters).</summary>
public sealed class StringMap : SerializableDictionary<string, string>
{
}
