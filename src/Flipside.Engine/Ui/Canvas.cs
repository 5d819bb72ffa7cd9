using System.Numerics;

namespace Flipside.Engine;

/// <summary>
/// The root of an interface tree: an element that fills the 1280 × 720 design screen unless laid out otherwise, and
/// whose descendants the interface layer draws and hit-tests. With an interface <see cref="Camera"/>, the screen shows
/// the canvas from <see cref="ViewOrigin"/>, so moving the camera sideways brings other screens of a wide canvas into view.
/// Canvases are drawn in ascending <see cref="SortingOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : RectElement
{
    /// <summary>Width of the design screen in interface pixels.</summary>
    public const float DesignWidth = 1280f;

    /// <summary>Height of the design screen in interface pixels.</summary>
    public const float DesignHeight = 720f;

    private int sortingOrder;

    /// <summary>Makes a canvas that fills the design screen.</summary>
    public Canvas() => Stretch();

    /// <summary>The design screen's size.</summary>
    public static Vector2 DesignSize => new(DesignWidth, DesignHeight);

    /// <summary>Lower orders are drawn first and lie under higher ones for the pointer.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (IsActiveAndEnabled)
            {
                Scene.Ui.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>The interface camera that looks at this canvas; its position is in canvas pixels, x right and y up.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The canvas point shown at the screen's top-left corner: the camera's (x, −y), or the origin without a camera.</summary>
    public Vector2 ViewOrigin
    {
        get
        {
            if (Camera is null)
            {
                return Vector2.Zero;
            }

            var p = Camera.Transform.Position;
            return new Vector2(p.X, -p.Y);
        }
    }

    internal int EnableSequence { get; set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Ui.AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Ui.RemoveCanvas(this);
}
