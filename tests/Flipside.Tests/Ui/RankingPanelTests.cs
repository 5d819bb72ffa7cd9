/*
 * Checks the ranking panel on a small hand-built scene with a fake game services platform in place
 * of a whole game. The constructor activates the platform on the fixture's queue and wires the
 * panel to its container, overlay and row template. Tests then either hand rows straight to
 * RefreshRanking, or call Refresh and pump the fixture until the platform's answer arrives. The
 * language is shared static state, so Dispose resets it.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;
using Flipside.Tests.Progress;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class RankingPanelTests : IDisposable
{
    private readonly FakeGameServicesPlatform platform = new();
    private readonly ProgressFixture fixture;
    private readonly Scene scene = new();
    private readonly RankingPanel panel;
    private readonly Material regular = new("text", "regular");
    private readonly Material highlight = new("text", "highlight");
    private readonly Material chinese = new("text", "chinese");
    private readonly Material chineseHighlight = new("text", "chinese highlight");

    public RankingPanelTests()
    {
        // The fixture comes first because its queue is passed to Activate, and later Pump calls
        // have to work on that same queue for the platform's results to reach the panel.
        fixture = new ProgressFixture(platform);
        platform.Activate(new GameServicesConfiguration(fixture.Queue, true, false));
        var root = new GameObject(scene, "Ranking");
        root.AddComponent<Canvas>();
        panel = root.AddComponent<RankingPanel>();
        panel.ItemContainer = new GameObject(scene, "Rows", root).AddComponent<RectElement>();
        panel.OverlayImage = new GameObject(scene, "Overlay", root);
        panel.OverlayText = panel.OverlayImage.AddComponent<Text>();
        panel.ScoreItemPrefab = new Template("Score Item", BuildRow);
    }

    public void Dispose()
    {
        // The theory sets a language for the whole process; left in place, it would change the
        // texts that later tests expect.
        Localization.Reset();
        fixture.Dispose();
    }

    /// <summary>
    /// Builds one row for the template. The four materials are distinct instances, so a test can
    /// tell by reference which of them a text was given.
    /// </summary>
    private GameObject BuildRow(Scene s)
    {
        var row = new GameObject(s, "Score Item");
        row.AddComponent<RectElement>();
        var item = row.AddComponent<ScoreItem>();
        item.BackgroundImage = row.AddComponent<Image>();
        item.RankText = new GameObject(s, "Rank", row).AddComponent<Text>();
        item.PlayerIDText = new GameObject(s, "Name", row).AddComponent<Text>();
        item.ScoreText = new GameObject(s, "Score", row).AddComponent<Text>();
        item.regularFontMaterial = regular;
        item.regularColoredMaterial = highlight;
        item.chineseFontMaterial = chinese;
        item.chineseColoredMaterial = chineseHighlight;
        return row;
    }

    /// <summary>
    /// Ranks start at 3, so a row numbered by its position would be noticed. The player's own row
    /// is the third, index 2, and the last score has a fraction.
    /// </summary>
    private static List<ScoreInfo> Five() =>
        [new(3, "Ada", 1500, false), new(4, "Bea", 1400, false), new(5, "Me", 1234, true), new(6, "Cy", 900, false), new(7, "Di", 12.5f, false)];

    [Theory]
    [InlineData("en", false, "1500 m", "1234 m")]
    [InlineData("zh", true, "1,500 m", "1,234 m")]
    public void FiveRowsAreStripedFromLightTheirScoresInMetresAndTheOwnRowHighlightedInTheLanguagesMaterials(string language, bool chineseMaterials, string first, string mine)
    {
        Localization.CurrentLanguage = language;
        panel.RefreshRanking(Five());

        var items = panel.Rows.Select(r => r.GetComponent<ScoreItem>()!).ToList();
        var light = items[0].LightStripeColor;
        var dark = items[0].DarkStripeColor;
        Assert.Equal([light, dark, light, dark, light], items.Select(i => i.BackgroundImage!.Color));
        // Picks rows 0, 2 and 4: the thousands separator depends on the language, and 12.5 must
        // keep its decimal instead of being rounded to whole metres.
        Assert.Equal([first, mine, "12.5 m"], items.Where((_, i) => i is 0 or 2 or 4).Select(i => i.ScoreText!.Value));
        Assert.Equal(["3", "4", "5", "6", "7"], items.Select(i => i.RankText!.Value));
        Assert.Equal(chineseMaterials ? chineseHighlight : highlight, items[2].PlayerIDText!.Material);
        Assert.All(items.Where((_, i) => i != 2), i => Assert.Same(chineseMaterials ? chinese : regular, i.ScoreText!.Material));
        Assert.False(panel.OverlayImage!.ActiveSelf);
        // Row n lies at n times the row height, so the first is at 0 and the fifth at four
        // heights.
        Assert.Equal([0f, RankingPanel.RowHeight * 4], [panel.Rows[0].GetComponent<RectElement>()!.AnchoredPosition.Y, panel.Rows[4].GetComponent<RectElement>()!.AnchoredPosition.Y]);
    }

    [Fact]
    public void SignedOutItShowsTheSignInSentenceAndAQuietRefreshAfterSignInKeepsTheOverlayWithTheLoadingSentence()
    {
        platform.IsAuthenticated = true;
        // Rows are filled in first, so that finding none after the signed-out refresh proves they
        // were removed.
        panel.RefreshRanking(Five());
        platform.IsAuthenticated = false;

        panel.Refresh(true);
        Assert.Empty(panel.Rows);
        Assert.True(panel.OverlayImage!.ActiveSelf);
        Assert.Equal(Localization.GetTranslation(RankingPanel.SignedOutTerm), panel.OverlayText!.Value);

        platform.IsAuthenticated = true;
        platform.Profiles.Add(new PlayerProfile(platform.LocalUserId, "Me"));
        platform.Scores.Add(new LeaderboardScore(platform.LocalUserId, 1, 80, DateTimeOffset.UnixEpoch));
        // The scores arrive only when the queue is pumped, so right after this call the overlay
        // must still be up, now with the loading text; it goes once the single row is there.
        panel.Refresh(true);
        Assert.True(panel.OverlayImage.ActiveSelf);
        Assert.Equal(Localization.GetTranslation(RankingPanel.LoadingTerm), panel.OverlayText.Value);

        fixture.Pump(() => panel.Rows.Count == 1);
        Assert.False(panel.OverlayImage.ActiveSelf);
    }

    [Fact]
    public void ItsButtonOpensTheLeaderboardSignedInAndStartsSignInSignedOut()
    {
        panel.ShowLeaderboards();
        Assert.Equal(1, platform.SignInAttempts);
        Assert.Equal(0, platform.LeaderboardScreensShown);

        platform.IsAuthenticated = true;
        panel.ShowLeaderboards();
        Assert.Equal(1, platform.LeaderboardScreensShown);
    }
}
