/*
 * Checks the pool that lends out blocks and souls in place of creating new ones. A test fills the
 * pool from templates, which sets the static instance that the lending and returning calls work
 * on, so Fill has to come before anything else. Blocks are kept packed at the front of an array
 * with a count, while returned souls are parked by name. The checks follow an object out and back:
 * which one comes, whether it is active, where it lies in the array, and what the round trip costs
 * in memory.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Souls;
using Flipside.Track;

namespace Flipside.Tests.Track;

public class BlockPoolTests
{
    /// <summary>
    /// The slots are read straight after filling, while they still match the template order. The
    /// returned references stay good in a test even after lending has reordered the array.
    /// </summary>
    private static (Scene Scene, Block A, Block B, Block C, Block D) FilledPool()
    {
        var scene = TrackFixture.NewScene();
        var templates = new[]
        {
            TrackFixture.Block("A", BlockType.Rest), TrackFixture.Block("B", BlockType.Action),
            TrackFixture.Block("C", BlockType.Action), TrackFixture.Block("D", BlockType.ColorMix, colorMix: true),
        };
        BlockPool.Fill(templates, scene);
        var b = BlockPool.Instance!.Blocks;
        return (scene, b[0]!, b[1]!, b[2]!, b[3]!);
    }

    [Fact]
    public void FillMakesOneInactiveInstancePerTemplateInOrder()
    {
        var (scene, a, b, c, d) = FilledPool();
        var pool = BlockPool.Instance!;

        Assert.Equal(4, pool.BlockCount);
        Assert.Equal(new[] { "A", "B", "C", "D" }, new[] { a.Name, b.Name, c.Name, d.Name });
        Assert.All(new[] { a, b, c, d }, x => Assert.False(x.GameObject.ActiveSelf));
        Assert.All(new[] { a, b, c, d }, x => Assert.Same(pool.GameObject, x.GameObject.Parent));
        Assert.Equal(BlockPool.ObjectName, pool.Name);
        Assert.Same(scene, pool.Scene);
    }

    [Fact]
    public void APredicateThatOnlyTheLastPassesReturnsTheLast()
    {
        var (_, _, _, _, d) = FilledPool();

        // D sits in the fourth slot, so the search has to reach the last filled one; stopping one
        // short would return null.
        Assert.Same(d, BlockPool.GetBlock(x => x.Name == "D"));
        Assert.Equal(3, BlockPool.Instance!.BlockCount);
        Assert.True(d.GameObject.ActiveSelf);
    }

    [Fact]
    public void APredicateThatNothingPassesReturnsNoneAndKeepsTheCount()
    {
        FilledPool();

        // A failed search must not lend anything: the count stays at 4, where a lent block would
        // have made it 3.
        Assert.Null(BlockPool.GetBlock(x => x.Name == "Z"));
        Assert.Equal(4, BlockPool.Instance!.BlockCount);
    }

    [Fact]
    public void WithoutAPredicateTheFrontBlockComesOutAndTheLastFillsItsSlot()
    {
        var scene = TrackFixture.NewScene();
        BlockPool.Fill(new[] { TrackFixture.Block("A", BlockType.Rest), TrackFixture.Block("B", BlockType.Rest), TrackFixture.Block("C", BlockType.Rest) }, scene);

        // From A, B, C the front block A leaves, C moves from the end into slot 0 and the count
        // drops to 2. The slot that C left is cleared, so the array holds no second reference to
        // it.
        var taken = BlockPool.GetBlock(null);

        Assert.Equal("A", taken!.Name);
        var pool = BlockPool.Instance!;
        Assert.Equal(2, pool.BlockCount);
        Assert.Equal(new[] { "C", "B" }, new[] { pool.Blocks[0]!.Name, pool.Blocks[1]!.Name });
        Assert.Null(pool.Blocks[2]);
    }

    [Fact]
    public void AnEmptyPoolGivesNoneWithOrWithoutAPredicate()
    {
        var scene = TrackFixture.NewScene();
        BlockPool.Fill(Array.Empty<ITemplate>(), scene);

        Assert.Null(BlockPool.GetBlock(null));
        // A predicate that accepts anything shows that the null comes from the pool being empty
        // and not from the search.
        Assert.Null(BlockPool.GetBlock(_ => true));
    }

    [Fact]
    public void ADumpedBlockIsAvailableAgainAtTheEndInactiveAtTheOrigin()
    {
        var (_, a, _, _, _) = FilledPool();
        var taken = BlockPool.GetBlock(x => x.Name == "A")!;
        // Moved away from the origin first, so the zero position below can only come from the
        // return.
        taken.Transform.Position = new Vector3(42f, 3f, 0f);

        BlockPool.DumpBlock(taken);

        var pool = BlockPool.Instance!;
        Assert.Equal(4, pool.BlockCount);
        // With one of four blocks out, three slots are filled, so the returned block lands in slot
        // 3.
        Assert.Same(a, pool.Blocks[3]);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void AColourMixBlockIsArmedEachTimeItIsLentOut()
    {
        var (_, _, _, _, d) = FilledPool();
        var trigger = d.GetComponent<ColorMixTrigger>()!;
        for (var i = 0; i < 2; i++)
        {
            // Disarmed by hand before the block is lent, so finding it armed afterwards proves
            // that lending did it. The second round repeats this on a block that has already been
            // out and back.
            trigger.active = false;
            Assert.Same(d, BlockPool.GetBlock(x => x.BlockType == BlockType.ColorMix));
            Assert.True(trigger.active);
            BlockPool.DumpBlock(d);
        }
    }

    [Fact]
    public void ParkedSoulsComeBackLastInFirstOut()
    {
        var scene = TrackFixture.NewScene();
        BlockPool.Fill(Array.Empty<ITemplate>(), scene);
        var x = scene.Instantiate(SoulTemplates.Light).GetComponent<Coin>()!;
        var y = scene.Instantiate(SoulTemplates.Light).GetComponent<Coin>()!;

        // Nothing is parked yet, and the pool answers null; it doesn't create a soul to meet the
        // request.
        Assert.Null(BlockPool.GetCoin("Light Soul"));
        BlockPool.DumpCoin(x);
        BlockPool.DumpCoin(y);

        Assert.False(x.GameObject.ActiveSelf);
        // x was parked before y, so y comes out first, then x, and then the pool has none left.
        Assert.Same(y, BlockPool.GetCoin("Light Soul"));
        Assert.True(y.GameObject.ActiveSelf);
        Assert.Same(x, BlockPool.GetCoin("Light Soul"));
        Assert.Null(BlockPool.GetCoin("Light Soul"));
    }

    [Fact]
    public void LendingAndReturningAllocatesNothing()
    {
        var scene = TrackFixture.NewScene();
        BlockPool.Fill(new[] { TrackFixture.Block("A", BlockType.Rest), TrackFixture.Block("B", BlockType.Action, trailCount: 3) }, scene);
        // The delegate and the list are made once, outside the measured loop, because creating
        // them on each use would itself allocate.
        Func<Block, bool> isAction = b => b.BlockType == BlockType.Action;
        var souls = new List<Coin>();

        // Each use collects the trail's souls, so the next lend refills it from the parked ones.
        void Use()
        {
            var block = BlockPool.GetBlock(isAction)!;
            souls.Clear();
            block.GameObject.GetComponentsInChildren(souls);
            // Walks the collected list and not the block's own children, so parking a soul can't
            // disturb the loop.
            foreach (var soul in souls)
            {
                BlockPool.DumpCoin(soul);
            }

            BlockPool.DumpBlock(block);
        }

        // Warms up before measuring: the first use grows the list to hold the trail's souls, and
        // the second is the first lend that refills the trail from parked ones.
        Use();
        Use();
        var objects = scene.CountObjects();
        // Counts this thread's allocations alone, so tests running on other threads don't upset
        // the exact comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Use();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(objects, scene.CountObjects());
        // The last use parked the trail's three souls again. More would mean that a lend had made
        // new ones while parked ones were waiting.
        Assert.Equal(3, BlockPool.ParkedCoinCount("Light Soul"));
    }
}
