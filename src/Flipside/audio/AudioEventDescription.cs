namespace Flipside.Audio;

/// <summary>
/// A sound event as the sound bank defines it: its path ("event:/SFX/Jump"), the bus it plays on, its layers (played
/// together, in sync), whether it loops, and its fades. One-shot events play their layers once; looped ones play until
/// stopped, their layers' levels following the event's parameters. Long music is streamed from its files; music with
/// a form plays the form's phrases one after another, each phrase giving every layer its clip.
/// </summary>
/// <param name="Path">The event's path.</param>
/// <param name="Bus">The bus its sound goes to.</param>
/// <param name="Layers">The clips played together.</param>
/// <param name="Loop">Plays until stopped.</param>
/// <param name="FadeInSeconds">Fade when it starts.</param>
/// <param name="FadeOutSeconds">Fade when it is stopped.</param>
/// <param name="ParameterGlideSeconds">How long a layer's level takes to follow a parameter change.</param>
/// <param name="Streamed">Its clips play from their files rather than being held decoded.</param>
/// <param name="Form">The phrases it plays in turn (the layers' clips are then the phrases'), or null.</param>
public sealed record AudioEventDescription(
    string Path,
    string Bus,
    AudioLayer[] Layers,
    bool Loop = false,
    double FadeInSeconds = 0,
    double FadeOutSeconds = 0,
    double ParameterGlideSeconds = 0.5,
    bool Streamed = false,
    MusicForm? Form = null)
{
    /// <summary>Every clip the event can play: its layers' own, or every phrase's.</summary>
    public IEnumerable<string> Clips()
    {
        if (Form is null)
        {
            foreach (var layer in Layers)
            {
                yield return layer.Clip;
            }

            yield break;
        }

        foreach (var phrase in Form.Phrases)
        {
            if (phrase.Clips.Length != Layers.Length)
            {
                throw new ArgumentException($"The phrase '{phrase.Name}' of '{Path}' has {phrase.Clips.Length} clips for {Layers.Length} layers.");
            }

            foreach (var clip in phrase.Clips)
            {
                yield return clip;
            }
        }
    }
}
