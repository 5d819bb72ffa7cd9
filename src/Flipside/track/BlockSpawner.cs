using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;

namespace Flipside.Track;

/// <summary>
/// Keeps a fixed number of blocks laid ahead: hands the oldest back to the pool once it is entirely behind the spawner,
/// and lays a new one at the front, its kind drawn from an endless block-type sequence and its entrance fitting the exit
/// of the block before it. At the end of a life it lays a fresh opening ahead and later moves it back to the origin.
/// </summary>
public sealed class BlockSpawner : Component
{
    /// <summary>Name of the object that holds the laid blocks.</summary>
    public const string ContainerName = "Block Container";

    // The current game's; see GameContext.
    private static BlockSpawner? instance
    {
        get => GameContext.Current.Spawner;
        set => GameContext.Current.Spawner = value;
    }

    private readonly List<Block> spawnedBlocks = new();
    private readonly Func<Block, bool> blockTypeFilterPredicate;
    private PseudoRandomDistribution? restBlockPRD;
    private GameObject? blockContainer;
    private BlockType nextBlockType;
    private BlockAccess nextBlockEntrance;
    private IEnumerator<BlockType>? blockTypeEnumerator;
    private SharedRandom? trackRandom;

    /// <summary>Makes the spawner with its defaults.</summary>
    public BlockSpawner() => blockTypeFilterPredicate = BlockTypeFilterPredicate;

    /// <summary>Raised each time a block fell behind and was handed back, before its replacement is laid.</summary>
    public event Action? BlockDestroyed;

    /// <summary>The spawner of the scene.</summary>
    public static BlockSpawner? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Every block the track can use; the pool holds one instance of each.</summary>
    public ITemplate[] BlockPrefabs { get; set; } = Array.Empty<ITemplate>();

    /// <summary>Nominal chance, in percent, that a drawn block is a rest block.</summary>
    public float restBlockSpawnChance { get; set; } = 25f;

    /// <summary>Seconds of the scene clock after which the next block is a colour-mix block.</summary>
    public float colorMixBlockSpawnTimeout { get; set; } = 30f;

    /// <summary>Number of blocks kept laid.</summary>
    public float blocksToSpawn { get; set; } = 3f;

    /// <summary>Scene-clock time of the last colour-mix choice or of the last run start.</summary>
    public float colorMixBlockSpawnTime { get; set; }

    /// <summary>The laid blocks, oldest (leftmost) first.</summary>
    public IReadOnlyList<Block> SpawnedBlocks => spawnedBlocks;

    /// <summary>The object that holds the laid blocks; its position is the origin of the track.</summary>
    public GameObject? BlockContainer => blockContainer;

    /// <summary>Decides rest versus action.</summary>
    public PseudoRandomDistribution? RestBlockPRD => restBlockPRD;

    /// <summary>
    /// The clock of the colour-mix timer; none reads the scene clock. The run controller hands it the run's own clock,
    /// which starts at 0 with every run, so the timer's arithmetic does not depend on how long the scene has been up.
    /// </summary>
    public Func<float>? clock { get; set; }

