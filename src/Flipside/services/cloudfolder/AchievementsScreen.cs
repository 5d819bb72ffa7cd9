using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The platform's achievements screen: every achievement the game registered, in two columns, with the signed-in
/// player's state: unlocked, the percentage or the steps reached, or locked; a secret one stays a secret until earned.
/// </summary>
public sealed class AchievementsScreen : OverlayScreen
{
    private const int Rows = 10;
    private const float RowHeight = 46f;

    private readonly string player;
    private readonly Func<IReadOnlyList<AchievementState>> read;
    private readonly Action<Action> refresh;
    private GameObject? list;

    /// <summary>A screen of a player's achievements, read when shown and again after a refresh from the platform's store.</summary>
    internal AchievementsScreen(string player, Func<IReadOnlyList<AchievementState>> read, Action<Action> refresh)
    {
        this.player = player;
        this.read = read;
        this.refresh = refresh;
    }

    /// <summary>The lines shown, one per achievement: name, then state.</summary>
    public List<(string Name, string State)> Shown { get; } = new();

    /// <inheritdoc />
    protected internal override Vector2 Size => new(940f, 700f);

    /// <summary>What a state reads as on the screen.</summary>
    public static string Describe(AchievementState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.IsUnlocked)
        {
            return Localization.GetTranslation("PLATFORM/UNLOCKED");
        }

        if (!state.IsIncremental)
        {
            return Localization.GetTranslation("PLATFORM/LOCKED");
        }

        return state.TotalSteps == 100
            ? Units.Percent(state.CurrentSteps)
            : NumberStyle.Current.Whole(state.CurrentSteps) + " / " + NumberStyle.Current.Whole(state.TotalSteps);
    }

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.GetTranslation("PLATFORM/ACHIEVEMENTS"), new Vector2(40f, 24f), new Vector2(560f, 48f), 40f, OverlayPanel.TextColor);
        list = panel.Group("Achievements", Vector2.Zero, Size);
        Fill(panel, list);
        panel.Button(root, Localization.GetTranslation("PLATFORM/CLOSE"), new Vector2(380f, 636f), new Vector2(180f, 48f), Cancel);

        // What another machine earned comes with a fresh read of the platform's store.
        refresh(() =>
        {
            if (Panel is { } p && list is not null && Overlay is not null)
            {
                p.Clear(list);
                Fill(p, list);
            }
        });
    }

    private void Fill(OverlayPanel panel, GameObject root)
    {
        Shown.Clear();
        var states = read();
        var unlocked = states.Count(s => s.IsUnlocked);
        panel.Label(
            root,
            $"{player}   {Localization.Format("PLATFORM/UNLOCKED_COUNT", unlocked, states.Count)}",
            new Vector2(40f, 76f),
            new Vector2(860f, 28f),
            22f,
            OverlayPanel.DimTextColor);
        if (states.Count == 0)
        {
            panel.Label(root, Localization.GetTranslation("PLATFORM/NO_ACHIEVEMENTS"), new Vector2(40f, 126f), new Vector2(860f, 40f), 24f, OverlayPanel.DimTextColor);
        }

        for (var i = 0; i < states.Count && i < Rows * 2; i++)
        {
            var state = states[i];
            var secret = state.Definition.Hidden && !state.IsUnlocked;
            var name = Localization.GetTranslation(secret ? "PLATFORM/SECRET_ACHIEVEMENT" : state.Definition.Name);
            var description = Localization.GetTranslation(secret ? "PLATFORM/SECRET_ACHIEVEMENT_HINT" : state.Definition.Description);
            var at = new Vector2(40f + (i / Rows * 440f), 118f + (i % Rows * (RowHeight + 4f)));
            panel.Box(root, at, new Vector2(420f, RowHeight), state.IsUnlocked ? new Color(0.16f, 0.3f, 0.22f, 1f) : OverlayPanel.ItemColor);
            var stateText = Describe(state);
            panel.Label(root, name, at + new Vector2(12f, 3f), new Vector2(300f, 24f), 20f, OverlayPanel.TextColor);
            panel.Label(root, stateText, at + new Vector2(300f, 3f), new Vector2(108f, 24f), 20f, state.IsUnlocked ? new Color(0.6f, 1f, 0.7f, 1f) : OverlayPanel.DimTextColor, TextAlignment.Right);
            panel.Label(root, description, at + new Vector2(12f, 25f), new Vector2(396f, 18f), 14f, OverlayPanel.DimTextColor);
            Shown.Add((name, stateText));
        }
    }
}
