using Flipside.Engine;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Look;

/// <summary>On the root of a colour-mix block: when the view passes the block, asks the mixer to blend over about the time it takes to cross it.</summary>
public sealed class ColorMixTrigger : Component
{
    /// <summary>How far behind the scroller the block's left edge must be before the blend starts, in world units.</summary>
    public const float TriggerOffset = 4f;

    /// <summary>Width of the block not counted in the blend's time, in world units.</summary>
    public const float WidthMargin = 8f;

    /// <summary>The block on the same object; its bounds decide when the trigger fires.</summary>
    public Block? block;

    /// <summary>The world scroller, whose position and speed are read.</summary>
    public GameScroller? scroller;

    /// <summary>The trigger will still fire; set each time the block is lent out.</summary>
    public bool active;

    /// <summary>The mixer asked for a blend.</summary>
    public ColorMixer? colorMixer;

    /// <summary>Arms the trigger again.</summary>
    public void ResetTrigger() => active = true;

    /// <summary>
    /// Seconds the rig needs at rollSpeed to cross width less the margin; 3 seconds when that is not a finite positive
    /// number (the glide back after a death carries the view with rollSpeed 0, and a very narrow block gives a negative time).
    /// </summary>
    public static float BlendDuration(float width, float rollSpeed)
    {
        var d = (width - WidthMargin) / rollSpeed;
        return float.IsFinite(d) && d > 0f ? d : ColorMixer.DefaultBlendTime;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        block = GetComponent<Block>();
        scroller = GameScroller.Instance;
        active = true;
        colorMixer = Scene.FindObjectOfType<ColorMixer>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        scroller ??= GameScroller.Instance;
        if (!active || block is null || scroller is null)
        {
            return;
        }

        var box = block.Bounds;
        if (box.Min.X < scroller.Transform.Position.X - TriggerOffset)
        {
            colorMixer?.Blend(BlendDuration(box.Size.X, scroller.rollSpeed));
            active = false;
        }
    }
}