    /// <summary>The seed of the track's own generator as the current run began (see <see cref="BeginRun"/>).</summary>
    public int TrackSeed { get; private set; }


    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        // Derived from the scene's seed, so a seeded run stays reproducible, but not equal to it: the same seed would make the
        // trials replay the draws that pick the blocks, tying each rest-or-action choice to a block choice.
        restBlockPRD = PseudoRandomDistribution.FromChance(restBlockSpawnChance * 0.01, PseudoRandomDistribution.StandardError, DistributionSeed(Scene.Random.Seed));
        blockContainer = new GameObject(Scene, ContainerName);
        blockContainer.Transform.Position = Transform.Position;
        BlockPool.Fill(BlockPrefabs, Scene);
        TrackSeed = Scene.Random.Seed;
        trackRandom = new SharedRandom(TrackSeed);
        BlockPool.UseGenerator(trackRandom);
        blockTypeEnumerator = GetBlockTypeEnumerator(false);
        while (spawnedBlocks.Count < blocksToSpawn)
        {
            if (SpawnBlock() is null)
            {
                break;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Hands back the oldest block once it is entirely behind the spawner, then lays a new one.</summary>
    public void Tick()
    {
        if (spawnedBlocks.Count == 0)
        {
            return;
        }

        if (spawnedBlocks.Count < blocksToSpawn)
        {
            // An earlier lay found the pool empty; one more try per step.
            SpawnBlock();
            return;
        }

        var oldest = spawnedBlocks[0];
        if (oldest.EndsBefore(Transform.Position.X))
        {
            spawnedBlocks.RemoveAt(0);
            BlockPool.DumpBlock(oldest);
            BlockDestroyed?.Invoke();
            SpawnBlock();
        }
    }

    /// <summary>Lays the track again from the container's position, with the tutorial sequence when asked.</summary>
    public void Setup(bool tutorial)
    {
        foreach (var block in spawnedBlocks)
        {
            BlockPool.DumpBlock(block);
        }

        spawnedBlocks.Clear();
        blockTypeEnumerator = GetBlockTypeEnumerator(tutorial);
        while (spawnedBlocks.Count < blocksToSpawn)
        {
            if (SpawnBlock() is null)
            {
                break;
            }
        }
    }

    /// <summary>Drops the newest block, lays a fresh opening after the rest and returns its x offset from the container.</summary>
    public float BeginReset(bool tutorial)
    {
        if (spawnedBlocks.Count > 0)
        {
            var newest = spawnedBlocks[^1];
            spawnedBlocks.RemoveAt(spawnedBlocks.Count - 1);
            BlockPool.DumpBlock(newest);
        }

        if (tutorial)
        {
            SpareTutorial();
        }

        var box = GetBounds();
        blockTypeEnumerator = GetBlockTypeEnumerator(tutorial);
        for (var i = 0; i < blocksToSpawn; i++)
        {
            if (SpawnBlock() is null)
            {
                break;
            }
        }

        return box.Max.X - Container.Transform.Position.X;
    }

    /// <summary>Keeps the three newest blocks and lays them again end to end from the container's position.</summary>
    public void EndReset()
    {
        while (spawnedBlocks.Count > 3)
        {
            var oldest = spawnedBlocks[0];
            spawnedBlocks.RemoveAt(0);
            BlockPool.DumpBlock(oldest);
        }

        var origin = Container.Transform.Position;
        var right = origin.X;
        foreach (var block in spawnedBlocks)
        {
            block.Transform.Position = new Vector3(right, 0f, 0f);
            right = MathF.Max(right, block.Bounds.Max.X);
        }
    }

    // A death inside the tutorial lays it again ahead while the runner still stands in the one it died in: the pool then
    // makes a second instance, which goes again at the next run's start, so the pool's draws never depend on it.
    private void SpareTutorial()
    {
        static bool IsTutorial(Block b) => b.BlockType == BlockType.Tutorial;
        var inUse = spawnedBlocks.Find(IsTutorial);
        if (inUse is null || BlockPool.CountAvailable(IsTutorial) > 0)
        {
            return;
        }

        var template = Array.Find(BlockPrefabs, t => t.Name == inUse.Name);
        if (template is not null)
        {
            BlockPool.AddTwin(template, inUse, Scene);
        }
    }

    /// <summary>Sets the colour-mix timer to the clock.</summary>
    public void ResetColorMixTimer() => colorMixBlockSpawnTime = Now;

    /// <summary>
    /// The names of the laid blocks, oldest first: with the seeds and the distribution's trial number, what a run needs
    /// to be laid again exactly.
    /// </summary>
    public string[] LaidBlockNames()
    {
        var names = new string[spawnedBlocks.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = spawnedBlocks[i].Name;
        }

        return names;
    }

    /// <summary>
    /// Lays a fresh ordinary opening with the track's generator seeded from a seed and the distribution from its first
    /// trial: the same seed lays the same blocks on every machine (the daily run).
    /// </summary>
    public void LayFresh(int seed)
    {
        // The picks depend on the pool's order as much as on the seed: both start from the same state on every machine.
        foreach (var block in spawnedBlocks)
        {
            BlockPool.DumpBlock(block);
        }

        spawnedBlocks.Clear();
        BlockPool.SortAvailable();
        trackRandom?.Reseed(seed);
        restBlockPRD?.Reseed(DistributionSeed(seed), 1);
        Setup(false);
    }

    /// <summary>
    /// Puts the track in the state a run starts from: the named blocks laid again from the container's position (each
    /// taken fresh from the pool, which is put back in its making order), the track's generator and the distribution
    /// seeded, and the block-type sequence past its opening. A live run and its replay both start through here, so both
    /// begin from the same state whatever came before. False, with the track as it was laid, when a named block is
    /// unknown or out.
    /// </summary>
    public bool BeginRun(TrackStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        foreach (var name in start.Blocks)
        {
            if (!HasTemplate(name))
            {
                return false;
            }
        }

        foreach (var block in spawnedBlocks)
        {
            BlockPool.DumpBlock(block);
        }

        spawnedBlocks.Clear();
        BlockPool.SortAvailable();
        foreach (var name in start.Blocks)
        {
            var block = BlockPool.GetBlockNamed(name);
            if (block is null)
            {
                return false;
            }

            var box = GetBounds();
            block.Transform.Position = new Vector3(box.Max.X, 0f, 0f);
            block.GameObject.SetParent(Container, worldPositionStays: true);
            spawnedBlocks.Add(block);
        }

        BlockPool.SortAvailable();
        TrackSeed = start.Seed;
        trackRandom?.Reseed(start.Seed);
        restBlockPRD?.Reseed(start.DistributionSeed, start.DistributionTry);
        blockTypeEnumerator = GetBlockTypeEnumerator(false, pastOpening: true);
        return true;
    }

    /// <summary>The track's start as it stands, for a run that begins now with a track seed.</summary>
    public TrackStart CurrentStart(int seed) =>
        new(LaidBlockNames(), seed, DistributionSeed(seed), restBlockPRD?.TryIndex ?? 1);

    private bool HasTemplate(string name)
    {
        foreach (var t in BlockPrefabs)
        {
            if (t.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private float Now => clock?.Invoke() ?? Time.SinceLoad;

    /// <summary>Lays one block flush against the right end of the laid track; null when the pool had none to give.</summary>
    internal Block? SpawnBlock()
    {
        var block = GetNextBlock();
        if (block is null)
        {
            // Every instance is out: the content rules should make this impossible; try again on a later tick.
            Log.Error($"No block left in the pool to lay after {NewestName()}; trying again next step.");
            return null;
        }

        var box = GetBounds();
        block.Transform.Position = new Vector3(box.Max.X, 0f, 0f);
        block.GameObject.SetParent(Container, worldPositionStays: true);
        spawnedBlocks.Add(block);
        return block;
    }

    /// <summary>Chooses the next block from the pool: the wanted kind with a fitting entrance, else any block with an error line.</summary>
    internal Block? GetNextBlock()
    {
        blockTypeEnumerator ??= GetBlockTypeEnumerator(false);
        blockTypeEnumerator.MoveNext();
        nextBlockType = blockTypeEnumerator.Current;
        // An opening (the start of a run or the tutorial) follows no exit: the runner starts it afresh on top.
        nextBlockEntrance = nextBlockType is BlockType.Starting or BlockType.Tutorial || spawnedBlocks.Count == 0
            ? BlockAccess.None
            : spawnedBlocks[^1].Exit;
        var block = BlockPool.GetBlock(blockTypeFilterPredicate);
        if (block is not null)
        {
            return block;
        }

        var any = BlockPool.GetBlock(null);
        if (any is not null)
        {
            Log.Error($"No suitable block of type {nextBlockType} for {NewestName()}, spawning any block!");
        }

        return any;
    }

    /// <summary>Whether a pooled block is of the wanted kind with an entrance that fits the previous exit.</summary>
    internal bool BlockTypeFilterPredicate(Block block) =>
        block.BlockType == nextBlockType
        && (nextBlockEntrance == BlockAccess.None || block.Entrance == BlockAccess.Both || block.Entrance == nextBlockEntrance);

    /// <summary>An endless block-type sequence: the opening (tutorial, or starting then rest), then drawn kinds.</summary>
    internal IEnumerator<BlockType> GetBlockTypeEnumerator(bool tutorial, bool pastOpening = false)
    {
        if (!pastOpening && tutorial)
        {
            yield return BlockType.Tutorial;
        }
        else if (!pastOpening)
        {
            yield return BlockType.Starting;
            yield return BlockType.Rest;
        }

        while (true)
        {
            var now = Now;
            if (now - colorMixBlockSpawnTime > colorMixBlockSpawnTimeout)
            {
                colorMixBlockSpawnTime = now;
                yield return BlockType.ColorMix;
            }
            else if (restBlockPRD!.Next())
            {
                yield return BlockType.Rest;
            }
            else
            {
                yield return BlockType.Action;
            }
        }
    }

    /// <summary>The box of the laid track, grown from a zero box at the container's position.</summary>
    internal Bounds2D GetBounds()
    {
        var p = Container.Transform.Position;
        var box = new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        foreach (var block in spawnedBlocks)
        {
            box = Block.Encapsulate(box, block.Bounds);
        }

        return box;
    }

    // A fixed mix of the seed (odd multiplier, then an offset): reproducible, and a different stream from the scene's.
    private static int DistributionSeed(int sceneSeed) => unchecked((int)((uint)sceneSeed * 2654435761u) + 0x3C6EF372);

    private GameObject Container => blockContainer ?? throw new InvalidOperationException("The spawner has not been created yet.");

    private string NewestName() => spawnedBlocks.Count == 0 ? "none" : spawnedBlocks[^1].Name;
}
