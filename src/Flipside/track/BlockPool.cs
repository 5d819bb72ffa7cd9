using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Souls;

namespace Flipside.Track;

/// <summary>
/// The scene's reusable block instances and parked souls: every block is made once by <see cref="Fill"/> and then lent
/// out and taken back; collected souls wait here, keyed by their template's name, until a trail asks for them.
/// All operations are class-level and work on the one <see cref="Instance"/>.
/// </summary>
public sealed class BlockPool : Component
{
    /// <summary>The scene object's name.</summary>
    public const string ObjectName = "Object Pool";

    // The current game's; see GameContext.
    private static BlockPool? instance
    {
        get => GameContext.Current.Pool;
        set => GameContext.Current.Pool = value;
    }

    private readonly Dictionary<string, Stack<Coin>> coins = new(StringComparer.Ordinal);
    private readonly List<CoinTrail> trailBuffer = new();
    private Block?[] blocks = Array.Empty<Block?>();
    private int madeCount;
    private bool hasTwins;
    private int blockCount;
    private SharedRandom? random;

    /// <summary>The pool of the current scene, or null when none is alive.</summary>
    public static BlockPool? Instance => IsLive(instance) ? instance : null;

    /// <summary>How many block instances are available.</summary>
    public int BlockCount => blockCount;

    /// <summary>The slots of the pool (available ones first).</summary>
    public IReadOnlyList<Block?> Blocks => blocks;

    /// <summary>Makes the pool's object unless a live pool exists in the scene.</summary>
    public static void CreateInstance(Scene scene)
    {
        if (IsLive(instance) && instance!.Scene == scene)
        {
            return;
        }

        var obj = new GameObject(scene, ObjectName);
        instance = obj.AddComponent<BlockPool>();
    }

    /// <summary>Makes one inactive instance of every block template, in order, as the pool's only blocks.</summary>
    public static void Fill(IReadOnlyList<ITemplate> blockPrefabs, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(blockPrefabs);
        CreateInstance(scene);
        var pool = instance!;
        pool.blockCount = blockPrefabs.Count;
        pool.madeCount = blockPrefabs.Count;
        pool.hasTwins = false;
        pool.blocks = new Block?[blockPrefabs.Count];
        for (var i = 0; i < blockPrefabs.Count; i++)
        {
            var template = blockPrefabs[i];
            var obj = scene.Instantiate(template);
            obj.Name = template.Name;
            var block = obj.GetComponent<Block>()
                ?? throw new BlockContentException(template.Name, "type", "the template builds no Block component on its root");
            obj.SetActive(false);
            obj.SetParent(pool.GameObject, worldPositionStays: true);
            block.PoolSlot = i;
            pool.blocks[i] = block;
        }
    }

    /// <summary>
    /// Lends out an available block that passes the test (chosen uniformly among those that do), or the front one without a
    /// test; null when none is available or none passes. The block is activated, its trails refilled and its colour-mix trigger armed.
    /// </summary>
    public static Block? GetBlock(Func<Block, bool>? predicate)
    {
        var pool = Instance;
        if (pool is null)
        {
            return null;
        }

        var blocks = pool.blocks;
        var n = pool.blockCount;
        int k;
        if (predicate is not null)
        {
            int i = 0, j = n - 1;
            while (i <= j)
            {
                if (predicate(blocks[i]!))
                {
                    i++;
                }
                else
                {
                    (blocks[i], blocks[j]) = (blocks[j], blocks[i]);
                    j--;
                }
            }

            if (i == 0)
            {
                return null;
            }

            k = (pool.random ?? pool.Scene.Random).Range(i);
        }
        else
        {
            if (n == 0)
            {
                return null;
            }

            k = 0;
        }

        var block = blocks[k]!;
        pool.blockCount = n - 1;
        blocks[k] = blocks[n - 1];
        blocks[n - 1] = null;

        block.GameObject.SetActive(true);
        pool.trailBuffer.Clear();
        block.GameObject.GetComponentsInChildren(pool.trailBuffer);
        foreach (var trail in pool.trailBuffer)
        {
            trail.Refill();
        }

        pool.trailBuffer.Clear();
        if (block.GetComponent<ColorMixTrigger>() is { } trigger)
        {
            trigger.active = true;
        }

        return block;
    }

