/*
 * Checks the shipped terms file against the content that refers to it. The first test loads it
 * strictly to find incomplete rows. The second goes through blocks, ad clips and credits and looks
 * up each term they name. Missing ones are collected with the place they were found, so a single
 * failure lists them all.
 */
using Flipside.Ads;
using Flipside.Languages;
using Flipside.Track;
using Flipside.UI;

namespace Flipside.Tests.Languages;

/// <summary>The texts that content names by term have their rows.</summary>
public sealed class ShippedTermsTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheShippedTermsHaveEveryLanguageWhole()
    {
        // Strict: a row without all five translations names its line and column here.
        var package = new LocalizationPackage();
        TermsFile.Load(package, Path.Combine(Content, TermsFile.RelativePath), GameLanguages.Codes, strict: true);
        // LocalizationUtils.BodyFont finds its font through this term, and without the row there
        // would be no asset name to look for.
        Assert.True(package.HasTerm(LocalizationUtils.BodyFontTerm));
    }

    [Fact]
    public void EveryBlockNameMessageAdCaptionAndCreditsTermHasItsRow()
    {
        var package = new LocalizationPackage();
        // Not strict here: incomplete rows are the concern of the test above, and this one asks
        // only whether a row exists.
        TermsFile.Load(package, Path.Combine(Content, TermsFile.RelativePath), GameLanguages.Codes, strict: false);
        var missing = new List<string>();
        foreach (var block in BlockTemplateLoader.LoadDirectory(Path.Combine(Content, "blocks")))
        {
            // The final score says which block ended the run.
            var name = "BLOCKS/" + block.Name.ToUpperInvariant();
            if (!package.HasTerm(name))
            {
                missing.Add(name);
            }

            foreach (var message in block.Definition.Messages)
            {
                // A message without a text is looked up as an empty string, so HasTerm is not
                // given null.
                if (!package.HasTerm(message.Text ?? string.Empty))
                {
                    missing.Add($"{block.Name}: message '{message.Text}'");
                }
            }
        }

        foreach (var file in Directory.GetFiles(Path.Combine(Content, "ads"), "*.json"))
        {
            foreach (var caption in RewardedClip.Load(file).Captions)
            {
                if (!package.HasTerm(caption.Text))
                {
                    missing.Add($"{Path.GetFileName(file)}: caption '{caption.Text}'");
                }
            }
        }

        // A credits field that looks like a term must be one: a typo would show the term itself.
        foreach (var section in CreditsFile.Load(Content).Sections)
        {
            // Names, roles and licences may be plain text or terms, so they are checked along with
            // the heading and filtered by their form.
            foreach (var field in section.Entries.SelectMany(e => new[] { e.Name, e.Role, e.Licence }).Append(section.HeadingTerm))
            {
                if (LooksLikeATerm(field) && !package.HasTerm(field))
                {
                    missing.Add($"credits: '{field}'");
                }
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// A term has a slash and otherwise only capitals, digits, '_' or '-'.
    /// "SENTENCES/CREDITS_DEVELOPERS" passes. A plain name fails for want of a slash, and a web
    /// address fails on its small letters.
    /// </summary>
    private static bool LooksLikeATerm(string s) =>
        s.Contains('/', StringComparison.Ordinal) && s.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c is '/' or '_' or '-');
}
