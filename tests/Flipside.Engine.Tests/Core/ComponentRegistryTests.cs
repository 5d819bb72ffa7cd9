/*
 * Checks that a component registry lists, counts and indexes its members in joining order. The
 * same adds and removals are made on a plain list, which serves as the model for the final
 * comparison.
 */
namespace Flipside.Engine.Tests;

public class ComponentRegistryTests
{
    private sealed class Item : Component
    {
    }

    [Fact]
    public void MembersKeepTheirJoiningOrderThroughRemovalsCompactionAndRejoining()
    {
        var scene = new Scene(seed: 1);
        var registry = new ComponentRegistry<Item>();
        var items = Enumerable.Range(0, 200).Select(i => new GameObject(scene, $"i{i}").AddComponent<Item>()).ToList();
        var expected = new List<Item>();
        foreach (var item in items)
        {
            Assert.True(registry.Add(item));
            expected.Add(item);
        }

        Assert.False(registry.Add(items[3]));

        // Enough removals to force several compactions, then some of them back at the end.
        for (var i = 0; i < items.Count; i += 3)
        {
            Assert.True(registry.Remove(items[i]));
            expected.Remove(items[i]);
        }

        Assert.False(registry.Remove(items[0]));
        // Indices 0, 3 up to 27 rejoin, ten items. The loop above removed 67 of 200, so 133 + 10 =
        // 143 members are expected, the returned ones last. Item 33 was removed and stays out.
        for (var i = 0; i < 30; i += 3)
        {
            registry.Add(items[i]);
            expected.Add(items[i]);
        }

        Assert.Equal(expected.Count, registry.Count);
        Assert.Equal(expected, registry.ToList());
        Assert.All(expected, x => Assert.True(registry.Contains(x)));
        Assert.False(registry.Contains(items[33]));
        Assert.Equal(expected[5], registry[5]);
    }
}
