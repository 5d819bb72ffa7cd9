/*
 * Checks the Update pass when components are switched off and on between steps or in the middle of
 * one. Each test parks or toggles a probe and then compares the Update entries of the shared log,
 * where a lost, doubled or misplaced component shows up.
 */
namespace Flipside.Engine.Tests;

public class StepPassTests
{
    private readonly Scene scene = new(seed: 1);
    private readonly List<string> log = new();

    private Probe Make(string id) => new GameObject(scene, id).AddComponent(new Probe(log, id));

    /// <summary>
    /// The leading dot matters: "a.LateUpdate" also ends in "Update" but not in ".Update", so it is
    /// left out.
    /// </summary>
    private string[] Updates() => log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AParkedComponentIsSkippedAndOnItsReturnUpdatesInCreationOrderAgain()
    {
        var a = Make("a");
        Make("b");
        Make("c");
        scene.Step(0.01f);

        a.GameObject.SetActive(false);
        log.Clear();
        scene.Step(0.01f);
        Assert.Equal(new[] { "b.Update", "c.Update" }, Updates());

        a.GameObject.SetActive(true);
        log.Clear();
        scene.Step(0.01f);
        scene.Step(0.01f);
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "a.Update", "b.Update", "c.Update" }, Updates());
    }

    [Theory]
    [InlineData("a", new[] { "b.Update", "c.Update" })]
    [InlineData("c", new[] { "a.Update", "b.Update", "c.Update" })]
    public void AComponentSwitchedBackOnDuringThePassUpdatesInThatStepOnlyWhenItComesLater(string parked, string[] expected)
    {
        var probes = new[] { Make("a"), Make("b"), Make("c") }.ToDictionary(p => p.Id);
        scene.Step(0.01f);
        probes[parked].GameObject.SetActive(false);
        scene.Step(0.01f);
        scene.Step(0.01f);

        // When "b" runs, the pass has gone by the place of "a" but not that of "c". So "a" has to
        // wait for the next step, while "c" still updates in this one.
        probes["b"].OnUpdate = _ => probes[parked].GameObject.SetActive(true);
        log.Clear();
        scene.Step(0.01f);
        Assert.Equal(expected, Updates());
    }

    [Fact]
    public void SwitchingOffAndOnWithinOneStepNeitherLosesNorDoublesAComponent()
    {
        var a = Make("a");
        var b = Make("b");
        scene.Step(0.01f);

        // "b" leaves and returns twice before its turn, once by its own flag and once through its
        // object. It must still update exactly once in each step, after "a".
        a.OnUpdate = _ =>
        {
            b.Enabled = false;
            b.Enabled = true;
            b.GameObject.SetActive(false);
            b.GameObject.SetActive(true);
        };
        log.Clear();
        scene.Step(0.01f);
        a.OnUpdate = null;
        scene.Step(0.01f);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.Update", "b.Update" }, Updates());
    }
}
