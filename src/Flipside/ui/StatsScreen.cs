using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The statistics screen, beyond the options: the lifetime figures in three cards a reader can scan, runs and
/// distances, jumps and time, then deaths, continues and souls, each line a caption and its value in its format, all
/// laid out from the table of <see cref="StatsPanel.Lines"/>.
/// </summary>
public sealed class StatsScreen : BeyondOptionsScreen
{
    /// <summary>
    /// Besides the card itself, this sets the distance between columns and the width of headings
    /// and lines, so changing it moves the whole layout.
    /// </summary>
    private const float CardWidth = 400f;
    private const float CardTop = 116f;
    /// <summary>
    /// Fixed, not fitted to the content: the fullest card, the third, has 11 lines and 2 gaps and
    /// ends at 66 + 11 * 34 + 2 * 12 = 464. One more line would still fit, at 498, but not two.
    /// </summary>
    private const float CardHeight = 500f;
    private const float LinePitch = 34f;
    private const float GroupGap = 12f;
    /// <summary>
    /// Starts the lines below the heading, which is placed 16 pixels from the card's top.
    /// </summary>
    private const float FirstLine = 66f;

    /// <summary>The screen's lines, filled again at every opening.</summary>
    public StatsPanel Lines { get; private set; } = null!;

    /// <inheritdoc />
    protected override Action BackOperation => Hud.ToggleStats;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var root = PanelBeyondOptions(kit, "Statistics").GameObject;
        var stats = root.AddComponent<StatsPanel>();
        Lines = stats;
        MenuControls.Title(kit, root, "SENTENCES/STATISTICS");

        var cards = StatsPanel.Cards.Select((heading, column) => new Card(kit, root, column, heading)).ToArray();
        foreach (var line in StatsPanel.Lines)
        {
            var card = cards[line.Card];
            if (line.GapBefore)
            {
                card.Gap();
            }

            stats.Add(line, card.Line(line.Caption, line.Kind, line.Total));
        }

        kit.Button(root, "Watch Best Run Button", InterfaceKit.Bottom, new Vector2(310f, -26f), new Vector2(280f, 64f), Replays.ReplayScreen.WatchBestTerm, () => Replays.ReplayOverlay.Of(hud)?.WatchBestRun(), priority: 3, fontSize: 26f);
        kit.Button(root, "Statistics Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", hud.ToggleStats, ButtonStyle.Primary, priority: 4);
    }

    /// <inheritdoc />
    protected override void Opened() => Lines.RefreshStats();

    // One card of lines, filled from the top down.
    private sealed class Card
    {
        private readonly InterfaceKit kit;
        private readonly GameObject card;
        /// <summary>
        /// Top of the next line, measured from the card's top; Line and Gap only ever increase it.
        /// </summary>
        private float y = FirstLine;
        private int count;

        public Card(InterfaceKit kit, GameObject root, int column, string headingTerm)
        {
            this.kit = kit;
            // Column 1 is centred and its neighbours sit one card width plus a 24-pixel gap away:
            // columns 0, 1 and 2 give x = -424, 0 and 424.
            var x = (column - 1) * (CardWidth + 24f);
            card = MenuControls.Card(kit, root, "Stats Group " + (column + 1), InterfaceKit.Top, new Vector2(x, CardTop), new Vector2(CardWidth, CardHeight), 0.08f);
            MenuControls.Heading(kit, card, "Heading", new Vector2(18f, 16f), headingTerm, CardWidth - 36f);
        }

        /// <summary>
        /// Adds space before the next line only. In the first card the run count sits at 66, so the
        /// line after the gap starts at 66 + 34 + 12 = 112.
        /// </summary>
        public void Gap() => y += GroupGap;

        // A caption on the left and the value on the right; totals stand out in white, the parts are muted.
        public StatsItem Line(string term, StatsItem.ItemType type, bool total = false)
        {
            var line = kit.Box(card, "Line " + (++count), InterfaceKit.Top, new Vector2(0f, y), new Vector2(CardWidth - 36f, LinePitch));
            var caption = kit.Label(line.GameObject, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, LinePitch), 22f, term, TextAlignment.Left);
            caption.Color = total ? InterfaceKit.White : InterfaceKit.Muted;
            var value = kit.Label(line.GameObject, "Value", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, LinePitch), 24f, alignment: TextAlignment.Right, palette: total);
            var item = line.GameObject.AddComponent<StatsItem>();
            item.valueText = value;
            item.type = type;
            // Must follow valueText and type, because the setter formats and shows the value at
            // once: with no text it would show nothing, and with the type not yet set it would use
            // the Integer format. The line then reads "0", "0 m" or "0m 0s" until the first
            // refresh.
            item.value = 0f;
            y += LinePitch;
            return item;
        }
    }
}
