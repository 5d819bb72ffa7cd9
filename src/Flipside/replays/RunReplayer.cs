using System.Globalization;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Replays;

/// <summary>
/// Plays a run log back in the scene: lays the logged track, gives the run the logged character and starting figures,
/// and feeds the controller the logged inputs at their steps, while the player's own input does not reach the run. It
/// runs before the run controller in every step, so an input reaches the controller in the same part of its step as the
/// recorded one did. At the fold it compares the run with the log's result.
/// </summary>
public sealed class RunReplayer : Component, IRunReplay
{
    // A log whose run does not end near its recorded end (a pause never resumed, say) is stopped this much later.
    private const int OverrunSteps = 600;

    private readonly Action foldedHandler;
    private GameController? controller;
    private RunnerController2D? runner;
    private RunLog? log;
    private Action<ReplayOutcome>? finished;
    private CharacterModifier? playerCharacter;
    private int cursor;
    private int missedBefore;
    private string? problem;
    private bool folded;
    private RunLogResult? foldedResult;

    /// <summary>Joins nothing until the scene is built.</summary>
    public RunReplayer() => foldedHandler = OnRunFolded;

    /// <summary>The log being played, or null.</summary>
    public RunLog? Playing => log;

    /// <summary>How the last replay ended, or null before the first.</summary>
    public ReplayOutcome? LastOutcome { get; private set; }

    /// <summary>The replay is held still (the host does not step the scene while it is).</summary>
    public bool Paused { get; private set; }

    /// <summary>The replay runs at double speed.</summary>
    public bool Fast { get; private set; }

    /// <summary>How fast game time passes against the wall clock while a replay plays: 0 held, 1 or 2.</summary>
    public float Rate => log is null ? 1f : Paused ? 0f : Fast ? 2f : 1f;

    /// <summary>A replay started, was held, sped up or ended.</summary>
    public event Action? StateChanged;

    /// <inheritdoc />
    protected override void Start()
    {
        controller = Scene.FindObjectOfType<GameController>();
        runner = Scene.FindObjectOfType<RunnerController2D>();
        controller?.RunFolded += foldedHandler;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => controller?.RunFolded -= foldedHandler;

    /// <summary>Why a log cannot be played in a scene as built (another build, step, character or block), or null.</summary>
    public static string? ProblemIn(Scene scene, RunLog candidate)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(candidate);
        var c = scene.FindObjectOfType<GameController>();
        var s = scene.FindObjectOfType<BlockSpawner>();
        if (c is null || s is null)
        {
            return "the scene has no run to play the log in.";
        }

        try
        {
            candidate.CheckFits(c.modifiers, name => Array.Exists(s.BlockPrefabs, t => t.Name == name), candidate.Header.Step);
        }
        catch (RunLogException e)
        {
            return e.Message;
        }

        return null;
    }

    /// <summary>Why this log cannot be played here now, or null when it can.</summary>
    public string? Problem(RunLog candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var c = controller ?? Scene.FindObjectOfType<GameController>();
        var s = BlockSpawner.Instance;
        if (c is null || s is null)
        {
            return "The scene has no run to play the log in.";
        }

        try
        {
            candidate.CheckFits(c.modifiers, name => Array.Exists(s.BlockPrefabs, t => t.Name == name), Time.DeltaTime > 0f ? Time.DeltaTime : candidate.Header.Step);
        }
        catch (RunLogException e)
        {
            return e.Message;
        }

        return c.IsIdle && !c.IsReplaying ? null : "A run is under way; the replay can start when it has ended.";
    }

    /// <summary>Plays a log; a <see cref="RunLogException"/> says why it cannot. The callback gets the outcome.</summary>
    public void Play(RunLog replayed, Action<ReplayOutcome>? done = null)
    {
        ArgumentNullException.ThrowIfNull(replayed);
        controller ??= Scene.FindObjectOfType<GameController>();
        runner ??= Scene.FindObjectOfType<RunnerController2D>();
        if (Problem(replayed) is { } why)
        {
            throw new RunLogException(why);
        }

        var c = controller!;
        var h = replayed.Header;
        log = replayed;
        finished = done;
        cursor = 0;
        problem = null;
        folded = false;
        foldedResult = null;
        Paused = false;
        Fast = false;
        missedBefore = runner?.MissedScriptedJumps ?? 0;
        playerCharacter = runner?.modifier;
        if (runner is not null && replayed.FindCharacter(c.modifiers) is { } character)
        {
            runner.ApplyModifier(character);
        }

        var figures = new GameInfo { SoulsAvailable = h.StartingSouls, HasCompletedTutorial = h.TutorialCompleted };
        c.BeginReplay(this, figures);
        c.PrepareNextRun(h.Track, h.Daily);
        c.Issue(() => c.StartGame(false));
        StateChanged?.Invoke();
    }

