/*
 * Checks the two halves of CardCovers: Around, which splits the picture into blocks beside given
 * holes, and Find, which decides which cards count as covers and with what dim. Around is tested
 * on plain rectangles by counting every pixel. Find is tested on a real game with the options
 * open, whose visible elements first pass through ScreenDimTests.Fold, because Find needs the dims
 * and flags that it returns.
 */
using System.Numerics;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Desktop;

/// <summary>
/// The cards that hide nearly all of the world under them, whose core the world is not drawn under, and the blocks of the picture the world is drawn
/// in around them.
/// </summary>
public sealed class CardCoverTests
{
    /// <summary>
    /// X1 and Y1 are exclusive, so the pixels run from 0 to 1279 and from 0 to 719.
    /// </summary>
    private static readonly PixelRect Picture = new(0, 0, 1280, 720);

    // Each hole as its corners (x0, y0, x1, y1), and how many blocks surround them.
    public static TheoryData<int[], int> Holes => new()
    {
        { [], 1 },
        { [400, 200, 800, 500], 4 },

        // The options' three columns: a band above and below, the four gaps between and beside them.
        { [23, 119, 397, 597, 453, 119, 827, 597, 883, 119, 1257, 597], 6 },
        { [0, 0, 300, 720], 1 },
        { [0, 0, 1280, 720], 0 },
        { [-50, 600, 200, 900], 2 },
        { [100, 100, 300, 300, 500, 200, 700, 400], 7 },
        { [100, 100, 300, 300, 100, 300, 300, 500], 4 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void TheBlocksAroundTheHolesAndTheHolesMakeUpThePictureWithoutSharingAPixel(int[] corners, int expected)
    {
        // Four numbers make one hole, so an array of eight gives two.
        var holes = Enumerable.Range(0, corners.Length / 4).Select(k => new PixelRect(corners[4 * k], corners[(4 * k) + 1], corners[(4 * k) + 2], corners[(4 * k) + 3])).ToArray();
        var blocks = new List<PixelRect>();
        new CardCovers().Around(Picture, holes, blocks);

        // Blocks that continue from one band to the next are joined. Two holes stacked edge to
        // edge need 4: above, below, left and right. The two staggered holes would give 1 + 2 + 3
        // + 2 + 1 = 9 band by band, but the left and the right margin each run through two bands,
        // which leaves 7.
        Assert.Equal(expected, blocks.Count);
        var covered = new int[Picture.X1, Picture.Y1];
        foreach (var r in blocks.Concat(holes))
        {
            Assert.False(r.IsEmpty);
            // Clipped to the picture because a hole may reach past it, as the one from -50 to 200
            // does.
            for (var x = Math.Max(r.X0, 0); x < Math.Min(r.X1, Picture.X1); x++)
            {
                for (var y = Math.Max(r.Y0, 0); y < Math.Min(r.Y1, Picture.Y1); y++)
                {
                    covered[x, y]++;
                }
            }
        }

        Assert.All(blocks, b => Assert.True(Picture.Contains(b), $"{b} leaves the picture"));
        // A 0 would be a pixel that neither a block nor a hole accounts for, a 2 one that two of
        // them share.
        Assert.All(covered.Cast<int>(), n => Assert.Equal(1, n));
    }

    [Fact]
    public void TheOptionsColumnsAreCoveredAndTheirDimGivesTheCardBlendedOverTheDimmedWorld()
    {
        using var game = OptionsOpen();
        var (elements, dims, folded, underAll) = ScreenDimTests.Fold(game.Scene.Ui);
        var (coverOf, covers) = Find(game, elements, dims, folded, underAll, Picture);

        Assert.Equal(3, covers.Count);
        for (var c = 1; c <= 3; c++)
        {
            var i = ScreenDimTests.Index(elements, "Column " + c);
            Assert.True(coverOf[i] >= 0, $"Column {c} is not covered.");
            var hole = covers[coverOf[i]].Pixels;
            var rect = elements[i].Rect;
            // A cover may be smaller than its card but never larger, or the world would be left
            // out where the card does not hide it.
            Assert.True(hole.X0 >= rect.X && hole.Y0 >= rect.Y && hole.X1 <= rect.X + rect.Width && hole.Y1 <= rect.Y + rect.Height, $"{hole} leaves {rect}");

            // What the backdrop shows through the cover's dim is what the card blended over the dimmed backdrop shows.
            var card = dims[i].Apply(elements[i].Image!.Color);
            // Two very different backdrops, since a dim that ignored the backdrop could match one
            // of them by chance.
            foreach (var backdrop in new[] { new Color(0.1f, 0.3f, 0.8f, 1f), new Color(0.9f, 0.85f, 0.2f, 1f) })
            {
                var under = underAll.Apply(backdrop);
                var expected = Vector3.Lerp(new Vector3(under.R, under.G, under.B), new Vector3(card.R, card.G, card.B), card.A);
                var shown = covers[coverOf[i]].Dim.Apply(backdrop);
                // The allowed distance is two steps of an 8-bit colour channel.
                Assert.True(Vector3.Distance(expected, new Vector3(shown.R, shown.G, shown.B)) < 2f / 255f, $"{shown} under the cover, {expected} blended");
            }
        }
    }

    [Theory]
    [InlineData("drawn under", new[] { 1, 3 })]
    [InlineData("translucent", new[] { 1, 2 })]
    [InlineData("past the world", new int[0])]
    public void ACardIsNotCoveredWhenSomethingIsDrawnUnderItOrItShowsTheWorldOrItLiesPastTheWorldsPicture(string change, int[] covered)
    {
        using var game = OptionsOpen();
        var world = Picture;
        switch (change)
        {
            case "drawn under":
                // In the side screens' tint, so drawn before the columns: a glow in the middle of the screen.
                var glow = new GameObject(game.Scene, "Glow", game.Hud.BG.GameObject);
                // The middle of the screen lies within the second column, so only that one loses
                // its cover.
                glow.AddComponent<RectElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
                glow.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.3f);
                game.Frames(1);
                break;
            case "translucent":
                FindImage(game, "Column 3").Color = InterfaceKit.CardColor;
                break;
            case "past the world":
                // The columns run from 119 to 597 in height and this world only from 140 to 580,
                // so all three reach past it and none is covered.
                world = new PixelRect(0, 140, 1280, 580);
                break;
        }

        var (elements, dims, folded, underAll) = ScreenDimTests.Fold(game.Scene.Ui);
        var (coverOf, _) = Find(game, elements, dims, folded, underAll, world);

        var found = Enumerable.Range(1, 3).Where(c => coverOf[ScreenDimTests.Index(elements, "Column " + c)] >= 0);
        Assert.Equal(covered, found);
    }

    private static TestGame OptionsOpen()
    {
        var game = new TestGame();
        game.Frames(1);
        game.Hud.ToggleOptionsMenu();
        // Leaves time for the options to slide fully into view, so that the columns are measured
        // at rest.
        game.Seconds(2.5);
        return game;
    }

    private static (int[] CoverOf, List<CardCover> Covers) Find(TestGame game, VisibleElement[] elements, ScreenDim[] dims, bool[] folded, ScreenDim underAll, PixelRect world)
    {
        // One entry for each element: the index of its cover in the list, or a negative number
        // when it has none.
        var coverOf = new int[elements.Length];
        var covers = new List<CardCover>();
        CardCovers.Find(elements, dims, folded, underAll, game.Scene.Ui.ScreenSize, 1f, world, new WidthPerLetter(), coverOf, covers);
        return (coverOf, covers);
    }

    private static Image FindImage(TestGame game, string name)
    {
        foreach (var e in game.Scene.Ui.CollectVisible())
        {
            if (e.Element.GameObject.Name == name && e.Image is { } image)
            {
                return image;
            }
        }

        // Fails loudly, so a renamed column cannot turn the translucent case into a test of
        // nothing.
        throw new InvalidOperationException($"No visible image named '{name}'.");
    }

    /// <summary>
    /// Measures text by a fixed rule, without any font: ten letters at size 20 are 110 wide and 20
    /// high.
    /// </summary>
    private sealed class WidthPerLetter : ITextMeasurer
    {
        public Vector2 Measure(string text, string fontName, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}
