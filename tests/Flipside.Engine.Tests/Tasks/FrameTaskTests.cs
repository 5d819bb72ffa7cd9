/*
 * Tests tasks, which are iterator routines owned by a component and resumed by the scene's steps.
 * Starting a task runs its routine to the first yield at once; later resumptions come after the
 * updates of a step and before the late updates. Routines and probe components write to one shared
 * log, routines through Note, which adds the frame number, so most tests compare the exact order
 * and frame of events. The tests also cover waiting, every listed way of ending a task, and
 * faults.
 */
namespace Flipside.Engine.Tests;

public class FrameTaskTests
{
    private const float Step = 0.01f;
    private readonly Scene scene = new(seed: 1);
    private readonly List<string> log = new();
    private readonly Probe owner;

    public FrameTaskTests()
    {
        owner = new GameObject(scene, "Owner").AddComponent(new Probe(log, "owner"));
        // Drops whatever the probe logged while it was being added, so each test starts from an
        // empty log; its Start comes later, in the first step.
        log.Clear();
    }

    /// <summary>
    /// The frame count is 0 before any step, so "t1@1" means that the note was made during the
    /// first step.
    /// </summary>
    private void Note(string what) => log.Add($"{what}@{scene.Time.FrameCount}");

    /// <summary>
    /// Needs one resumption more than it has frames to finish: with 2 it notes 0 and 1, and its end
    /// on the third run. With 0 it ends in its first run without yielding.
    /// </summary>
    private IEnumerator<Wait> Frames(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Note($"{name}{i}");
            yield return Wait.NextFrame;
        }

