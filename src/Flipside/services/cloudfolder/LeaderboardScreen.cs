/*
 * Draws a leaderboard through two chained requests. Build lays out a fixed frame with a loading
 * line and asks the platform for scores, then for the profiles behind the user ids those scores
 * carry. A failed load and a completed second request both end in Show, which swaps the loading
 * line for rows and fills the player's own line. Show needs the list group and the own-rank label
 * that Build creates, so the request goes out after the layout is done.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The platform's leaderboard screen: the top ten of one board, and the signed-in player's own rank. Any platform opens
/// it: it reads the board through the platform interface.
/// </summary>
public sealed class LeaderboardScreen : OverlayScreen
{
    /// <summary>Rows listed.</summary>
    public const int TopRows = 10;

    private readonly IGameServicesPlatform platform;
    private readonly string title;
    private readonly string board;
    private readonly LeaderboardTimeSpan span;
    private GameObject? list;
    private Text? own;

    internal LeaderboardScreen(IGameServicesPlatform platform, string title, string board, LeaderboardTimeSpan span)
    {
        this.platform = platform;
        this.title = title;
        this.board = board;
        this.span = span;
    }

    /// <summary>The rows shown once loaded: rank, name, score text, whether it is the player's.</summary>
    public List<(int Rank, string Name, string Score, bool Mine)> Rows { get; } = new();

    /// <summary>The line with the player's own rank.</summary>
    public string OwnRank => own?.Value ?? "";

    /// <inheritdoc />
    protected internal override Vector2 Size => new(700f, 700f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.GetTranslation(title), new Vector2(40f, 24f), new Vector2(620f, 48f), 40f, OverlayPanel.TextColor);
        var spanText = span switch
        {
            LeaderboardTimeSpan.Daily => Localization.GetTranslation("PLATFORM/TODAY"),
            LeaderboardTimeSpan.Weekly => Localization.GetTranslation("PLATFORM/THIS_WEEK"),
            _ => Localization.GetTranslation("PLATFORM/ALL_TIME"),
        };
        panel.Label(root, spanText, new Vector2(40f, 76f), new Vector2(620f, 28f), 22f, OverlayPanel.DimTextColor);
        // Ten rows of 44 make the group 440 high, so it runs from 116 to 556; the own-rank line
        // follows at 570 and the close button at 624, inside the 700 panel. The button position
        // and panel height are fixed numbers, so a larger TopRows needs them changed too.
        list = panel.Group("Scores", new Vector2(40f, 116f), new Vector2(620f, TopRows * 44f));
        panel.Label(list, Localization.GetTranslation("PLATFORM/LOADING_SCORES"), Vector2.Zero, new Vector2(620f, 40f), 24f, OverlayPanel.DimTextColor);
        own = panel.Label(root, "", new Vector2(40f, 116f + (TopRows * 44f) + 14f), new Vector2(620f, 30f), 24f, OverlayPanel.TextColor);
        panel.Button(root, Localization.GetTranslation("PLATFORM/CLOSE"), new Vector2(260f, 624f), new Vector2(180f, 52f), Cancel);

        platform.LoadScores(board, LeaderboardStart.TopScores, TopRows, LeaderboardCollection.Public, span, data =>
        {
            if (!data.Valid)
            {
                Show([], [], Localization.GetTranslation("PLATFORM/SCORES_UNAVAILABLE"));
                return;
            }

            // Scores identify players by id, so no row is drawn until the profiles arrive.
            // PlayerScore is held apart from the listed scores, so the player's rank can be shown
            // even when it lies below the top ten.
            platform.LoadUsers([.. data.Scores.Select(s => s.UserId)], profiles =>
                Show(data.Scores, profiles, data.PlayerScore is { } mine
                    ? Localization.Format("PLATFORM/YOUR_RANK", mine.Rank, data.TotalEntries) + "   " + Units.WholeDistance(mine.Value)
                    : Localization.GetTranslation("PLATFORM/NO_SCORE_YET")));
        });
    }

    private void Show(IReadOnlyList<LeaderboardScore> scores, IReadOnlyList<PlayerProfile> profiles, string ownLine)
    {
        // The answers arrive through callbacks, which may run when there is no panel to draw on;
        // such an answer is dropped and Rows stays as it was.
        if (Panel is not { } panel || list is null)
        {
            return;
        }

        panel.Clear(list);
        Rows.Clear();
        if (own is not null)
        {
            own.Value = ownLine;
        }

        if (scores.Count == 0)
        {
            panel.Label(list, Localization.GetTranslation("PLATFORM/NO_SCORES"), Vector2.Zero, new Vector2(620f, 40f), 24f, OverlayPanel.DimTextColor);
            return;
        }

        var y = 0f;
        foreach (var score in scores)
        {
            // An id with no matching profile gets a fallback name, so the row keeps its rank and
            // score.
            var name = profiles.FirstOrDefault(p => p.Id == score.UserId)?.Name ?? Localization.GetTranslation("PLATFORM/GONE_PROFILE");
            var mine = score.UserId == platform.LocalUserId;
            var text = Units.WholeDistance(score.Value);
            panel.Box(list, new Vector2(0f, y), new Vector2(620f, 40f), mine ? new Color(0.22f, 0.38f, 0.72f, 1f) : OverlayPanel.ItemColor);
            panel.Label(list, NumberStyle.Current.Whole(score.Rank), new Vector2(12f, y + 6f), new Vector2(60f, 28f), 22f, OverlayPanel.DimTextColor);
            panel.Label(list, name, new Vector2(80f, y + 6f), new Vector2(360f, 28f), 22f, OverlayPanel.TextColor);
            panel.Label(list, text, new Vector2(440f, y + 6f), new Vector2(166f, 28f), 22f, OverlayPanel.TextColor, TextAlignment.Right);
            Rows.Add((score.Rank, name, text, mine));
            // Boxes are 40 high with a gap of 4: the tenth starts at 396 and ends at 436, within
            // the group's 440.
            y += 44f;
        }
    }
}
