/*
 * Checks that window settings survive in the preferences file and that unusable stored values read
 * as the defaults. WindowPreferences and DisplaySettings write through a PreferencesStore on one
 * temporary folder, and a second store opened on that folder shows what reached the disk.
 * WindowSettings.Resolve then lays the options of one start over what was remembered.
 */
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Settings;

namespace Flipside.Tests.Desktop;

public sealed class WindowPreferencesTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-winprefs-", create: false);

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void WhatThePlayerChangedInGameIsThereNextTimeBesideTheOtherPreferences()
    {
        var store = new PreferencesStore(folder);
        store.SetString("lang", "fr");
        // A store holding only an unrelated key gives the defaults, so absent window keys are no
        // error.
        Assert.Equal(WindowSettings.Default, WindowPreferences.Load(store));

        WindowPreferences.RememberFullscreen(store, true);
        WindowPreferences.RememberSize(store, 1600, 900);

        // The test makes no save call of its own, so what this second store finds was written by
        // the calls above. VSync was not stored and comes back as its default, true.
        var reopened = new PreferencesStore(folder);
        Assert.Equal(new WindowSettings(true, 1600, 900, true), WindowPreferences.Load(reopened));
        Assert.Equal("fr", reopened.GetString("lang"));
    }

    /// <summary>
    /// Each value is a readable number that its key cannot use: 12 and 1e9 are out of range for a
    /// size, 1280.5 is not whole, and 0.5 and -1 are no on/off values.
    /// </summary>
    [Theory]
    [InlineData(WindowPreferences.WidthKey, 12f)]
    [InlineData(WindowPreferences.WidthKey, 1280.5f)]
    [InlineData(WindowPreferences.HeightKey, 1e9f)]
    [InlineData(WindowPreferences.FullscreenKey, 0.5f)]
    [InlineData(WindowPreferences.VSyncKey, -1f)]
    public void AnUnusableStoredValueReadsAsTheDefault(string key, float value)
    {
        var store = new PreferencesStore(folder);
        store.SetFloat(key, value);

        Assert.Equal(WindowSettings.Default, WindowPreferences.Load(store));
    }

    [Fact]
    public void ATextWhereANumberBelongsReadsAsTheDefault()
    {
        var store = new PreferencesStore(folder);
        store.SetString(WindowPreferences.WidthKey, "wide");

        Assert.Equal(WindowSettings.Default, WindowPreferences.Load(store));
    }

    [Fact]
    public void TheDisplaySettingsChosenInGameOpenTheNextWindowUnlessTheCommandLineSaysOtherwise()
    {
        var scene = new Scene(1);
        var display = new GameObject(scene, "Display").AddComponent<DisplaySettings>();
        display.preferences = new PreferencesStore(folder);
        display.SetFullscreen(true);
        display.SetVSync(false);

        var remembered = WindowPreferences.Load(new PreferencesStore(folder));
        Assert.True(remembered.Fullscreen);
        Assert.False(remembered.VSync);

        // Both options contradict the stored values, so each assertion below can only pass if the
        // command line wins.
        var thisStart = WindowSettings.Resolve(new HostOptions { Fullscreen = false, VSync = true }, remembered);
        Assert.False(thisStart.Fullscreen);
        Assert.True(thisStart.VSync);
        Assert.True(WindowPreferences.Load(new PreferencesStore(folder)).Fullscreen, "An option given for one start changes nothing stored.");
    }
}
