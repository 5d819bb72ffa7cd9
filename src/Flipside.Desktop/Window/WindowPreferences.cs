using Flipside.Engine;
using Flipside.Settings;

namespace Flipside.Desktop;

/// <summary>
/// The window's settings as the player last left them in game, kept in the preferences store: fullscreen and vsync as
/// 0 or 1, the windowed size in pixels. A missing or unusable value reads as the default.
/// </summary>
internal static class WindowPreferences
{
    /// <summary>1 when the game was left fullscreen.</summary>
    public const string FullscreenKey = DisplaySettings.FullscreenKey;

    /// <summary>The windowed width in pixels.</summary>
    public const string WidthKey = "WindowWidth";

    /// <summary>The windowed height in pixels.</summary>
    public const string HeightKey = "WindowHeight";

    /// <summary>1 for vertical sync.</summary>
    public const string VSyncKey = DisplaySettings.VSyncKey;

    private const int MinimumSide = 160;
    private const int MaximumSide = 16384;

    /// <summary>The remembered settings, defaults where nothing (usable) is stored.</summary>
    public static WindowSettings Load(PreferencesStore store)
    {
        var d = WindowSettings.Default;
        var width = Side(store, WidthKey, d.Width);
        var height = Side(store, HeightKey, d.Height);
        return new WindowSettings(Switch(store, FullscreenKey, d.Fullscreen), width, height, Switch(store, VSyncKey, d.VSync));
    }

    /// <summary>Remembers whether the window is fullscreen.</summary>
    public static void RememberFullscreen(PreferencesStore store, bool fullscreen)
    {
        store.SetFloat(FullscreenKey, fullscreen ? 1f : 0f);
        Save(store);
    }

    /// <summary>Remembers the windowed size.</summary>
    public static void RememberSize(PreferencesStore store, int width, int height)
    {
        store.SetFloat(WidthKey, width);
        store.SetFloat(HeightKey, height);
        Save(store);
    }

    private static bool Switch(PreferencesStore store, string key, bool fallback)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        var v = store.GetFloat(key, float.NaN);
        if (v is 0f or 1f)
        {
            return v == 1f;
        }

        Log.Warning($"Preference {key} in {store.FilePath} should be 0 or 1; using {(fallback ? 1 : 0)}.");
        return fallback;
    }

    private static int Side(PreferencesStore store, string key, int fallback)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        var v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v == MathF.Floor(v) && v >= MinimumSide && v <= MaximumSide)
        {
            return (int)v;
        }

        Log.Warning($"Preference {key} in {store.FilePath} should be a whole number of pixels from {MinimumSide} to {MaximumSide}; using {fallback}.");
        return fallback;
    }

    private static void Save(PreferencesStore store)
    {
        try
        {
            store.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The window still works; only the memory of it is lost.
            Log.Warning($"Could not remember the window settings in {store.FilePath}: {e.Message}");
        }
    }
}
