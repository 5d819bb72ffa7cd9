namespace Flipside.Replays;

/// <summary>What the run controller asks of a replay that steers it.</summary>
public interface IRunReplay
{
    /// <summary>The operation the back key carried out in a step of the recorded run, or null when it was not pressed then.</summary>
    Action? BackKeyAt(int step);

    /// <summary>The run ended under a whole metre, without a fold.</summary>
    void RunAbandoned();
}
