namespace Flipside.Languages;

/// <summary>
/// Texts made from whole numbers, each made once per language: the counters change many times a second during a run,
/// and a language change makes them anew.
/// </summary>
public sealed class NumberTexts
{
    private readonly int size;
    private readonly Func<long, string> make;
    private string?[]? texts;
    private string? language;

    /// <summary>Keeps the texts of 0 to <paramref name="size"/> − 1; others are made each time.</summary>
    public NumberTexts(int size, Func<long, string> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        ArgumentNullException.ThrowIfNull(make);
        this.size = size;
        this.make = make;
    }

    /// <summary>The text of a number in the current language.</summary>
    public string Get(long value)
    {
        var current = Localization.CurrentLanguage;
        if (!string.Equals(current, language, StringComparison.Ordinal))
        {
            texts = null;
            language = current;
        }

        if (value < 0 || value >= size)
        {
            return make(value);
        }

        texts ??= new string?[size];
        return texts[value] ??= make(value);
    }
}
