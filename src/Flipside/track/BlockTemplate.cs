using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Player;
using Flipside.Souls;

namespace Flipside.Track;

/// <summary>
/// A block template read from data: builds the block's object tree (track slabs, obstacles, soul trails, triggers) with
/// a <see cref="Block"/> on its root. Every drawable has a sprite and a tag that names its role, for the look to style.
/// </summary>
public sealed class BlockTemplate : ITemplate
{
    /// <summary>Half the thickness of the track: the running surfaces are at +/- this height.</summary>
    public const float SurfaceHeight = 0.25f;

    /// <summary>
    /// A message trigger's band above the surface: between the standing runner's bottom and top ray origins, so its side
    /// rays meet it while it runs and its downward rays still see the ground.
    /// </summary>
    public const float MessageLow = 0.25f, MessageHigh = 0.75f;

    /// <summary>Tags naming the role of each drawable piece.</summary>
    public const string PlatformTag = "Platform", ObstacleTag = "Obstacle", TriggerTag = "Trigger";

    internal BlockTemplate(string name, BlockDefinition definition, BlockType type, BlockAccess entrance, BlockAccess exit)
    {
        Name = name;
        Definition = definition;
        Type = type;
        Entrance = entrance;
        Exit = exit;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <summary>The authored data.</summary>
    public BlockDefinition Definition { get; }

    /// <summary>The block's kind.</summary>
    public BlockType Type { get; }

    /// <summary>The block's entrance.</summary>
    public BlockAccess Entrance { get; }

    /// <summary>The block's exit.</summary>
    public BlockAccess Exit { get; }

    /// <inheritdoc />
    public GameObject Build(Scene scene)
    {
        var d = Definition;
        var obstacleLayer = TrackLayers.Layer(scene.Physics, TrackLayers.Obstacle);
        var triggerLayer = TrackLayers.Layer(scene.Physics, TrackLayers.Trigger);
        var root = new GameObject(scene, Name);
        var block = root.AddComponent<Block>();
        block.BlockType = Type;
        block.Entrance = Entrance;
        block.Exit = Exit;
        block.Difficulty = d.Difficulty;
        if (d.ColorMix)
        {
            root.AddComponent<ColorMixTrigger>();
        }

        foreach (var slab in d.Track)
        {
            var o = new GameObject(scene, "Platform", root) { Tag = PlatformTag };
            o.Transform.LocalPosition = new Vector3((slab.From + slab.To) * 0.5f, 0f, 0f);
            var size = new Vector2(slab.To - slab.From, 2f * SurfaceHeight);
            o.AddComponent<BoxCollider2D>().Size = size;
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.Rectangle;
            sprite.Size = size;
            sprite.SortingOrder = 0;
        }

        foreach (var ob in d.Obstacles)
        {
            var sign = SideSign(ob.Side);
            var near = SurfaceHeight + ob.Lift;
            var o = new GameObject(scene, "Obstacle", root) { Tag = ObstacleTag, Layer = obstacleLayer };
            o.Transform.LocalPosition = new Vector3(ob.X + ob.Width * 0.5f, sign * (near + ob.Height * 0.5f), 0f);
            var size = new Vector2(ob.Width, ob.Height);
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = size;
            box.IsTrigger = true;
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Shape = ob.Shape == "Wall" ? SpriteShape.RoundedRectangle : SpriteShape.Triangle;
            sprite.Size = size;
            sprite.SortingOrder = 10;
            if (sign < 0f)
            {
                // Spikes point away from the surface they stand on.
                o.Transform.LocalScale = new Vector3(1f, -1f, 1f);
            }

            if (ob.Cue)
            {
                JumpCue.Build(scene, root, ob.X + (ob.Width * 0.5f), sign, ob.Width, ob.Height);
            }
        }

        foreach (var t in d.Trails)
        {
            var sign = SideSign(t.Side);
            var o = new GameObject(scene, "Soul Trail", root);
            o.Transform.LocalPosition = new Vector3(t.X, sign * SurfaceHeight, 0f);
            var trail = o.AddComponent<CoinTrail>();
            var type = t.Soul == "Dark" ? Coin.CoinType.Dark : Coin.CoinType.Light;
            trail.coinPrefab = SoulTemplates.Of(type);
            trail.coinCount = t.Count;
            trail.startPosition = Point(t.Start!, sign);
            trail.startTangent = Point(t.StartTangent!, sign);
            trail.endTangent = Point(t.EndTangent!, sign);
            trail.endPosition = Point(t.End!, sign);
            for (var i = 0; i < t.Count; i++)
            {
                var soul = scene.Instantiate(trail.coinPrefab);
                soul.SetParent(o, worldPositionStays: false);
            }

            trail.PositionCoins();
        }

        foreach (var s in d.SpeedTriggers)
        {
            var o = new GameObject(scene, "Speed Trigger", root) { Tag = TriggerTag };
            o.Transform.LocalPosition = new Vector3(s.X, 0f, 0f);
            o.AddComponent<RefreshSpeedTrigger>();
        }

        foreach (var m in d.Messages)
        {
            var sign = SideSign(m.Side);
            var o = new GameObject(scene, "Message Trigger", root) { Tag = TriggerTag, Layer = triggerLayer };
            o.Transform.LocalPosition = new Vector3(m.X + m.Width * 0.5f, sign * (SurfaceHeight + (MessageLow + MessageHigh) * 0.5f), 0f);
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(m.Width, MessageHigh - MessageLow);
            box.IsTrigger = true;
            var message = o.AddComponent<MessageTrigger>();
            message.messageText = m.Text ?? "";
            message.displayTime = m.DisplayTime;
            message.showOnEnter = m.OnEnter;
        }

        return root;
    }

    internal static float SideSign(string? side) => side == "Bottom" ? -1f : 1f;

    private static Vector3 Point(float[] p, float sign) => new(p[0], sign * p[1], 0f);
}