    /// <summary>Holds the replay still, or lets it go on.</summary>
    public void TogglePause()
    {
        if (log is not null)
        {
            Paused = !Paused;
            StateChanged?.Invoke();
        }
    }

    /// <summary>Switches between normal and double speed.</summary>
    public void ToggleFast()
    {
        if (log is not null)
        {
            Fast = !Fast;
            StateChanged?.Invoke();
        }
    }

    /// <summary>Stops the replay where it stands; the scene's run is put back at rest.</summary>
    public void Leave()
    {
        if (log is not null)
        {
            Finish(new ReplayOutcome(RecordedResult(), false, "The replay was left before its end."));
        }
    }

    /// <summary>
    /// The replay's own keys, taken from the input before a step sees them (also while held, when no step runs):
    /// Space or P holds and resumes, F or Tab switches double speed, Escape leaves.
    /// </summary>
    public void HandleControls(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (log is null)
        {
            return;
        }

        if (input.TakePendingKeyDown(Key.Space) | input.TakePendingKeyDown(Key.P))
        {
            TogglePause();
        }

        if (input.TakePendingKeyDown(Key.F) | input.TakePendingKeyDown(Key.Tab))
        {
            ToggleFast();
        }

        if (input.TakePendingKeyDown(Key.Escape))
        {
            Leave();
        }
    }

    /// <inheritdoc />
    public Action? BackKeyAt(int step)
    {
        if (log is null || cursor >= log.Inputs.Count)
        {
            return null;
        }

        var e = log.Inputs[cursor];
        if (!e.Back || e.Step != step)
        {
            return null;
        }

        cursor++;
        return ActionOf(e);
    }

