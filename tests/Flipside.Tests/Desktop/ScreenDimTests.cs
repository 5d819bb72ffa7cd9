/*
 * Checks that ScreenDim gives the same picture as blending full-screen dims one after another,
 * first as arithmetic on single colours and then on the visible elements of a real test game. The
 * game tests open a menu, let game time pass, and hand the scene's UI to Fold, which returns
 * arrays that run parallel to the elements in drawing order. Index then finds the positions to
 * look up in those arrays. A dim that was folded must not be drawn as well, or it would darken the
 * screen twice.
 */
using System.Numerics;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Tests.Run;

namespace Flipside.Tests.Desktop;

/// <summary>The dims over the screen, folded into the colours of what lies under them instead of drawn as layers.</summary>
public sealed class ScreenDimTests
{
    /// <summary>
    /// Each row holds the dims from the lowest to the topmost, the colour drawn beneath them, and
    /// whether that draw adds to the picture instead of blending over it.
    /// </summary>
    public static TheoryData<Color[], Color, bool> Layers => new()
    {
        { [new Color(0f, 0f, 0f, 0.45f)], new Color(0.8f, 0.4f, 0.2f, 1f), false },
        { [new Color(0.02f, 0.01f, 0.06f, 0.8f), new Color(0f, 0f, 0f, 0.5f)], new Color(1f, 0.5f, 0f, 0.6f), false },
        { [new Color(0.2f, 0.4f, 0.6f, 0.3f), new Color(0.9f, 0.1f, 0.1f, 0.25f), new Color(0f, 0f, 0f, 0.7f)], new Color(0.3f, 0.9f, 0.5f, 0.5f), false },
        { [new Color(0.02f, 0.01f, 0.06f, 0.8f), new Color(0f, 0f, 0f, 0.5f)], new Color(0.4f, 0.2f, 0.1f, 0.7f), true },
    };

    /// <summary>
    /// A dim turns a colour c into c * (1 - a) + dim * a. Such steps combine into one factor and
    /// one offset, and blending two dimmed colours equals dimming their blend. In the last row red
    /// is 0.3 + 0.4 * 0.7 = 0.58 under the layers, then 0.132 and 0.066 after the two dims. Folded,
    /// the factor is 0.1 and the offset 0.008, giving 0.038 + 0.028 = 0.066.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void ADrawThroughTheFoldedDimsEndsAsItWouldUnderTheLayers(Color[] dims, Color source, bool additive)
    {
        var under = new Vector3(0.3f, 0.6f, 0.9f);

        // As layers: the draw blends over what is there, then each dim is blended over the picture in turn.
        var src = new Vector3(source.R, source.G, source.B);
        var layered = additive ? under + (src * source.A) : Vector3.Lerp(under, src, source.A);
        foreach (var d in dims)
        {
            layered = Vector3.Lerp(layered, new Vector3(d.R, d.G, d.B), d.A);
        }

        // Folded: what was there is dimmed already, and so is the draw's own colour before it blends.
        var fold = ScreenDim.None;
        foreach (var d in dims)
        {
            // Order matters: Then puts the new dim over those already folded, so the offset of an
            // earlier dim is itself darkened by a later one.
            fold = fold.Then(ScreenDim.Of(d));
        }

        var dimmedUnder = fold.Apply(new Color(under.X, under.Y, under.Z, 1f));
        // An additive draw lands on a background that already holds the dims' offset, so its own
        // colour may take only the factor. Otherwise the offset would be counted twice.
        var dimmedSource = (additive ? fold.ForAdditive : fold).Apply(source);
        var d0 = new Vector3(dimmedUnder.R, dimmedUnder.G, dimmedUnder.B);
        var s0 = new Vector3(dimmedSource.R, dimmedSource.G, dimmedSource.B);
        var folded = additive ? d0 + (s0 * dimmedSource.A) : Vector3.Lerp(d0, s0, dimmedSource.A);

        // Dimming may change only the colour, because the draw's alpha still decides how much of
        // the background shows through.
        Assert.Equal(source.A, dimmedSource.A);
        Assert.True(Vector3.Distance(layered, folded) < 1e-5f, $"{layered} under the layers, {folded} folded");
    }

