using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Souls;
using Flipside.Track;

namespace Flipside.Tests.Track;

/// <summary>Small scenes of code-built blocks for the track tests; clears the game's statics before each scene.</summary>
internal static class TrackFixture
{
    public static Scene NewScene(int seed = 7)
    {
        GameStatics.Reset();
        var scene = new Scene(seed);
        TrackLayers.Ensure(scene.Physics);
        return scene;
    }

    /// <summary>A block template: one slab of the given width from its origin, of a kind and with its sides.</summary>
    public static ITemplate Block(string name, BlockType type, float width = 10f, BlockAccess entrance = BlockAccess.Both,
        BlockAccess exit = BlockAccess.Both, bool colorMix = false, int trailCount = 0) =>
        new Template(name, scene =>
        {
            var root = new GameObject(scene, name);
            var block = root.AddComponent<Block>();
            block.BlockType = type;
            block.Entrance = entrance;
            block.Exit = exit;
            var slab = new GameObject(scene, "Platform", root);
            slab.Transform.LocalPosition = new Vector3(width * 0.5f, 0f, 0f);
            slab.AddComponent<BoxCollider2D>().Size = new Vector2(width, 0.5f);
            if (colorMix)
            {
                root.AddComponent<ColorMixTrigger>();
            }

            if (trailCount > 0)
            {
                var trail = new GameObject(scene, "Soul Trail", root).AddComponent<CoinTrail>();
                trail.coinPrefab = SoulTemplates.Light;
                trail.coinCount = trailCount;
            }

            return root;
        });

    /// <summary>A spawner made inside one batch, so its settings are in place before it wakes.</summary>
    public static BlockSpawner Spawner(Scene scene, ITemplate[] prefabs, Vector3? position = null, Action<BlockSpawner>? configure = null)
    {
        using (scene.BeginBatch())
        {
            var o = new GameObject(scene, "Spawner");
            o.Transform.Position = position ?? Vector3.Zero;
            var spawner = o.AddComponent<BlockSpawner>();
            spawner.BlockPrefabs = prefabs;
            configure?.Invoke(spawner);
            return spawner;
        }
    }
}