    /// <summary>How many available blocks pass the test.</summary>
    public static int CountAvailable(Func<Block, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var pool = Instance;
        var count = 0;
        for (var i = 0; pool is not null && i < pool.blockCount; i++)
        {
            count += predicate(pool.blocks[i]!) ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Makes a second instance of a lent block's template and adds it to the available blocks, for the rare block needed
    /// twice at once. It takes the lent one's making slot: the next <see cref="SortAvailable"/> with both back removes one,
    /// so a run starts from the pool it was made as, whatever came before.
    /// </summary>
    public static Block AddTwin(ITemplate template, Block lent, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(lent);
        ArgumentNullException.ThrowIfNull(scene);
        var pool = Instance ?? throw new InvalidOperationException("The block pool has not been filled.");
        var obj = scene.Instantiate(template);
        obj.Name = template.Name;
        var block = obj.GetComponent<Block>()
            ?? throw new BlockContentException(template.Name, "type", "the template builds no Block component on its root");
        block.PoolSlot = lent.PoolSlot;
        obj.SetActive(false);
        obj.SetParent(pool.GameObject, worldPositionStays: true);
        Array.Resize(ref pool.blocks, pool.blocks.Length + 1);
        pool.blocks[pool.blockCount++] = block;
        pool.hasTwins = true;
        return block;
    }

    // Of two available blocks of one making slot, the later goes: the pool is back to one instance of each template.
    private static void DropTwins(BlockPool pool)
    {
        for (var i = pool.blockCount - 1; i > 0; i--)
        {
            var slot = pool.blocks[i]!.PoolSlot;
            var j = 0;
            while (j < i && pool.blocks[j]!.PoolSlot != slot)
            {
                j++;
            }

            if (j == i)
            {
                continue;
            }

            var twin = pool.blocks[i]!;
            Array.Copy(pool.blocks, i + 1, pool.blocks, i, pool.blockCount - i - 1);
            pool.blocks[--pool.blockCount] = null;
            Array.Resize(ref pool.blocks, pool.blocks.Length - 1);
            pool.Scene.Destroy(twin.GameObject);
        }

        // A twin still lent out keeps the flag until it is back.
        pool.hasTwins = pool.blocks.Length > pool.madeCount;
    }

    /// <summary>Takes a lent block back: inactive, under the pool, at the world origin, at the end of the available slots.</summary>
    public static void DumpBlock(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var pool = Instance ?? throw new InvalidOperationException("The block pool has not been filled.");
        if (pool.blockCount >= pool.blocks.Length)
        {
            throw new InvalidOperationException($"Block '{block.Name}' was handed back to a pool that holds all its blocks.");
        }

        block.GameObject.SetActive(false);
        block.GameObject.SetParent(pool.GameObject, worldPositionStays: true);
        block.Transform.Position = Vector3.Zero;
        pool.blocks[pool.blockCount++] = block;
    }

    /// <summary>
    /// Draws the random picks from a generator of the track's own instead of the scene's shared one, so that nothing
    /// else that draws (the look, the autoplayer) can change which blocks a run meets.
    /// </summary>
    public static void UseGenerator(SharedRandom generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var pool = Instance ?? throw new InvalidOperationException("The block pool has not been created.");
        pool.random = generator;
    }

    /// <summary>
    /// Puts the available blocks back in the order they were made in. The picks depend on that order, which otherwise
    /// carries the history of every lend and return; a run that starts from it can be laid again exactly.
    /// </summary>
    public static void SortAvailable()
    {
        var pool = Instance;
        if (pool is null)
        {
            return;
        }

        if (pool.hasTwins)
        {
            DropTwins(pool);
        }

        var blocks = pool.blocks;
        for (var i = 1; i < pool.blockCount; i++)
        {
            var b = blocks[i]!;
            var j = i - 1;
            while (j >= 0 && blocks[j]!.PoolSlot > b.PoolSlot)
            {
                blocks[j + 1] = blocks[j];
                j--;
            }

            blocks[j + 1] = b;
        }
    }

    /// <summary>Lends out the available block made from the template of a name, or null when it is out or unknown.</summary>
    public static Block? GetBlockNamed(string templateName)
    {
        var pool = Instance;
        if (pool is null)
        {
            return null;
        }

        for (var i = 0; i < pool.blockCount; i++)
        {
            if (pool.blocks[i]!.Name == templateName)
            {
                var name = templateName;
                return GetBlock(b => b.Name == name);
            }
        }

        return null;
    }

    /// <summary>A parked soul of the name, activated, or null when none is parked.</summary>
    public static Coin? GetCoin(string groupName)
    {
        var pool = Instance;
        if (pool is null || !pool.coins.TryGetValue(groupName, out var stack) || stack.Count == 0)
        {
            return null;
        }

        var coin = stack.Pop();
        coin.GameObject.SetActive(true);
        return coin;
    }

    /// <summary>Parks a soul under its object name: inactive, under the pool, at the world origin.</summary>
    public static void DumpCoin(Coin coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        var pool = Instance ?? throw new InvalidOperationException("The block pool has not been created.");
        if (!pool.coins.TryGetValue(coin.Name, out var stack))
        {
            stack = new Stack<Coin>();
            pool.coins[coin.Name] = stack;
        }

        coin.GameObject.SetActive(false);
        coin.GameObject.SetParent(pool.GameObject, worldPositionStays: true);
        coin.Transform.Position = Vector3.Zero;
        stack.Push(coin);
    }

    /// <summary>How many souls of a name are parked.</summary>
    public static int ParkedCoinCount(string groupName) =>
        Instance is { } pool && pool.coins.TryGetValue(groupName, out var s) ? s.Count : 0;


    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool IsLive(BlockPool? pool) => pool is not null && !pool.IsDestroyed && !pool.GameObject.IsDestroyed;
}
