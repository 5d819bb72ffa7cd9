namespace Flipside.Languages;

/// <summary>A text that carries a term: the localisation package shows it again in the current language.</summary>
public interface ILocalizeTarget
{
    /// <summary>Shows the term's text (and its font) in the package's current language.</summary>
    void OnLocalize();
}
