namespace Flipside.Audio;

/// <summary>Told by the mixer how many frames it is about to render, before it renders them.</summary>
internal interface IMixerClock
{
    /// <summary>The next <paramref name="frames"/> frames are about to be rendered (or skipped, with nobody listening).</summary>
    void Upcoming(long frames);
}
