using System.Numerics;

namespace Flipside.Engine.Tests.Ui;

/// <summary>A scene with one canvas, helpers to add elements and to drive the pointer one step at a time.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Scene = new Scene(1);
        CanvasObject = new GameObject(Scene, "Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Scene Scene { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => Scene.Ui;

    /// <summary>A child element placed by one anchor-and-pivot point, a position and a size.</summary>
    public RectElement Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var element = new GameObject(Scene, name, parent).AddComponent<RectElement>();
        element.Place(anchor, position, size);
        return element;
    }

    /// <summary>A child element that fills its parent.</summary>
    public RectElement Full(GameObject parent, string name)
    {
        var element = new GameObject(Scene, name, parent).AddComponent<RectElement>();
        element.Stretch();
        return element;
    }

    public void Step() => Scene.Step(1f / 120f);

    public void Tap(Vector2 p)
    {
        Scene.Input.PushTap(p);
        Step();
    }

    public void Down(Vector2 p)
    {
        Scene.Input.PushPointerDown(p);
        Step();
    }

    public void Move(Vector2 p)
    {
        Scene.Input.PushPointerMove(p);
        Step();
    }

    public void Up(Vector2 p)
    {
        Scene.Input.PushPointerUp(p);
        Step();
    }
}
