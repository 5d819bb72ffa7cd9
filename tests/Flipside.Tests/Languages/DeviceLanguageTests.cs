/*
 * Checks how a device's locale becomes one of the game's language codes. FromEnvironment picks the
 * locale name out of the environment variables and CodeFor reduces such a name to a code, with
 * English for what the game does not offer.
 */
using Flipside.Languages;

namespace Flipside.Tests.Languages;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// Encoding, modifier, region and letter case do not matter for most languages, but Chinese
    /// depends on script and region. A script outranks the region: zh-Hans-HK gives zh although
    /// zh_HK gives en, and zh-Hant-CN gives en although zh_CN gives zh.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("fr_CA", "fr")]
    [InlineData("pt_BR.UTF-8", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("es_ES.UTF-8@euro", "es")]
    [InlineData("es-419", "es")]
    [InlineData("de_DE.UTF-8", "en")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("ja_JP", "en")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("zh", "zh")]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("zh_SG", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh-Hans-HK", "zh")]
    [InlineData("ZH_cn.gb18030", "zh")]
    [InlineData("zh_TW.UTF-8", "en")]
    [InlineData("zh_HK", "en")]
    [InlineData("zh-MO", "en")]
    [InlineData("zh-Hant", "en")]
    [InlineData("zh-Hant-CN", "en")]
    public void LocaleNamesGiveTheGamesCodes(string? locale, string code) =>
        Assert.Equal(code, DeviceLanguage.CodeFor(locale));

    /// <summary>
    /// An empty or blank variable counts as unset and the next one is tried. With nothing usable
    /// the result is null, which CodeFor turns into en.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "pt_BR.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8")]
    [InlineData(null, null, "es_ES.UTF-8", "es_ES.UTF-8")]
    [InlineData(null, "  ", null, null)]
    public void TheLocaleComesFromLcAllThenLcMessagesThenLang(string? all, string? messages, string? lang, string? expected)
    {
        // The lookup is passed in, so the result does not depend on the environment of the machine
        // running the test.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(n => variables.GetValueOrDefault(n)));
    }
}