    /// <inheritdoc />
    public void RunAbandoned()
    {
        foldedResult = RecordedResult();
        folded = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (log is null || controller is null)
        {
            return;
        }

        // The replay's keys, when they come through a step (a script's); the window serves them between steps too.
        var input = Scene.Input;

        // Taken, so that the controller's back key in this step does not also close the screen the replay gives back.
        if (input.TakeKeyDown(Key.Escape))
        {
            Leave();
            return;
        }

        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P))
        {
            TogglePause();
        }

        if (input.GetKeyDown(Key.F) || input.GetKeyDown(Key.Tab))
        {
            ToggleFast();
        }

        // The replay ends in the step after the fold, outside the controller's own work.
        if (folded)
        {
            Finish(Compare());
            return;
        }

        var next = controller.RunSteps + 1;
        var jump = false;
        while (cursor < log.Inputs.Count && log.Inputs[cursor].Step <= next)
        {
            var e = log.Inputs[cursor];
            if (e.Step < next)
            {
                problem ??= $"the {RunLog.NameOf(e.Input)} of step {e.Step} could not act";
                cursor++;
                continue;
            }

            if (e.Back)
            {
                break;
            }

            cursor++;
            if (e.Input == RunInput.Jump)
            {
                jump = true;
            }
            else
            {
                controller.Issue(ActionOf(e));
            }
        }

        if (jump)
        {
            if (controller.isPlaying && !controller.isPaused && !controller.IsCountingDown)
            {
                runner?.ScriptJump();
            }
            else
            {
                problem ??= $"the jump of step {next} came while the runner was not running";
            }
        }

        if (controller.RunSteps > log.Result.Steps + OverrunSteps)
        {
            Finish(new ReplayOutcome(RecordedResult(), false, $"The replayed run was still going {OverrunSteps} steps after the log's end at step {log.Result.Steps}."));
        }
    }

    private Action ActionOf(RunLogEvent e)
    {
        var c = controller!;
        return e.Input switch
        {
            RunInput.Jump => () => runner?.ScriptJump(),
            RunInput.Pause => c.PauseGame,
            RunInput.Resume => c.ResumeGame,
            RunInput.ContinueSouls => () => c.ContinueGame(false),
            RunInput.ContinueVideo => () => c.StartTask(c.ContinueGameCoroutine(true)),
            RunInput.End => c.EndGame,
            RunInput.Abandon => () => c.CancelGame(false),
            RunInput.AbandonRestart => () => c.CancelGame(true),
            RunInput.Restart => c.RestartGame,
            RunInput.Quit => c.AbandonRun,
            _ => static () => { }
            ,
        };
    }

    private void OnRunFolded()
    {
        if (log is not null && controller is { IsReplaying: true })
        {
            // The figures as they stand at the fold, as the recorder took them.
            foldedResult = RecordedResult();
            folded = true;
        }
    }

    private RunLogResult RecordedResult() => controller is null ? new RunLogResult() : RunRecorder.ResultOf(controller);

    // The replayed run against the log: the same inputs acting at the same steps, and every figure of the result.
    private ReplayOutcome Compare()
    {
        var result = foldedResult ?? RecordedResult();
        var wanted = log!.Result;
        var trace = controller!.Trace.Inputs;
        var missed = (runner?.MissedScriptedJumps ?? 0) - missedBefore;
        string? reason = problem;
        if (reason is null && missed > 0)
        {
            reason = $"{missed} logged jump(s) came while the runner was in the air";
        }

        if (reason is null && cursor < log.Inputs.Count)
        {
            reason = $"the run ended at step {controller.RunSteps} with {log.Inputs.Count - cursor} logged input(s) still to come";
        }

        if (reason is null && FirstDifference(trace, log.Inputs) is { } k)
        {
            reason = $"the inputs that acted are not the logged ones from input {k + 1} on (logged {Describe(log.Inputs, k)}, acted {Describe(trace, k)})";
        }

        if (reason is null && !result.SameAs(wanted))
        {
            reason = Difference(result, wanted);
        }

        return reason is null ? new ReplayOutcome(result, true, "") : new ReplayOutcome(result, false, char.ToUpperInvariant(reason[0]) + reason[1..] + ".");
    }

    private static int? FirstDifference(IReadOnlyList<RunLogEvent> a, IReadOnlyList<RunLogEvent> b)
    {
        var n = Math.Min(a.Count, b.Count);
        for (var i = 0; i < n; i++)
        {
            if (a[i] != b[i])
            {
                return i;
            }
        }

        return a.Count == b.Count ? null : n;
    }

    private static string Describe(IReadOnlyList<RunLogEvent> inputs, int k) =>
        k < inputs.Count ? $"{RunLog.NameOf(inputs[k].Input)} at step {inputs[k].Step}{(inputs[k].Back ? " by the back key" : "")}" : "nothing";

    private static string Difference(RunLogResult got, RunLogResult wanted)
    {
        static string F(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (got.Distance != wanted.Distance)
        {
            return $"the replay ran {F(got.Distance)} m; the log says {F(wanted.Distance)} m";
        }

        if (got.Souls != wanted.Souls)
        {
            return $"the replay picked up {F(got.Souls)} souls; the log says {F(wanted.Souls)}";
        }

        if (!got.DeathSteps.SequenceEqual(wanted.DeathSteps))
        {
            return $"the replay died at steps {string.Join(", ", got.DeathSteps)}; the log says {string.Join(", ", wanted.DeathSteps)}";
        }

        return $"the replay's path differs from the log's (fingerprint {got.Fingerprint}, steps {F(got.Steps)}, jumps {F(got.Jumps)}; the log says {wanted.Fingerprint}, {F(wanted.Steps)}, {F(wanted.Jumps)})";
    }

    private void Finish(ReplayOutcome outcome)
    {
        if (log is null)
        {
            return;
        }

        log = null;
        Paused = false;
        Fast = false;
        controller?.EndReplay();
        if (runner is not null && playerCharacter is not null)
        {
            runner.ApplyModifier(playerCharacter);
        }

        LastOutcome = outcome;
        var done = finished;
        finished = null;
        StateChanged?.Invoke();
        done?.Invoke(outcome);
    }
}