        Note($"{name}.end");
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            scene.Step(Step);
        }
    }

    [Fact]
    public void TheFirstStepRunsAtOnceAndTheRestAfterTheUpdatesOfEachStep()
    {
        var task = owner.StartTask(Frames("t", 2));
        Assert.Equal(new[] { "t0@0" }, log);
        Steps(3);

        Assert.Equal(
            new[] { "t0@0", "owner.Start", "owner.Update", "t1@1", "owner.LateUpdate", "owner.Update", "t.end@2", "owner.LateUpdate", "owner.Update", "owner.LateUpdate" },
            log);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void ATaskStartedDuringAStepIsNotSteppedAgainInThatStep()
    {
        owner.OnUpdate = p =>
        {
            // Clears the hook first, so that the second step's update does not start another task.
            p.OnUpdate = null;
            p.StartTask(Frames("t", 1));
        };
        Steps(2);
        // The task starts in the update of step 1, before tasks are resumed in that step. If it
        // were resumed there as well, its end would carry frame 1 instead of 2.
        Assert.Equal(new[] { "t0@1", "t.end@2" }, log.Where(l => l.StartsWith('t')));
    }

    /// <summary>
    /// A wait resumes no sooner than the next step, so zero, negative and sub-step times all give
    /// frame 1. In exact arithmetic ten steps of 0.01f come to slightly less than 0.1, yet the
    /// first case requires frame 10, so the comparison must allow for that rounding.
    /// </summary>
    [Theory]
    [InlineData(0.1, 10)]
    [InlineData(0.005, 1)]
    [InlineData(0.0, 1)]
    [InlineData(-1.0, 1)]
    public void WaitingSecondsGoesOnInTheFirstStepAtWhichThatMuchGameTimeHasPassed(double seconds, long expectedFrame)
    {
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(seconds);
            Note("resumed");
        }

        owner.StartTask(Routine());
        Steps(20);
        Assert.Equal(new[] { $"resumed@{expectedFrame}" }, log.Where(l => l.StartsWith('r')));
    }

    [Fact]
    public void WaitingForAnotherTaskGoesOnInTheStepInWhichItEnds()
    {
        var inner = owner.StartTask(Frames("inner", 3));

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            Note("outer");
            // The inner task has already ended, so this wait must not cost a step: both notes
            // carry frame 3.
            yield return Wait.For(inner);
            Note("outer.again");
        }

        owner.StartTask(Outer());
        Steps(5);
        Assert.Equal(new[] { "inner0@0", "inner1@1", "inner2@2", "inner.end@3", "outer@3", "outer.again@3" }, log.Where(l => !l.StartsWith("owner")));
    }

    [Fact]
    public void WaitingForARoutineRunsItAsATaskOfTheSameOwner()
    {
        IEnumerator<Wait> Outer()
        {
            Note("outer");
            yield return Wait.For(Frames("nested", 1));
            Note("outer.end");
        }

        owner.StartTask(Outer());
        // The nested routine is already running as a second task before any step, because the
        // outer one reached its wait inside StartTask.
        Assert.Equal(2, scene.Tasks.RunningCount);
        Steps(2);
        Assert.Equal(new[] { "outer@0", "nested0@0", "nested.end@1", "outer.end@1" }, log.Where(l => !l.StartsWith("owner")));
    }

    /// <summary>
    /// The ways a task can be ended from outside its routine. Public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        StoppedByHandle,
        StopAllTasks,
        OwnerDeactivated,
        ParentDeactivated,
        OwnerDestroyed,
    }

    /// <summary>
    /// The ending comes between steps, at frame 1. Four ways take effect inside the call, so the
    /// waiter resumes at frame 1 and the victim takes no further step. With destruction the victim
    /// still notes v2 in step 2, and the waiter follows in that same frame.
    /// </summary>
    [Theory]
    [InlineData(Ending.StoppedByHandle, 1, 0)]
    [InlineData(Ending.StopAllTasks, 1, 0)]
    [InlineData(Ending.OwnerDeactivated, 1, 0)]
    [InlineData(Ending.ParentDeactivated, 1, 0)]
    [InlineData(Ending.OwnerDestroyed, 2, 1)]
    public void ATaskEndsWhenStoppedOrWhenItsOwnerIsDeactivatedOrDestroyedAndItsWaitersGoOn(Ending ending, long waiterFrame, int stepsBeforeTheEnd)
    {
        var parent = new GameObject(scene, "Parent");
        var victim = new GameObject(scene, "Victim", parent).AddComponent(new Probe(log, "victim"));
        // Stands on an object of its own, outside the parent, so that none of the endings stops
        // the tasks that do the observing.
        var watcher = new GameObject(scene, "Watcher").AddComponent(new Probe(log, "watcher"));

        IEnumerator<Wait> Doomed()
        {
            try
            {
                // Never finishes by itself, so the finally block below runs only if ending the
                // task disposes the routine.
                for (var i = 0; ; i++)
                {
                    Note($"v{i}");
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                // Clean-up that starts work elsewhere must not upset the ending, whichever way it comes.
                watcher.StartTask(Frames("cleanup", 0));
            }
        }

        var task = victim.StartTask(Doomed());

        IEnumerator<Wait> Watch()
        {
            yield return Wait.For(task);
            Note("waiter");
        }

        watcher.StartTask(Watch());
        Steps(1);
        // Removes the notes of frames 0 and 1, so that what is counted below happened after the
        // ending.
        log.Clear();

        switch (ending)
        {
            case Ending.StoppedByHandle:
                victim.StopTask(task);
                break;
            case Ending.StopAllTasks:
                victim.StopAllTasks();
                break;
            case Ending.OwnerDeactivated:
                victim.GameObject.SetActive(false);
                break;
            case Ending.ParentDeactivated:
                parent.SetActive(false);
                break;
            case Ending.OwnerDestroyed:
                scene.Destroy(victim.GameObject);
                break;
        }

        Steps(2);
        Assert.False(task.IsRunning);
        Assert.Equal(new[] { $"waiter@{waiterFrame}" }, log.Where(l => l.StartsWith("waiter@")));
        Assert.Equal(new[] { $"cleanup.end@{waiterFrame}" }, log.Where(l => l.StartsWith("cleanup")));
        // Destruction waits for the end of the step, so the doomed task still takes that step.
        Assert.Equal(stepsBeforeTheEnd, log.Count(l => l.StartsWith('v') && !l.StartsWith("victim")));
    }

    [Fact]
    public void ATaskThatStopsItselfOrSwitchesOffItsOwnObjectEndsCleanly()
    {
        FrameTask? self = null;

        IEnumerator<Wait> StopsItself()
        {
            // The first run takes place inside StartTask, before its result is assigned to self,
            // so the routine has to yield once before it can use the handle.
            yield return Wait.NextFrame;
            self!.Stop();
            // Stop does not interrupt running code: the routine goes on to its next yield and is
            // not resumed after it.
            Note("after.stop");
            yield return Wait.NextFrame;
            Note("never");
        }

        IEnumerator<Wait> HidesItsObject()
        {
            try
            {
                yield return Wait.NextFrame;
                // The task is ended while its routine is still executing, so the finally block has
                // to wait until the next yield is reached; the log shows it running in that same
                // step.
                owner.GameObject.SetActive(false);
                yield return Wait.NextFrame;
                Note("never");
            }
            finally
            {
                Note("cleanup");
            }
        }

        self = owner.StartTask(StopsItself());
        var hiding = owner.StartTask(HidesItsObject());
        Steps(3);

        // Entries with a frame come from Note; the probe's own entries have no "@" and are left
        // out.
        Assert.Equal(new[] { "after.stop@1", "cleanup@1" }, log.Where(l => l.Contains('@')));
        Assert.False(self.IsRunning);
        Assert.False(hiding.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailingRoutineEndsItsTaskAndWakesItsWaitersAndUnderTestFailsTheStepOnceTheStepIsDone(bool strict)
    {
        // In the strict case this is null, which a using declaration accepts and ignores, and the
        // fault then surfaces from the step.
        using var tolerated = strict ? null : Faults.Tolerate();
        IEnumerator<Wait> Fails()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }

        var failing = owner.StartTask(Fails());

        IEnumerator<Wait> Waits()
        {
            yield return Wait.For(failing);
            Note("waiter");
        }

        owner.StartTask(Waits());
        if (strict)
        {
            var e = Assert.Throws<CaughtFaultException>(() => Steps(1));
            Assert.Equal("boom", Assert.Single(e.InnerExceptions).Message);
        }
        else
        {
            Steps(1);
        }

        // A further step must run normally, and in the strict case must not report the same fault
        // again.
        Steps(1);

        Assert.False(failing.IsRunning);
        // Frame 1 is the step that failed, so the waiter was resumed there before the exception
        // left the step.
        Assert.Contains("waiter@1", log);
    }

    [Fact]
    public void UnderTestARoutineThatFailsInItsFirstStepFailsItsStarter()
    {
        IEnumerator<Wait> FailsAtOnce()
        {
            throw new InvalidOperationException("boom");
#pragma warning disable CS0162 // The routine must be an iterator.
            yield break;
#pragma warning restore CS0162
        }

        // The first run happens inside StartTask, so the fault reaches the caller directly; the
        // step after it must not throw again.
        Assert.Throws<CaughtFaultException>(() => owner.StartTask(FailsAtOnce()));
        Steps(1);
    }

    [Fact]
    public void ATaskCannotStartOnAnInactiveOwner()
    {
        owner.GameObject.SetActive(false);
        // An inactive owner yields a handle that has already ended, not an exception, and the
        // routine's first run is skipped.
        var task = owner.StartTask(Frames("t", 1));
        Assert.False(task.IsRunning);
        Assert.DoesNotContain(log, l => l.StartsWith('t'));
    }

    [Fact]
    public void TasksStepInTheOrderTheyWereStarted()
    {
        owner.StartTask(Frames("a", 2));
        owner.StartTask(Frames("b", 2));
        Steps(2);
        Assert.Equal(new[] { "a0@0", "b0@0", "a1@1", "b1@1", "a.end@2", "b.end@2" }, log.Where(l => !l.StartsWith("owner")));
    }

    [Fact]
    public void TheCurrentSceneIsSetWhileATaskStepsEvenOutsideAStep()
    {
        Scene? seen = null;

        IEnumerator<Wait> Routine()
        {
            seen = Scene.Current;
            yield break;
        }

        owner.StartTask(Routine());
        Assert.Same(scene, seen);
        // Starting a task sets the current scene just for the routine's run and restores it
        // afterwards.
        Assert.Null(Scene.Current);
    }
}
