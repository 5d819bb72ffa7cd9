using System.Numerics;

namespace Flipside.Engine;

/// <summary>Position, rotation (degrees about z) and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent's transform, or null at the root.</summary>
    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Changed();
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + localRotation : localRotation;
        set
        {
            localRotation = Parent is { } p ? value - p.Rotation : value;
            Changed();
        }
    }

    /// <summary>World scale (the product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    /// <summary>World position, derived through the parents.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set
        {
            localPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
            Changed();
        }
    }

    /// <summary>
    /// A stamp that is new whenever this transform or one of its ancestors changes (a position, scale or rotation, or a
    /// parent), so what was worked out of the world frame stays good while it holds: the colliders of a track that stands
    /// still work out their world frames once, not at every query.
    /// </summary>
    internal long FrameStamp { get; private set; }

    // The change reaches the whole subtree: every descendant's world frame moved with this one.
    internal void Changed() => Stamp(GameObject, GameObject.Scene.NextTransformStamp());

    private static void Stamp(GameObject o, long stamp)
    {
        o.Transform.FrameStamp = stamp;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Stamp(children[i], stamp);
        }
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        if (localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(localRotation * (MathF.PI / 180f));
            scaled = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        }

        var inParent = scaled + localPosition;
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        var v = inParent - localPosition;
        if (localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(-localRotation * (MathF.PI / 180f));
            v = new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
        }

        return new Vector3(
            localScale.X == 0f ? 0f : v.X / localScale.X,
            localScale.Y == 0f ? 0f : v.Y / localScale.Y,
            localScale.Z == 0f ? 0f : v.Z / localScale.Z);
    }

    /// <summary>Moves the object by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Re-parents the object; with worldPositionStays its world position is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        GameObject.SetParent(parent?.GameObject, worldPositionStays);

    /// <summary>Child count.</summary>
    public int ChildCount => GameObject.Children.Count;

    /// <summary>The child at an index.</summary>
    public Transform GetChild(int index) => GameObject.Children[index].Transform;

    /// <summary>The first direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in GameObject.Children)
        {
            if (child.Name == name)
            {
                return child.Transform;
            }
        }

        return null;
    }
}
