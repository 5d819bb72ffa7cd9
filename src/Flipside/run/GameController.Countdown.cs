using Flipside.Engine;

namespace Flipside.Run;

// The lead-in before the world moves again after a pause or a continue: three beats that the screens count down, while
// the runner holds its place and a jump pressed meanwhile is dropped.
public sealed partial class GameController
{
    /// <summary>Beats of the lead-in (3, 2, 1).</summary>
    public const int CountdownBeats = 3;

    /// <summary>Seconds of one beat.</summary>
    public const float CountdownBeatSeconds = 0.6f;

    // Steps are fixed, but a float sum of them does not land exactly on a beat's end; this keeps a beat at its step.
    private const double BeatTolerance = 1e-4;

    private double countdownElapsed = -1;
    private int countdownBeat;
    private bool resumeAfterCountdown;

    /// <summary>A beat of the lead-in began: 3, 2, 1; then 0 as the world moves again (or the lead-in was cut short by a pause).</summary>
    public event Action<int>? CountdownTicked;

    /// <summary>The lead-in is running: the world does not move yet.</summary>
    public bool IsCountingDown => countdownElapsed >= 0;

    /// <summary>The beat showing while the lead-in runs (3, 2, 1), else 0.</summary>
    public int CountdownBeat => IsCountingDown ? countdownBeat : 0;

    /// <summary>Seconds into the current beat, for the screens' animation; 0 when no lead-in runs.</summary>
    public float CountdownBeatTime => IsCountingDown ? (float)(countdownElapsed - ((CountdownBeats - countdownBeat) * CountdownBeatSeconds)) : 0f;

    /// <summary>Seconds of the whole lead-in.</summary>
    public static float CountdownSeconds => CountdownBeats * CountdownBeatSeconds;

    private void StartCountdown(bool thenResume)
    {
        countdownElapsed = 0;
        countdownBeat = CountdownBeats;
        resumeAfterCountdown = thenResume;
        CountdownTicked?.Invoke(countdownBeat);
    }

    // Called once a step from the controller's update, before the run advances.
    private void TickCountdown(float dt)
    {
        countdownElapsed += dt;
        var beat = CountdownBeats - (int)Math.Floor((countdownElapsed + BeatTolerance) / CountdownBeatSeconds);
        if (beat == countdownBeat)
        {
            return;
        }

        if (beat > 0)
        {
            countdownBeat = beat;
            CountdownTicked?.Invoke(beat);
            return;
        }

        var resume = resumeAfterCountdown;
        StopCountdown();
        if (resume)
        {
            Unfreeze();
        }
    }

    private void StopCountdown()
    {
        if (!IsCountingDown)
        {
            return;
        }

        countdownElapsed = -1;
        countdownBeat = 0;
        resumeAfterCountdown = false;
        CountdownTicked?.Invoke(0);
    }

    // The frozen run moves again: the paused seconds (the lead-in's included) stay out of the progression, and a jump
    // asked for while frozen is forgotten, so the runner takes off only on a press made while it runs.
    private void Unfreeze()
    {
        playerVisual?.StartGame();
        progression = progression.Resumed(RunClock);
        if (player is not null)
        {
            player.CancelJump();
            player.isDead = false;
        }

        UpdateSpeed();
    }

    // The continue's lead-in runs beside its blink-in; the task goes on once both are over.
    private IEnumerator<Wait> WaitForCountdown()
    {
        while (IsCountingDown)
        {
            yield return Wait.NextFrame;
        }
    }
}
