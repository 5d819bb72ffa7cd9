using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>
/// A fixed label: shows its term's text in the current language, in the font its font term names there (the body font,
/// or the heading font for titles). The localisation package shows it again after every language change.
/// </summary>
public sealed class LocalizedText : Component, ILocalizeTarget
{
    private Text? text;
    private LocalizationPackage? package;

    /// <summary>The term shown.</summary>
    public string term = string.Empty;

    /// <summary>The term that names its font in each language.</summary>
    public string fontTerm = Localization.BodyFontTerm;

    /// <summary>Shows the term's text now.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text is null || term.Length == 0)
        {
            return;
        }

        text.Value = Localization.GetTranslation(term);
        Localization.ApplyFont(text, fontTerm);
    }

    /// <inheritdoc />
    void ILocalizeTarget.OnLocalize() => Refresh();

    /// <inheritdoc />
    protected override void Awake()
    {
        Refresh();
        package = Localization.Package;
        package.AddTarget(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => package?.RemoveTarget(this);
}
