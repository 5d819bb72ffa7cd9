/*
 * Checks the spawner that lays blocks end to end ahead of the player and takes away those left
 * behind. It draws kinds from a sequence, asks the shared pool for a block of that kind whose
 * entrance fits the previous exit, and falls back to another block with a logged error when none
 * fits. Creating the spawner already lays the first blocks, so a test begins with a laid track and
 * then moves the spawner, ticks it or resets it. Blocks are 10 wide in the tests that check
 * positions, which makes the expected places easy to add up.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Tests.Track;

/// <summary>
/// Tests of one collection don't run side by side. These read the log through ErrorLog and look for
/// exact or missing errors, so lines from another test could give a false result.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public class BlockSpawnerTests
{
    // Two openings and three of each drawn kind: enough for the rewind, and every drawn kind has a block to fit every exit.
    private static ITemplate[] Set(float width = 10f) => new[]
    {
        TrackFixture.Block("Start", BlockType.Starting, width), TrackFixture.Block("Start 2", BlockType.Starting, width),
        TrackFixture.Block("Tutorial", BlockType.Tutorial, width),
        TrackFixture.Block("Rest 1", BlockType.Rest, width), TrackFixture.Block("Rest 2", BlockType.Rest, width),
        TrackFixture.Block("Rest 3", BlockType.Rest, width),
        TrackFixture.Block("Action 1", BlockType.Action, width), TrackFixture.Block("Action 2", BlockType.Action, width),
        TrackFixture.Block("Action 3", BlockType.Action, width),
        TrackFixture.Block("Mix 1", BlockType.ColorMix, width, colorMix: true), TrackFixture.Block("Mix 2", BlockType.ColorMix, width, colorMix: true),
    };

    private static BlockType[] Kinds(BlockSpawner spawner) => spawner.SpawnedBlocks.Select(b => b.BlockType).ToArray();

    [Fact]
    public void CreationLaysAStartingRestAndDrawnBlockEndToEnd()
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set(), new Vector3(-4f, 0f, 0f));

        Assert.Equal(3, spawner.SpawnedBlocks.Count);
        Assert.Equal(BlockType.Starting, spawner.SpawnedBlocks[0].BlockType);
        Assert.Equal(BlockType.Rest, spawner.SpawnedBlocks[1].BlockType);
        // The third kind is drawn by chance, so the test accepts both possible results instead of
        // relying on a seed.
        Assert.Contains(spawner.SpawnedBlocks[2].BlockType, new[] { BlockType.Rest, BlockType.Action });
        // Each block starts where the one before ends: -4, then -4 + 10 = 6, then 6 + 10 = 16.
        Assert.Equal(new[] { -4f, 6f, 16f }, spawner.SpawnedBlocks.Select(b => b.Transform.Position.X).ToArray());
        Assert.All(spawner.SpawnedBlocks, b => Assert.Same(spawner.BlockContainer, b.GameObject.Parent));
        Assert.Equal(BlockSpawner.ContainerName, spawner.BlockContainer!.Name);
        Assert.Equal(0.0847320556640625, spawner.RestBlockPRD!.RandomFactor);
    }

    [Fact]
    public void TheRestTrialsRepeatWithTheSceneSeedButDoNotReplayTheSceneGenerator()
    {
        // ToArray makes the 64 draws at once and in order. Each draw changes the generator, so a
        // lazy sequence would give other values when read again.
        bool[] Trials(PseudoRandomDistribution prd) => Enumerable.Range(0, 64).Select(_ => prd.Next()).ToArray();
        bool[] SpawnerTrials(int seed) => Trials(TrackFixture.Spawner(TrackFixture.NewScene(seed), Set()).RestBlockPRD!);

        // What the trials would be on the scene generator's own stream, after the one trial made at creation.
        var onSceneStream = new PseudoRandomDistribution(0.0847320556640625, seed: 7);
        // The spawner's own trials are read from the second one on, so this stream has to skip one
        // too. Without that, the two could differ merely by being one step apart.
        onSceneStream.Next();

        var trials = SpawnerTrials(7);
        // Builds a second scene and spawner from the same seed; equality shows that the trials
        // depend on nothing but that seed.
        Assert.Equal(trials, SpawnerTrials(7));
        Assert.NotEqual(Trials(onSceneStream), trials);
    }

    [Theory]
    [InlineData(false, new[] { BlockType.Starting, BlockType.Rest })]
    [InlineData(true, new[] { BlockType.Tutorial })]
    public void SequencesOpenThenDraw(bool tutorial, BlockType[] opening)
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set());
        var sequence = spawner.GetBlockTypeEnumerator(tutorial);
        var first = new List<BlockType>();
        // The cap of 40 ends the loop even if the sequence never does, and leaves at least 38
        // draws after the opening in which an action block should turn up.
        for (var i = 0; i < 40 && sequence.MoveNext(); i++)
        {
            first.Add(sequence.Current);
        }

        Assert.Equal(opening, first.Take(opening.Length));
        // No colour mix is expected here, because the scene's time doesn't advance while the kinds
        // are drawn and its timeout can't run out.
        Assert.All(first.Skip(opening.Length), k => Assert.Contains(k, new[] { BlockType.Rest, BlockType.Action }));
        Assert.Contains(BlockType.Action, first);
    }

    [Theory]
    [InlineData(30.5f, true)]
    [InlineData(30f, false)]
    public void TheColourMixTimerFiresOnlyOnceTheTimeoutIsExceeded(float secondsAgo, bool mixes)
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set());
        var sequence = spawner.GetBlockTypeEnumerator(tutorial: true);
        // Steps over the tutorial opening, so that the next step is the first one where the timer
        // is asked.
        sequence.MoveNext();
        var now = scene.Time.SinceLoad;
        // Sets the timer back instead of waiting: 30.5 seconds ago is over the timeout, while
        // exactly 30 is not yet.
        spawner.colorMixBlockSpawnTime = now - secondsAgo;

        sequence.MoveNext();

        Assert.Equal(mixes, sequence.Current == BlockType.ColorMix);
        // Firing restarts the timer from now; a step that doesn't fire must leave it alone, or the
        // mix would be put off forever.
        Assert.Equal(mixes ? now : now - secondsAgo, spawner.colorMixBlockSpawnTime);
        // After a mix no time has passed on the new timer, and in the other case it still stands
        // at exactly 30, so neither may give a mix now.
        sequence.MoveNext();
        Assert.NotEqual(BlockType.ColorMix, sequence.Current);
    }

    /// <summary>
    /// An exit on one side accepts an entrance on that side or on both. An exit on both sides needs
    /// an entrance on both, since the player may leave on either one and a one-sided entrance would
    /// shut out the other.
    /// </summary>
    [Theory]
    [InlineData(BlockAccess.Top, BlockAccess.Top, true)]
    [InlineData(BlockAccess.Top, BlockAccess.Both, true)]
    [InlineData(BlockAccess.Top, BlockAccess.Bottom, false)]
    [InlineData(BlockAccess.Bottom, BlockAccess.Bottom, true)]
    [InlineData(BlockAccess.Bottom, BlockAccess.Top, false)]
    [InlineData(BlockAccess.Both, BlockAccess.Both, true)]
    [InlineData(BlockAccess.Both, BlockAccess.Top, false)]
    [InlineData(BlockAccess.Both, BlockAccess.Bottom, false)]
    public void AnEntranceFitsThePreviousExit(BlockAccess previousExit, BlockAccess entrance, bool fits)
    {
        var scene = TrackFixture.NewScene();
        var templates = new[]
        {
            TrackFixture.Block("Start", BlockType.Starting, exit: previousExit), TrackFixture.Block("Rest", BlockType.Rest, entrance: entrance),
            TrackFixture.Block("Action", BlockType.Action), TrackFixture.Block("Action B", BlockType.Action), TrackFixture.Block("Action C", BlockType.Action),
        };
        // Opened before the spawner is created, because creation lays the blocks and logs the
        // fallback.
        using var log = new ErrorLog();

        // Two blocks are enough: the start sets the exit, and the second shows whether the rest
        // block was accepted after it.
        var spawner = TrackFixture.Spawner(scene, templates, configure: s => s.blocksToSpawn = 2);

        Assert.Equal(fits ? "Rest" : "Action", spawner.SpawnedBlocks[1].Name);
        // The error must appear exactly when the rest block doesn't fit; a fitting block laid with
        // an error would fail as well.
        Assert.Equal(!fits, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "No suitable block of type Rest for Start, spawning any block!"));
    }

    [Fact]
    public void AStartingBlockFitsWhateverTheExit()
    {
        var scene = TrackFixture.NewScene();
        var templates = new[]
        {
            TrackFixture.Block("Start", BlockType.Starting, entrance: BlockAccess.Bottom, exit: BlockAccess.Top),
            TrackFixture.Block("Start B", BlockType.Starting, entrance: BlockAccess.Bottom, exit: BlockAccess.Top),
            TrackFixture.Block("Rest", BlockType.Rest), TrackFixture.Block("Action", BlockType.Action), TrackFixture.Block("Action B", BlockType.Action),
        };
        using var log = new ErrorLog();
        var spawner = TrackFixture.Spawner(scene, templates, configure: s => s.blocksToSpawn = 1);

        // The first start block is still laid, so the reset has to use the other one. Its bottom
        // entrance doesn't match the top exit before it, yet it must be laid without the fallback
        // error.
        spawner.BeginReset(tutorial: false);

        Assert.Equal(BlockType.Starting, spawner.SpawnedBlocks[^1].BlockType);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ABlockEndingExactlyAtTheSpawnerStaysAndOneBehindIsReplaced()
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set());
        var destroyed = 0;
        spawner.BlockDestroyed += () => destroyed++;
        var oldest = spawner.SpawnedBlocks[0];

        // The oldest block covers 0 to 10. A spawner at exactly 10 has not passed it, and 10.01 is
        // the first position tried that has.
        spawner.Transform.Position = new Vector3(10f, 0f, 0f);
        spawner.Tick();
        Assert.Same(oldest, spawner.SpawnedBlocks[0]);
        Assert.Equal(0, destroyed);

        spawner.Transform.Position = new Vector3(10.01f, 0f, 0f);
        spawner.Tick();
        Assert.NotSame(oldest, spawner.SpawnedBlocks[0]);
        Assert.Equal(1, destroyed);
        Assert.Equal(3, spawner.SpawnedBlocks.Count);
        // The replacement goes after the last block, which starts at 20 and is 10 wide, so it
        // starts at 30.
        Assert.Equal(30f, spawner.SpawnedBlocks[^1].Transform.Position.X);
        Assert.False(oldest.GameObject.ActiveSelf);
    }

    [Fact]
    public void BeginResetLaysAFreshOpeningAfterTheKeptBlocksAndEndResetBringsItBack()
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set());
        var third = spawner.SpawnedBlocks[2];

        var offset = spawner.BeginReset(tutorial: false);

        // Of the blocks at 0, 10 and 20 the first two are kept. They end at 20, which is where the
        // new opening starts and how far it must later be moved back.
        Assert.Equal(20f, offset);
        Assert.Equal(5, spawner.SpawnedBlocks.Count);
        // Looks at the two kept blocks alone, because the third went back to the pool and may
        // rightly be drawn again for the new opening.
        Assert.DoesNotContain(third, spawner.SpawnedBlocks.Take(2));
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, spawner.SpawnedBlocks.Select(b => b.Transform.Position.X).ToArray());
        Assert.Equal(BlockType.Starting, spawner.SpawnedBlocks[2].BlockType);
        var opening = spawner.SpawnedBlocks.Skip(2).ToArray();

        spawner.EndReset();

        // The same three objects must remain in the same order; EndReset drops the two kept blocks
        // and shifts the rest back by 20, and lays nothing new.
        Assert.Equal(opening, spawner.SpawnedBlocks);
        Assert.Equal(new[] { 0f, 10f, 20f }, spawner.SpawnedBlocks.Select(b => b.Transform.Position.X).ToArray());
        Assert.All(spawner.SpawnedBlocks, b => Assert.Equal(0f, b.Transform.Position.Y));
    }

    [Fact]
    public void SetupWithTheTutorialLaysTheTutorialFirstAtTheContainer()
    {
        var scene = TrackFixture.NewScene();
        var spawner = TrackFixture.Spawner(scene, Set(), new Vector3(-2f, 0f, 0f));

        // The spawner laid a normal opening when it was created, so this also checks that a new
        // setup starts over at the container and doesn't add to the old track.
        spawner.Setup(tutorial: true);

        Assert.Equal(BlockType.Tutorial, spawner.SpawnedBlocks[0].BlockType);
        Assert.Equal(-2f, spawner.SpawnedBlocks[0].Transform.Position.X);
        Assert.Equal(3, spawner.SpawnedBlocks.Count);
        // Of the 11 templates 3 are laid, which leaves 8. A lower count would mean that the first
        // opening was not returned to the pool.
        Assert.Equal(8, BlockPool.Instance!.BlockCount);
    }

    [Fact]
    public void NoFittingBlockLogsTheFallbackAndLaysTheFrontBlock()
    {
        var scene = TrackFixture.NewScene();
        var templates = new[]
        {
            TrackFixture.Block("Start", BlockType.Starting), TrackFixture.Block("Rest", BlockType.Rest),
            TrackFixture.Block("Other", BlockType.Action), TrackFixture.Block("Other B", BlockType.Action), TrackFixture.Block("Other C", BlockType.Action),
        };
        using var log = new ErrorLog();
        var spawner = TrackFixture.Spawner(scene, templates, configure: s => s.blocksToSpawn = 2);

        // The set has no tutorial block, so the first request can't be met. The message says
        // "none" because setup has cleared the track and no block comes before it.
        spawner.Setup(tutorial: true);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "No suitable block of type Tutorial for none, spawning any block!");
        Assert.Equal(2, spawner.SpawnedBlocks.Count);
    }

    [Fact]
    public void AnEmptyPoolIsLoggedAndTriedAgainOnTheNextTick()
    {
        var scene = TrackFixture.NewScene();
        var templates = new[] { TrackFixture.Block("Start", BlockType.Starting), TrackFixture.Block("Rest", BlockType.Rest) };
        using var log = new ErrorLog();
        var spawner = TrackFixture.Spawner(scene, templates);
        // Counts afresh on each call, so the same function gives the total before and after the
        // tick.
        int Errors() => log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("No block left in the pool to lay after Rest"));

        Assert.Equal(2, spawner.SpawnedBlocks.Count);
        // Two templates can't fill three places. Creation must stop after one failed try, keeping
        // the two laid blocks, and not loop or throw.
        Assert.Equal(1, Errors());

        spawner.Tick();

        Assert.Equal(2, spawner.SpawnedBlocks.Count);
        // One more error for one more tick shows that the spawner tries again each time and
        // doesn't give up after the first failure.
        Assert.Equal(2, Errors());
    }
}
