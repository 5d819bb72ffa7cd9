/*
 * Lays the HUD out at several window sizes and checks the geometry of what is on view, without
 * comparing pictures. The portrait tests walk the game from screen to screen and hand each panel
 * to Check, which splits it into Parts and tests their bounds, overlaps and text sizes. Another
 * test searches the main menu with the arrow keys. The landscape test removes the portrait
 * settings from a finished layout and expects nothing to move. The screen size is set before the
 * first frames, and each Check waits until its panel has had time to arrive.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class PortraitLayoutTests
{
    // Portrait windows from a 3:5 tablet to a tall phone; 1080×1920 gives the same screen as 720×1280.
    public static TheoryData<int, int> PortraitWindows => new() { { 720, 1280 }, { 600, 1000 }, { 540, 1170 } };

    /// <summary>
    /// The square 1000×1000 window belongs here: a screen has to be taller than wide before the
    /// portrait layouts may show any effect.
    /// </summary>
    public static TheoryData<int, int> LandscapeWindows => new() { { 1280, 720 }, { 800, 600 }, { 2560, 1080 }, { 1000, 1000 } };

    /// <summary>
    /// Names the screen in failure messages, and tells Check whether the runner's strip must stay
    /// uncovered: the two menus, the locked character and the run need that, the other screens do
    /// not.
    /// </summary>
    private enum Moment
    {
        Menu,
        LockedCharacter,
        MenuAfterARun,
        Running,
        FinalScore,
        Options,
        Statistics,
        Comfort,
        Reset,
    }

    [Theory]
    [MemberData(nameof(PortraitWindows))]
    public void OnAPortraitScreenTheMenuTheRunAndTheScoreKeepClearOfEachOtherAndOfTheRunnersStrip(int width, int height)
    {
        using var game = new TestGame();
        game.Scene.Ui.ScreenSize = UiSystem.ScreenSizeFor(width, height);
        var hud = game.Hud;
        game.Frames(2);
        Check(game, Moment.Menu, hud.mainMenu, width);

        hud.characterSelector!.SelectNextCharacter();
        game.Seconds(1);
        Check(game, Moment.LockedCharacter, hud.mainMenu, width);
        hud.characterSelector.SelectPreviousCharacter();
        game.Seconds(1);

        hud.StartGame();
        game.Until(() => game.Run.RoundedRunDistance >= 3);
        game.Seconds(0.5);
        // The message is put up on purpose, so that its text is on view and is measured with the
        // rest of the run's HUD. Its five seconds outlast the two frames before the check.
        hud.CallTextMessage("Jump over the spikes to keep running", 5f, false);
        game.Frames(2);
        Check(game, Moment.Running, hud.gameHUD, width);

        game.Die();
        game.Until(() => hud.isExtraLifeTimerActive);
        hud.CancelExtraLifeTimer();
        // The offer has to be declined first, as the final score follows only after it. The extra
        // wait then lets the panel come to rest before it is measured.
        game.Until(() => hud.finalScorePanel.GameObject.ActiveSelf && game.GameOvers.Count > 0);
        game.Seconds(1.5);
        Check(game, Moment.FinalScore, hud.finalScorePanel, width);

        hud.BackToMainMenu();
        game.Seconds(1.2);
        Check(game, Moment.MenuAfterARun, hud.mainMenu, width);
    }

    [Theory]
    [MemberData(nameof(PortraitWindows))]
    public void OnAPortraitScreenTheSideScreensFitTheWidthWithTheirPartsApartAndLegible(int width, int height)
    {
        using var game = new TestGame();
        game.Scene.Ui.ScreenSize = UiSystem.ScreenSizeFor(width, height);
        var hud = game.Hud;
        game.Frames(2);
        hud.ToggleOptionsMenu();
        game.Seconds(1.2);
        Check(game, Moment.Options, hud.optionsPanel, width, TextRule(width));

        hud.ToggleStats();
        game.Seconds(1.2);
        Check(game, Moment.Statistics, hud.statsPanel, width, TextRule(width));
        // Each side screen is closed again, with time to leave, before the next one opens, so that
        // a panel is measured alone.
        hud.ToggleStats();
        game.Seconds(1.2);

        hud.Screen<ComfortScreen>().Toggle();
        game.Seconds(1.2);
        Check(game, Moment.Comfort, hud.Screen<ComfortScreen>().Panel, width, TextRule(width));
        hud.Screen<ComfortScreen>().Toggle();
        game.Seconds(1.2);

        hud.RequestResetGameProgress();
        game.Seconds(1.2);
        Check(game, Moment.Reset, hud.resetProgressPanel, width, TextRule(width));
    }

    [Fact]
    public void OnAPortraitScreenTheArrowKeysReachEveryControlOfTheMainMenuFromPlay()
    {
        using var game = new TestGame();
        game.Scene.Ui.ScreenSize = UiSystem.ScreenSizeFor(720, 1280);
        game.Frames(2);
        var focus = game.Scene.FindObjectOfType<FocusNavigator>()!;
        Assert.True(focus.Focus(game.Hud.playButton.GetComponent<Focusable>()!));

        // Every control reached by some walk of single arrow presses.
        var reached = new HashSet<string> { focus.Current!.Name };
        // A breadth-first search: each control taken from the queue is tried with all four arrows,
        // and a control not seen before joins the queue. It ends because a name is queued once
        // only.
        var todo = new Queue<Focusable>([focus.Current]);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The focus is put back before each key, since the press before may have moved it;
                // without this the four arrows would be tried from different controls.
                Assert.True(focus.Focus(from));
                game.Press(key);
                // Controls outside the main menu are neither counted nor walked through, so a
                // route that leaves the menu and returns does not pass as a way to reach a
                // control.
                if (focus.Current is { } to && to.IsInside(game.Hud.mainMenu) && reached.Add(to.Name))
                {
                    todo.Enqueue(to);
                }
            }
        }

        // The first set is the required one: the five names must be among those reached, and
        // further controls do no harm.
        Assert.Superset(new HashSet<string> { "Play Button", "Daily Run Button", "Quit Button", "Options Button", "Leaderboard Button" }, reached);
    }

    [Theory]
    [MemberData(nameof(LandscapeWindows))]
    public void ALandscapeScreenLaysEveryElementOutAsIfThePortraitLayoutsDidNotExist(int width, int height)
    {
        using var game = new TestGame();
        game.Scene.Ui.ScreenSize = UiSystem.ScreenSizeFor(width, height);
        game.Frames(2);
        var elements = game.Hud.GameObject.GetComponentsInChildren<RectElement>(includeInactive: true);
        var texts = game.Hud.GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        // ToArray copies the values now. A lazy query would run only after the portrait settings
        // are cleared below, and would compare the layout with itself.
        var laidOut = elements.Select(e => e.Rect).ToArray();
        var aligned = texts.Select(t => t.CurrentAlignment).ToArray();

        foreach (var e in elements)
        {
            e.PortraitPlacement = null;
            e.MinimumContentSize = Vector2.Zero;
        }

        foreach (var t in texts)
        {
            t.PortraitAlignment = null;
        }

        for (var i = 0; i < elements.Count; i++)
        {
            Assert.True(laidOut[i] == elements[i].Rect, $"'{elements[i].GameObject.Name}' lies at {laidOut[i]}, not at its landscape place {elements[i].Rect}.");
        }

        // CurrentAlignment was read with the portrait alignments still in place, so it must equal
        // the plain Alignment for a landscape screen to have ignored them.
        Assert.Equal(aligned, texts.Select(t => t.Alignment));
    }

    // The side screens keep the landscape's small print (the cloud folder's path at 16 px): at their size it reads on
    // a window as wide as the portrait screen; a narrower one draws it at the floor's 14 px.
    private static bool TextRule(int windowWidth) => windowWidth >= UiSystem.PortraitScreenWidth;

    // Every part of the screen in view lies inside the window, no two overlap, none covers the middle of the strip
    // where the runner runs (the padlock sits on the runner by design), and every text is drawn at 14 window pixels
    // or more at its own size, so none relies on the renderer's floor and overflows its box.
    private static void Check(TestGame game, Moment moment, RectElement panel, int windowWidth, bool textsAtTheirSize = true)
    {
        var ui = game.Scene.Ui;
        var screen = ui.ScreenSize;
        // Window pixels for one screen unit: a 600 pixel window over a screen 720 units wide gives
        // 0.83.
        var pixels = windowWidth / screen.X;
        var visible = ui.CollectVisible().ToArray().Where(v => IsUnder(v.Element.GameObject, panel.GameObject)).ToArray();
        // A part counts when it or something inside it is drawn. The check after this stops an
        // empty panel from passing every rule below without testing anything.
        var parts = Parts(panel).Where(p => visible.Any(v => IsUnder(v.Element.GameObject, p.GameObject))).ToList();
        Assert.NotEmpty(parts);

        var strip = ui.WorldRect;
        // The middle half of the strip: for a strip from 400 to 800 it runs from 500 to 700, so
        // parts may reach into the outer quarters.
        var middle = new Rect(strip.X, strip.Y + (strip.Height * 0.25f), strip.Width, strip.Height * 0.5f);
        foreach (var p in parts)
        {
            var r = p.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.X + 0.5f && r.Y + r.Height <= screen.Y + 0.5f, $"{moment}: '{p.GameObject.Name}' at {r} leaves the {screen} screen.");
            // The pattern takes in all four moments before && applies, so the exemption for names
            // starting with "Lock" holds in each of them, not just while running.
            if (moment is Moment.Menu or Moment.LockedCharacter or Moment.MenuAfterARun or Moment.Running && !p.GameObject.Name.StartsWith("Lock", StringComparison.Ordinal))
            {
                Assert.False(Overlap(r, middle), $"{moment}: '{p.GameObject.Name}' at {r} covers the runner's strip {middle}.");
            }
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                Assert.False(Overlap(parts[i].ScreenRect, parts[j].ScreenRect), $"{moment}: '{parts[i].GameObject.Name}' {parts[i].ScreenRect} overlaps '{parts[j].GameObject.Name}' {parts[j].ScreenRect}.");
            }
        }

        foreach (var v in visible.Where(v => v.Text is not null && textsAtTheirSize))
        {
            // At a text scale of 1 and 0.83 pixels a unit, size 16 is drawn at 13.3 and fails,
            // while size 17 gives 14.2 and passes. The limit of 13.99 only allows for rounding.
            var drawn = v.Text!.FontSize * v.TextScale * pixels;
            Assert.True(drawn >= 13.99f, $"{moment}: '{v.Element.GameObject.Name}' (\"{v.Text.Value}\") is drawn at {drawn:0.0} px.");
        }
    }

    // The screen's parts: its direct children that are placed boxes (not the full-screen tap area), and anything deeper
    // given a portrait place of its own, each counted once with everything inside it.
    private static IEnumerable<RectElement> Parts(RectElement panel)
    {
        var found = new List<RectElement>();
        foreach (var e in panel.GameObject.GetComponentsInChildren<RectElement>())
        {
            // Stretched elements, whose anchors differ, are passed over, but their descendants are
            // still looked at. Skipping what lies under a found part needs parents to be listed
            // before their children; otherwise both would be kept and reported as overlapping.
            if (e == panel || e.AnchorMin != e.AnchorMax || found.Any(f => IsUnder(e.GameObject, f.GameObject)))
            {
                continue;
            }

            if (e.GameObject.Parent == panel.GameObject || e.PortraitPlacement is not null)
            {
                found.Add(e);
            }
        }

        return found;
    }

    /// <summary>
    /// An object counts as under itself, which lets a part match when its own element is the one
    /// drawn. The walk goes up the parents and ends with false past the root.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The shared length on each axis is the smaller end minus the larger start, negative when
    /// there is a gap. Both must exceed half a unit: 0 to 100 and 99.7 to 200 share 0.3 and do not
    /// overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;
}
