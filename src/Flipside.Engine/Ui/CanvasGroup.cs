namespace Flipside.Engine;

/// <summary>
/// A group-fade setting on a panel, applying to the panel and everything inside it. Groups combine down the tree:
/// the effective opacity is the product of the alphas, and input is off when any group on the way turns it off.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity from 0 to 1 (values outside are clamped; NaN is ignored).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (!float.IsNaN(value))
            {
                alpha = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Whether elements inside accept input (false: they still catch the pointer but receive no notification).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether elements inside catch the pointer at all (false: the pointer passes through to what lies below).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on the object and its ancestors is interactable.</summary>
    public static bool AllowsInput(GameObject gameObject)
    {
        for (var o = gameObject; o is not null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed && !g.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
