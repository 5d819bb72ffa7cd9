/*
 * Checks what the UI hands over for drawing: which elements, in what order, and with what
 * rectangle, opacity and input state. UiFixture supplies the scene, the canvas and the element
 * helpers, and CollectVisible returns the list under test. Opacity and input come from the canvas
 * groups above an element, so the first test nests two groups around one button.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class CanvasGroupTests
{
    /// <summary>
    /// Alphas multiply, so 0.5 and 0.5 give 0.25, and a group alpha of 2 still gives no more than
    /// 1. Input needs both groups on.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, true, 1f, true)]
    [InlineData(0.5f, 0.5f, true, true, 0.25f, true)]
    [InlineData(1f, 0.8f, false, true, 0.8f, false)]
    [InlineData(0.6f, 1f, true, false, 0.6f, false)]
    [InlineData(0f, 1f, true, true, 0f, true)]
    [InlineData(1f, 2f, true, true, 1f, true)]
    public void OpacityMultipliesAndInputIsOffWhenAnyGroupAboveTurnsItOff(
        float outerAlpha, float innerAlpha, bool outerInput, bool innerInput, float alpha, bool interactable)
    {
        var ui = new UiFixture();
        var outer = ui.Full(ui.CanvasObject, "outer");
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = outerAlpha;
        outerGroup.Interactable = outerInput;
        var inner = ui.Full(outer.GameObject, "inner");
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = innerAlpha;
        innerGroup.Interactable = innerInput;
        var label = ui.Box(inner.GameObject, "label", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        label.GameObject.AddComponent<Text>().Value = "best";
        var button = label.GameObject.AddComponent<Button>();

        var drawn = ui.Ui.CollectVisible().ToArray();

        // At zero opacity the element is left out of the list altogether, though its button stays
        // interactable: opacity and input are separate.
        if (alpha == 0f)
        {
            Assert.Empty(drawn);
        }
        else
        {
            var v = Assert.Single(drawn);
            Assert.Same(label, v.Element);
            Assert.Equal(alpha, v.Alpha, 5);
            Assert.Equal(interactable, v.Interactable);
        }

        Assert.Equal(interactable, button.IsInteractable);
    }

    [Fact]
    public void VisibleElementsComeInTreeOrderWithScreenRectsAndSkipInactiveOrEmptyOnes()
    {
        var ui = new UiFixture();
        var cameraObject = new GameObject(ui.Scene, "UICamera");
        ui.Canvas.Camera = cameraObject.AddComponent<Camera>();
        // The camera's position is subtracted from canvas positions, so the title at x = 10 lands
        // at 10 - 100 = -90 on screen.
        cameraObject.Transform.Position = new Vector3(100, 0, 0);
        var background = ui.Full(ui.CanvasObject, "background");
        background.GameObject.AddComponent<Image>();
        var panel = ui.Full(ui.CanvasObject, "panel");
        var title = ui.Box(panel.GameObject, "title", Vector2.Zero, new Vector2(10, 10), new Vector2(100, 40));
        title.GameObject.AddComponent<Image>();
        title.GameObject.AddComponent<Text>().Value = "FLIPSIDE";
        // A text without a value has nothing to draw and is skipped, as are the disabled image and
        // the panel, which has no graphic of its own.
        ui.Box(panel.GameObject, "empty text", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Text>();
        ui.Box(panel.GameObject, "hidden", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>().Enabled = false;
        var closed = ui.Full(ui.CanvasObject, "closed");
        closed.GameObject.AddComponent<Image>();
        closed.GameObject.SetActive(false);
        var top = ui.Box(ui.CanvasObject, "top", Vector2.One, Vector2.Zero, new Vector2(10, 10));
        top.GameObject.AddComponent<Image>();

        var drawn = ui.Ui.CollectVisible().ToArray();

        // Parents and earlier siblings come first. The title carries both an image and a text but
        // makes a single entry holding the two.
        Assert.Equal(["background", "title", "top"], drawn.Select(v => v.Element.Name));
        Assert.Equal(new Rect(-90, 10, 100, 40), drawn[1].Rect);
        Assert.NotNull(drawn[1].Image);
        Assert.Equal("FLIPSIDE", drawn[1].Text?.Value);
    }
}
