using Flipside.Engine;

namespace Flipside.Settings;

/// <summary>
/// The desktop display settings the player chooses in game: fullscreen or windowed, and vertical sync. A change is
/// remembered in the preferences store at once and raised through <see cref="Changed"/>, which the window applies
/// before its next frame. The window reports the state it actually opened in with <see cref="Report"/>, so the options
/// show what is in force even when the command line overrode the remembered choice for this start.
/// </summary>
public sealed class DisplaySettings : Component
{
    /// <summary>Preferences key: 1 when the game was left fullscreen.</summary>
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>Preferences key: 1 for vertical sync.</summary>
    public const string VSyncKey = "WindowVSync";

    /// <summary>Where the choices are kept; none keeps them for this session only.</summary>
    public PreferencesStore? preferences;

    /// <summary>Raised after the player changed a setting.</summary>
    public event Action? Changed;

    /// <summary>Whether the game shows fullscreen.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Whether frames wait for the display's vertical sync.</summary>
    public bool VSync { get; private set; } = true;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (preferences is not null)
        {
            Fullscreen = Stored(preferences, FullscreenKey, Fullscreen);
            VSync = Stored(preferences, VSyncKey, VSync);
        }
    }

    /// <summary>The state the window is in now, as it opened or after a shortcut; not stored again.</summary>
    public void Report(bool fullscreen, bool vsync)
    {
        Fullscreen = fullscreen;
        VSync = vsync;
    }

    /// <summary>Switches fullscreen, remembers it and tells the window.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen)
        {
            return;
        }

        Fullscreen = on;
        Remember(FullscreenKey, on);
    }

    /// <summary>Switches vertical sync, remembers it and tells the window.</summary>
    public void SetVSync(bool on)
    {
        if (on == VSync)
        {
            return;
        }

        VSync = on;
        Remember(VSyncKey, on);
    }

    /// <summary>A stored switch (0 or 1); anything else reads as the fallback.</summary>
    public static bool Stored(PreferencesStore store, string key, bool fallback)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(key))
        {
            return fallback;
        }

        var v = store.GetFloat(key, float.NaN);
        return v is 0f or 1f ? v == 1f : fallback;
    }

    private void Remember(string key, bool on)
    {
        if (preferences is not null)
        {
            preferences.SetFloat(key, on ? 1f : 0f);
            try
            {
                preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The setting still applies now; only its memory for the next start is lost.
                Log.Warning($"Could not remember the display settings in {preferences.FilePath}: {e.Message}");
            }
        }

        Changed?.Invoke();
    }
}
