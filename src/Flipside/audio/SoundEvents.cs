namespace Flipside.Audio;

/// <summary>The paths of the game's sound events, for <see cref="SceneAudio.PlaySound"/> and the emitters.</summary>
public static class SoundEvents
{
    /// <summary>The in-run music; its parameter "Level" (1 running, −1 after a death) drops the beat away.</summary>
    public const string GameMusic = "event:/Music/Game";

    /// <summary>The calmer piece of the title and the screens between runs.</summary>
    public const string MenuMusic = "event:/Music/Menu";

    /// <summary>A jump from the regular side.</summary>
    public const string Jump = "event:/SFX/Jump";

    /// <summary>A jump from the inverted side.</summary>
    public const string JumpInverted = "event:/SFX/JumpInverted";

    /// <summary>A light soul picked up.</summary>
    public const string SoulLight = "event:/SFX/SoulLight";

    /// <summary>A dark soul picked up.</summary>
    public const string SoulDark = "event:/SFX/SoulDark";

    /// <summary>The runner hit an obstacle: the life ends.</summary>
    public const string Death = "event:/SFX/Death";

    /// <summary>A continue begins.</summary>
    public const string Continue = "event:/SFX/Continue";

    /// <summary>One second of the continue offer's countdown.</summary>
    public const string CountdownTick = "event:/SFX/CountdownTick";

    /// <summary>A press of an interface button.</summary>
    public const string Button = "event:/SFX/Button";

    /// <summary>A character unlocked.</summary>
    public const string Unlock = "event:/SFX/Unlock";

    /// <summary>A run beat the best distance.</summary>
    public const string NewRecord = "event:/SFX/NewRecord";
}