    [Fact]
    public void ThePauseDimDarkensTheWorldAndTheRunDisplayButNotItsOwnCardAndIsNotDrawn()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Hud.StartGame();
        game.Seconds(1);
        game.Hud.TogglePauseMenu();
        game.Seconds(1);

        var (elements, dims, folded, underAll) = Fold(game.Scene.Ui);

        // The search is limited to the pause menu so that a dim of the same name elsewhere cannot
        // be picked.
        var pauseDim = Index(elements, "Dim", under: game.Hud.pauseMenu.GameObject);
        Assert.True(folded[pauseDim]);

        // The side screens' tint is folded too, clear while no side screen is open.
        Assert.Equal([Index(elements, "BG"), pauseDim], Enumerable.Range(0, elements.Length).Where(i => folded[i]));
        var expected = ScreenDim.Of(new Color(0f, 0f, 0f, 0.45f));
        // The clear side-screen tint was folded as well, so this equality also shows that a dim
        // with zero alpha changes nothing.
        Assert.Equal(expected, underAll);
        var distance = Index(elements, "Run Score");
        // A lower index is drawn earlier and so lies beneath the dim, which is why the score takes
        // it on while the resume button stays clear.
        Assert.True(distance < pauseDim);
        Assert.Equal(expected, dims[distance]);
        var resume = Index(elements, "Resume Button", under: game.Hud.pauseMenu.GameObject);
        Assert.True(dims[resume].IsNone);
    }

    [Fact]
    public void TheSideScreensTintFoldsIntoTheWorldOnlyAndADimThatLeavesPartOfTheScreenIsDrawnAsALayer()
    {
        using var game = new TestGame();
        game.Frames(1);
        game.Hud.ToggleOptionsMenu();
        // The tint is compared with BG_On below, so the wait must be long enough for it to reach
        // that colour.
        game.Seconds(2.5);

        var half = new GameObject(game.Scene, "Half Dim", game.Hud.GameObject);
        var rect = half.AddComponent<RectElement>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 720f));
        var image = half.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.5f);
        // The image is marked as a dim, so only its 400-wide rectangle can be the reason it is not
        // folded.
        image.IsDim = true;

        var (elements, dims, folded, underAll) = Fold(game.Scene.Ui);

        var bg = Index(elements, "BG");
        Assert.True(folded[bg]);
        Assert.False(folded[Index(elements, "Half Dim")]);
        // The half dim must not enter this value, or it would darken the world outside its
        // rectangle too.
        Assert.Equal(ScreenDim.Of(game.Hud.BG_On), underAll);
        Assert.True(dims[Index(elements, "Options Back Button")].IsNone);
    }

    /// <summary>
    /// ScreenDim.Fold fills the two arrays. Entry i of dims is what the folded dims above element i
    /// do to it, entry i of folded says whether the element was itself folded away, and the
    /// returned dim is for what lies beneath the whole UI.
    /// </summary>
    internal static (VisibleElement[] Elements, ScreenDim[] Dims, bool[] Folded, ScreenDim UnderAll) Fold(UiSystem ui)
    {
        var elements = ui.CollectVisible().ToArray();
        var dims = new ScreenDim[elements.Length];
        var folded = new bool[elements.Length];
        var underAll = ScreenDim.Fold(elements, ui.ScreenSize, dims, folded);
        return (elements, dims, folded, underAll);
    }

    /// <summary>
    /// Returns the first match in drawing order, so a name that fits several parts gives the lowest
    /// one. It throws when nothing matches, so a hidden or renamed element fails with its name
    /// instead of a bad index.
    /// </summary>
    internal static int Index(VisibleElement[] elements, string name, GameObject? under = null)
    {
        for (var i = 0; i < elements.Length; i++)
        {
            var o = elements[i].Element.GameObject;
            if (Named(o, name) && (under is null || IsUnder(o, under)))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"No visible element named '{name}' or inside one of that name.");
    }

    // The element itself or one of its parts (a button's face, its label).
    private static bool Named(GameObject o, string name)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as being under itself, whereas Named
    /// begins with the object.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject parent)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == parent)
            {
                return true;
            }
        }

        return false;
    }
}
