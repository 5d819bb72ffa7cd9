namespace Flipside.Replays;

/// <summary>
/// One input of a run log: the controller step it acted in (1 is the run's first step), what it was, and whether it came
/// through the back key, which takes the whole of its step (the run does not advance in it).
/// </summary>
public readonly record struct RunLogEvent(int Step, RunInput Input, bool Back = false);
