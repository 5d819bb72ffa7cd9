using Flipside.Progress;

namespace Flipside.UI;

/// <summary>One line of the statistics screen: where it stands, what it says, how its figure reads and where it comes from.</summary>
/// <param name="Card">The card it stands on, counted from 0 (left).</param>
/// <param name="Caption">The term of its caption.</param>
/// <param name="Kind">How its figure is written.</param>
/// <param name="Source">Its figure in the lifetime record.</param>
/// <param name="Bind">Puts the line's item into its named field of the panel.</param>
/// <param name="Total">A total: drawn in white, where its parts are muted.</param>
/// <param name="GapBefore">A small gap above it parts it from the lines before.</param>
public sealed record StatsLine(
    int Card,
    string Caption,
    StatsItem.ItemType Kind,
    Func<GameInfo, float> Source,
    Action<StatsPanel, StatsItem> Bind,
    bool Total = false,
    bool GapBefore = false);
