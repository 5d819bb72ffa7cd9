using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Bench;

/// <summary>
/// Lending a block from the pool and parking it again, beside 500, 2000 or 8000 other colliders with their sprites (a
/// long track, many parked blocks). The block is a root with twelve pieces, each a box collider and a sprite, like a
/// hand-made block. The cost should not grow with the size of the world.
/// </summary>
[MemoryDiagnoser]
public class BlockSwapBenchmark
{
    private Scene scene = null!;

    /// <summary>How many other colliders the scene holds.</summary>
    [Params(500, 2000, 8000)]
    public int OtherColliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(seed: 1);
        using (scene.BeginBatch())
        {
            for (var i = 0; i < OtherColliders; i++)
            {
                var obj = new GameObject(scene, $"Other {i}");
                obj.Transform.LocalPosition = new Vector3(i * 0.5f, (i % 5) - 2f, 0f);
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
                obj.AddComponent<SpriteRenderer>();
            }
        }

        BlockPool.Fill([new Template("Bench Block", BuildBlock)], scene);

        // One swap beforehand, so the first measured one finds every list at its size.
        Swap();
        if (scene.Physics.ColliderCount != OtherColliders)
        {
            throw new InvalidOperationException($"The scene holds {scene.Physics.ColliderCount} colliders, not {OtherColliders}.");
        }
    }

    /// <summary>Lends the block and parks it again, then lets one step see it go.</summary>
    [Benchmark]
    public void Swap()
    {
        var block = BlockPool.GetBlock(null) ?? throw new InvalidOperationException("The pool lent nothing.");
        if (scene.Physics.ColliderCount != OtherColliders + 12)
        {
            throw new InvalidOperationException("The lent block's colliders are not in the physics world.");
        }

        BlockPool.DumpBlock(block);
        scene.Step(SceneTime.DefaultStep);
    }

    private static GameObject BuildBlock(Scene scene)
    {
        var root = new GameObject(scene, "Bench Block");
        root.AddComponent<Block>();
        for (var i = 0; i < 12; i++)
        {
            var piece = new GameObject(scene, $"Piece {i}", root) { Tag = "Platform" };
            piece.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            piece.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);
            piece.AddComponent<SpriteRenderer>();
        }

        return root;
    }
}
