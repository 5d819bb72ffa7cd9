/*
 * Checks how a Slider keeps its value and reports changes, both when code sets Value and when the
 * pointer drags it. The value tests build a slider through MakeSlider, which also returns a list
 * filled by ValueChanged. The pointer tests build their own UiFixture, because they need a track
 * with a known rectangle, and each pointer call there steps the scene before the assertions read
 * the result.
 */
using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// The list is subscribed last, after the limits and the starting value, so it holds nothing
    /// from the setup.
    /// </summary>
    private static (Slider Slider, List<float> Heard) MakeSlider(float min, float max, float value, bool wholeNumbers = false)
    {
        var ui = new UiFixture();
        var slider = new GameObject(ui.Scene, "slider", ui.CanvasObject).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        return (slider, heard);
    }

    /// <summary>
    /// In a 0 to 10 range 12 is kept as 10, which is raised from 4 but silent from 10, where
    /// nothing changes. NaN leaves the old 4, and a reversed range still limits 12 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f, 10f, 10f, false)]
    [InlineData(0f, 10f, 10f, 7.5f, 7.5f, true)]
    [InlineData(0f, 10f, 4f, 12f, 10f, true)]
    [InlineData(0f, 10f, 10f, 12f, 10f, false)]
    [InlineData(0f, 10f, 0f, -3f, 0f, false)]
    [InlineData(0f, 10f, 4f, float.NaN, 4f, false)]
    [InlineData(10f, 0f, 4f, 12f, 10f, true)]
    public void ValueChangedIsRaisedOnlyWhenTheKeptValueChanges(float min, float max, float start, float set, float kept, bool raised)
    {
        var (slider, heard) = MakeSlider(min, max, start);

        slider.Value = set;

        Assert.Equal(kept, slider.Value);
        Assert.Equal(raised ? [kept] : [], heard);
    }

    [Fact]
    public void WholeNumbersRoundAndSetValueWithoutNotifyTellsNobody()
    {
        var (slider, heard) = MakeSlider(0f, 10f, 3f, wholeNumbers: true);
        // 3.4 rounds to the 3 already held and stays silent; 3.6 rounds to 4 and is heard.
        slider.Value = 3.4f;
        Assert.Empty(heard);
        slider.Value = 3.6f;
        slider.SetValueWithoutNotify(8f);

        Assert.Equal([4f], heard);
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void TwoSlidersThatMirrorEachOtherSettleAfterOneChange()
    {
        var (a, heardA) = MakeSlider(0f, 10f, 10f);
        var (b, heardB) = MakeSlider(0f, 10f, 10f);
        // Setting a to 6 sets b, whose handler writes 6 back to a. Since a already holds 6 it
        // raises nothing, and that ends the loop.
        a.ValueChanged += v => b.Value = v;
        b.ValueChanged += v => a.Value = v;

        a.Value = 6f;

        Assert.Equal([6f], heardA);
        Assert.Equal([6f], heardB);
        Assert.Equal(6f, b.Value);
    }

    [Fact]
    public void PressingAndDraggingSetTheValueFromThePointerAndMoveTheFillAndHandle()
    {
        var ui = new UiFixture();
        var track = ui.Box(ui.CanvasObject, "slider", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10f;
        slider.Fill = ui.Full(track.GameObject, "fill");
        slider.Handle = ui.Box(track.GameObject, "handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        // The track spans x 100 to 300, so x 150 is a quarter of the way: 0.25 × 10 = 2.5.
        ui.Down(new Vector2(150, 110));
        Assert.Equal(2.5f, slider.Value);
        ui.Move(new Vector2(250, 112));
        Assert.Equal(7.5f, slider.Value);
        Assert.Equal(new Rect(100, 100, 150, 20), slider.Fill.Rect);
        Assert.Equal(250f, slider.Handle.Rect.Center.X);
        // x 400 is past the track's end, so the value stops at 10, and the release there adds no
        // entry.
        ui.Move(new Vector2(400, 112));
        ui.Up(new Vector2(400, 112));

        Assert.Equal([2.5f, 7.5f, 10f], heard);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointerButCanBeSet()
    {
        var ui = new UiFixture();
        var track = ui.Box(ui.CanvasObject, "slider", Vector2.Zero, Vector2.Zero, new Vector2(200, 20));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;

        ui.Tap(new Vector2(100, 10));
        Assert.Equal(0f, slider.Value);
        Assert.Same(track, ui.Ui.PointerDownTarget);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, slider.Value);
    }
}
