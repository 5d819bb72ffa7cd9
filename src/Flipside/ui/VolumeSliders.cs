using Flipside.Audio;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The two pairs of volume sliders (the options screen's and the pause menu's) and the sound system's buses behind
/// them: moving either slider of a pair sets the bus, the stored value and the other slider.
/// </summary>
public sealed class VolumeSliders
{
    private readonly GameHUD hud;
    private AudioSystem? audio;

    /// <summary>The sliders of an interface component.</summary>
    public VolumeSliders(GameHUD hud) => this.hud = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>Sets the effects volume: its bus and stored value (through the sound system) and both effects sliders.</summary>
    public void SetSfx(float value)
    {
        audio?.SetSfxVolume(value);
        SetBoth(value, hud.optionsSfxVolumeSlider, hud.pauseSfxVolumeSlider);
    }

    /// <summary>Sets the music volume: its bus and stored value (through the sound system) and both music sliders.</summary>
    public void SetMusic(float value)
    {
        audio?.SetMusicVolume(value);
        SetBoth(value, hud.optionsMusicVolumeSlider, hud.pauseMusicVolumeSlider);
    }

    /// <summary>Joins the sliders' notifications, at the interface's creation.</summary>
    public void Attach()
    {
        hud.optionsSfxVolumeSlider.ValueChanged += hud.SetSfxVolume;
        hud.pauseSfxVolumeSlider.ValueChanged += hud.SetSfxVolume;
        hud.optionsMusicVolumeSlider.ValueChanged += hud.SetMusicVolume;
        hud.pauseMusicVolumeSlider.ValueChanged += hud.SetMusicVolume;
    }

    /// <summary>The volumes the sound system read as it was created (10 when none is stored), on the first frame.</summary>
    public void Restore()
    {
        audio = hud.Scene.FindObjectOfType<AudioSystem>();
        hud.SetSfxVolume(audio?.SfxVolume ?? AudioSystem.DefaultVolume);
        hud.SetMusicVolume(audio?.MusicVolume ?? AudioSystem.DefaultVolume);
    }

    // A slider set to what it holds reports nothing, so these do not call back here without end.
    private static void SetBoth(float value, Slider options, Slider pause)
    {
        options.Value = value;
        pause.Value = value;
    }
}
