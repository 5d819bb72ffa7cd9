using Flipside.Engine;

namespace Flipside;

/// <summary>A fixed label: shows its term's text in the current language and its body font, again after every language change.</summary>
public sealed class LocalizedText : Component
{
    private readonly Action localizeHandler;
    private Text? text;
    private bool joined;

    /// <summary>The term shown.</summary>
    public string term = string.Empty;

    /// <summary>Keeps its own font (a heading) instead of the language's body font.</summary>
    public bool keepFont;

    /// <summary>Joins the localise notification once created.</summary>
    public LocalizedText() => localizeHandler = Refresh;

    /// <summary>Shows the term's text now.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text is null || term.Length == 0)
        {
            return;
        }

        text.Value = Localization.GetTranslation(term);
        if (!keepFont)
        {
            text.FontName = Localization.BodyFont;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Refresh();
        Localization.Localized += localizeHandler;
        joined = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (joined)
        {
            Localization.Localized -= localizeHandler;
        }
    }
}
