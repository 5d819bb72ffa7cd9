/*
 * Checks the face colour a Text reports and the size it measures, with and without a measurer
 * supplied by the host.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class TextTests
{
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, string fontName, float fontSize) => new(text.Length * 7, fontName == "cjk" ? fontSize * 2 : fontSize);
    }

    [Fact]
    public void TheTextFaceColourComesFromItsMaterialTintedByItsColour()
    {
        var ui = new UiFixture();
        var text = new GameObject(ui.Scene, "label", ui.CanvasObject).AddComponent<Text>();
        Assert.Equal(Color.White, text.FaceColor);

        var material = new Material("text");
        // The face colour is the product of the two colours, channel by channel, so the halved
        // alpha comes from the text's own colour.
        material.SetColor(Text.FaceColorParameter, new Color(1f, 0.5f, 0.25f));
        text.Material = material;
        text.Color = new Color(1f, 1f, 1f, 0.5f);

        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), text.FaceColor);
    }

    /// <summary>
    /// The estimate gives 16 per character of the longest line and 32 per line: "1234567" makes 7 ×
    /// 16 = 112 wide, and two lines make 64 high.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("PLAY", 64f, 32f)]
    [InlineData("BEST\n1234567", 112f, 64f)]
    public void HeadlessTextIsMeasuredByEstimateUntilTheHostGivesItsFonts(string value, float width, float height)
    {
        var ui = new UiFixture();
        var text = new GameObject(ui.Scene, "label", ui.CanvasObject).AddComponent<Text>();
        text.Value = value;
        Assert.Equal(new Vector2(width, height), text.Measure());

        // The doubled height, 2 × 32, shows that both the font name and the size reach the
        // measurer.
        ui.Ui.TextMeasurer = new FixedMeasurer();
        text.FontName = "cjk";
        Assert.Equal(new Vector2(value.Length * 7, 64f), text.Measure());
    }
}
