namespace Flipside.Audio;

/// <summary>
/// A sound event as the sound bank defines it: its path ("event:/SFX/Jump"), the bus it plays on, its layers (played
/// together, in sync), whether it loops, and its fades. One-shot events play their layers once; looped ones play until
/// stopped, their layers' levels following the event's parameters.
/// </summary>
/// <param name="Path">The event's path.</param>
/// <param name="Bus">The bus its sound goes to.</param>
/// <param name="Layers">The clips played together.</param>
/// <param name="Loop">Plays until stopped.</param>
/// <param name="FadeInSeconds">Fade when it starts.</param>
/// <param name="FadeOutSeconds">Fade when it is stopped.</param>
/// <param name="ParameterGlideSeconds">How long a layer's level takes to follow a parameter change.</param>
public sealed record AudioEventDescription(
    string Path,
    string Bus,
    AudioLayer[] Layers,
    bool Loop = false,
    double FadeInSeconds = 0,
    double FadeOutSeconds = 0,
    double ParameterGlideSeconds = 0.5);
