/*
 * Covers the tree of scene objects: activity inherited from ancestors, transforms combined through
 * parents, re-parenting, lookups by type, and templates that build whole trees. Most tests build a
 * small hierarchy, change one link or flag, and read the result back from the objects. Those
 * concerned with waking or enabling use probes that write to the shared log.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class SceneObjectTests
{
    private readonly Scene scene = new(seed: 1);
    private readonly List<string> log = new();

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// A second empty type lets the lookups show that they match on type: a search for one must not
    /// return the other.
    /// </summary>
    private sealed class OtherMarker : Component
    {
    }

    [Fact]
    public void ActivityInTheHierarchyNeedsEveryAncestorActive()
    {
        var root = new GameObject(scene, "Root");
        var middle = new GameObject(scene, "Middle", root);
        var leaf = new GameObject(scene, "Leaf", middle);

        middle.SetActive(false);
        Assert.Equal((true, false, false), (root.ActiveInHierarchy, middle.ActiveInHierarchy, leaf.ActiveInHierarchy));
        Assert.True(leaf.ActiveSelf);

        // The leaf's own flag is now off, so switching the middle object back on must not bring
        // the leaf with it.
        leaf.SetActive(false);
        middle.SetActive(true);
        Assert.Equal((true, false), (middle.ActiveInHierarchy, leaf.ActiveInHierarchy));
        Assert.Equal(new[] { middle }, root.Children);
        Assert.Same(root, middle.Parent);
        Assert.Equal("Untagged", leaf.Tag);
    }

    [Fact]
    public void WorldPositionAndScaleComeThroughTheParents()
    {
        var root = new GameObject(scene, "Root");
        root.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        root.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var child = new GameObject(scene, "Child", root);
        child.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        child.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var grandchild = new GameObject(scene, "Grandchild", child);
        grandchild.Transform.LocalPosition = new Vector3(2f, 1f, 0f);

        // Each offset is scaled by the parent's world scale and added to its position. Child: 10 +
        // 2·1 = 12 and 0 + 3·1 = 3. Its world scale is (2·0.5, 3·2) = (1, 6), so the grandchild
        // lies at 12 + 1·2 = 14 and 3 + 6·1 = 9.
        Assert.Equal(new Vector3(12f, 3f, 0f), child.Transform.Position);
        Assert.Equal(new Vector3(14f, 9f, 0f), grandchild.Transform.Position);
        Assert.Equal(new Vector3(1f, 6f, 1f), grandchild.Transform.LossyScale);

        // Writing a world position is converted back into a local one. The target is the child's
        // own position, so the local offset must come out as zero.
        grandchild.Transform.Position = new Vector3(12f, 3f, 0f);
        Assert.Equal(Vector3.Zero, grandchild.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReParentingKeepsTheWorldPositionUnlessToldOtherwise(bool worldPositionStays)
    {
        var a = new GameObject(scene, "A");
        a.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        var b = new GameObject(scene, "B");
        b.Transform.LocalPosition = new Vector3(-1f, 2f, 0f);
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var moving = new GameObject(scene, "Moving", a);
        moving.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // The world position starts as (5 + 1, 5 + 0) = (6, 5). When it stays, the local position
        // has to change to fit B. When it does not, the local (1, 0) is kept and read under B,
        // giving -1 + 2·1 = 1 and 2 + 2·0 = 2.
        moving.SetParent(b, worldPositionStays);

        Assert.Same(b, moving.Parent);
        Assert.DoesNotContain(moving, a.Children);
        Assert.Equal(worldPositionStays ? new Vector3(6f, 5f, 0f) : new Vector3(1f, 2f, 0f), moving.Transform.Position);

        // Without the second argument the world position is kept, so both cases expect the same
        // position as before the detachment.
        moving.SetParent(null);
        Assert.Contains(moving, scene.Roots);
        Assert.Equal(worldPositionStays ? new Vector3(6f, 5f, 0f) : new Vector3(1f, 2f, 0f), moving.Transform.Position);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var root = new GameObject(scene, "Root");
        var child = new GameObject(scene, "Child", root);
        // The refusal must leave the tree as it was, which is why the root's parent is checked
        // afterwards.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Null(root.Parent);
    }

    [Fact]
    public void MovingAnActiveObjectUnderAnInactiveParentDisablesIt()
    {
        var hidden = new GameObject(scene, "Hidden");
        hidden.SetActive(false);
        var obj = new GameObject(scene, "Obj");
        obj.AddComponent(new Probe(log, "a"));

        // Moving under an inactive parent acts like a deactivation and moving out like an
        // activation. Awake is not repeated.
        obj.SetParent(hidden);
        obj.SetParent(null);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, log);
    }

    [Fact]
    public void FindByTypeSkipsInactiveObjectsAndDestroyedComponentsUnlessAsked()
    {
        // The hidden marker is made first, so a search that forgot to skip inactive objects would
        // return it instead of the visible one.
        var hidden = new GameObject(scene, "Hidden");
        var first = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var visible = new GameObject(scene, "Visible").AddComponent<Marker>();

        Assert.Same(visible, scene.FindObjectOfType<Marker>());
        Assert.Same(first, scene.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Null(scene.FindObjectOfType<OtherMarker>());

        // Destruction happens within the step. After it the only marker left is on the hidden
        // object, so the default search finds nothing.
        scene.Destroy(visible.GameObject);
        scene.Step(0.01f);
        Assert.Null(scene.FindObjectOfType<Marker>());
    }

    [Fact]
    public void LookupsOnAncestorsAndDescendantsSeeActiveObjectsOnlyUnlessAsked()
    {
        var root = new GameObject(scene, "Root");
        var rootMarker = root.AddComponent<Marker>();
        var middle = new GameObject(scene, "Middle", root);
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = new GameObject(scene, "Leaf", middle);
        var leafMarker = leaf.AddComponent<OtherMarker>();
        var sibling = new GameObject(scene, "Sibling", root);
        var siblingMarker = sibling.AddComponent<OtherMarker>();

        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>());
        // The upward search begins at the object itself, so the root finds its own marker.
        Assert.Same(rootMarker, root.GetComponentInParent<Marker>());
        Assert.Same(leafMarker, root.GetComponentInChildren<OtherMarker>());
        Assert.Equal(new[] { leafMarker, siblingMarker }, root.GetComponentsInChildren<OtherMarker>());
        // GetComponent looks at one object only: the OtherMarker on the leaf below does not count.
        Assert.Null(middle.GetComponent<OtherMarker>());

        // This makes the leaf inactive in the hierarchy too, although its own flag is still on.
        middle.SetActive(false);
        Assert.Same(siblingMarker, root.GetComponentInChildren<OtherMarker>());
        Assert.Equal(new[] { siblingMarker }, root.GetComponentsInChildren<OtherMarker>());
        Assert.Equal(new[] { leafMarker, siblingMarker }, root.GetComponentsInChildren<OtherMarker>(includeInactive: true));
        // The search passes over the inactive middle object and goes on to the root; it does not
        // stop there or return null.
        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(leaf, root.FindDescendant("Leaf"));
    }

    [Fact]
    public void ATemplateBuildsAFreshTreeCarryingItsNameAndWakesItOnceComplete()
    {
        var childFoundAtAwake = new List<bool>();
        var template = new Template("Soul", s =>
        {
            // The template replaces this name with its own, so both instances are expected to be
            // called "Soul".
            var root = new GameObject(s, "whatever");
            var probe = root.AddComponent(new Probe(log, "root"));
            // The hook is set after AddComponent and still fires, which works only because waking
            // waits until the builder has returned. By then "Glow" exists, so the lookup gives
            // true for both instances.
            probe.OnAwake = p => childFoundAtAwake.Add(p.GameObject.GetComponentInChildren<Marker>() is not null);
            new GameObject(s, "Glow", root).AddComponent<Marker>();
            return root;
        });
        var parent = new GameObject(scene, "Pool");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);

        var first = scene.Instantiate(template);
        // The position given is a world position: the instance ends up at (3, 4, 0) although its
        // parent stands at x = 100.
        var second = scene.Instantiate(template, parent, new Vector3(3f, 4f, 0f));

        Assert.Equal(("Soul", "Soul"), (first.Name, second.Name));
        Assert.NotSame(first, second);
        Assert.NotSame(first.Children[0], second.Children[0]);
        Assert.Equal(new[] { true, true }, childFoundAtAwake);
        Assert.Same(parent, second.Parent);
        Assert.Equal(new Vector3(3f, 4f, 0f), second.Transform.Position);
        Assert.Contains(first, scene.Roots);
        Assert.DoesNotContain(second, scene.Roots);
    }
}
