using System.Numerics;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Souls;

/// <summary>
/// A row of souls of one kind laid along a cubic Bézier curve in the trail's own space; every child is a soul. Each time
/// its block is lent out it tops itself up from the pool (or with new souls) and lays them all again in child order.
/// </summary>
public sealed class CoinTrail : Component
{
    /// <summary>The soul this trail holds; its name is the pool key.</summary>
    public ITemplate? coinPrefab { get; set; }

    /// <summary>Number of souls on the curve.</summary>
    public int coinCount { get; set; }

    /// <summary>First point of the curve (P0), in the trail's space.</summary>
    public Vector3 startPosition { get; set; } = new(-1f, 0f, 0f);

    /// <summary>First control point (P1), in the trail's space.</summary>
    public Vector3 startTangent { get; set; } = new(-1f, 1f, 0f);

    /// <summary>Last point of the curve (P3), in the trail's space.</summary>
    public Vector3 endPosition { get; set; } = new(1f, 0f, 0f);

    /// <summary>Second control point (P2), in the trail's space.</summary>
    public Vector3 endTangent { get; set; } = new(1f, 1f, 0f);

    /// <summary>P0 in world space.</summary>
    public Vector3 StartPosition
    {
        get => Transform.TransformPoint(startPosition);
        set => startPosition = Transform.InverseTransformPoint(value);
    }

    /// <summary>P3 in world space.</summary>
    public Vector3 EndPosition
    {
        get => Transform.TransformPoint(endPosition);
        set => endPosition = Transform.InverseTransformPoint(value);
    }

    /// <summary>P1 in world space.</summary>
    public Vector3 StartTangent
    {
        get => Transform.TransformPoint(startTangent);
        set => startTangent = Transform.InverseTransformPoint(value);
    }

    /// <summary>P2 in world space.</summary>
    public Vector3 EndTangent
    {
        get => Transform.TransformPoint(endTangent);
        set => endTangent = Transform.InverseTransformPoint(value);
    }

    /// <summary>Tops the trail up to its count, parked souls first, then lays every soul on the curve.</summary>
    public void Refill()
    {
        var template = coinPrefab ?? throw new InvalidOperationException($"Trail '{Name}' has no soul template.");
        while (GameObject.Children.Count < coinCount)
        {
            var soul = BlockPool.GetCoin(template.Name)?.GameObject ?? Scene.Instantiate(template);
            soul.Name = template.Name;
            soul.SetParent(GameObject, worldPositionStays: true);
        }

        PositionCoins();
    }

    /// <summary>Lays child i at curve parameter i / (count − 1); a lone soul sits on the start point.</summary>
    public void PositionCoins()
    {
        var children = GameObject.Children;
        var n = Math.Min(coinCount, children.Count);
        for (var i = 0; i < n; i++)
        {
            var t = coinCount > 1 ? (float)i / (coinCount - 1) : 0f;
            children[i].Transform.LocalPosition = Bezier.Evaluate(t, startPosition, startTangent, endTangent, endPosition);
        }
    }
}
