using Flipside.Engine;

namespace Flipside.Audio;

/// <summary>The one call to play a sound effect from anywhere in the game.</summary>
public static class SceneAudio
{
    /// <summary>Plays a one-shot event of the scene's sound bank (see <see cref="SoundEvents"/>); nothing in a scene without sound.</summary>
    public static void PlaySound(this Scene scene, string eventPath, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.FindObjectOfType<AudioSystem>(includeInactive: true)?.PlayOneShot(eventPath, pitch);
    }
}
