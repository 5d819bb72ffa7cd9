using Flipside.Composition;
using Flipside.Engine;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

/// <summary>The host's part a test plays: choosing the game-services platform the game is built with.</summary>
internal static class TestServices
{
    /// <summary>
    /// The options with the cloud-folder platform of their data folder (unless they name a platform already), sharing one
    /// preferences store with the game, as the desktop host builds it.
    /// </summary>
    public static GameOptions WithCloudFolder(this GameOptions options, string? cloudDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ServicesPlatform is not null)
        {
            return options;
        }

        Directory.CreateDirectory(options.DataDirectory);
        var preferences = options.Preferences ?? new PreferencesStore(options.DataDirectory);
        return options with { Preferences = preferences, ServicesPlatform = DesktopGameServicesPlatform.ForDataFolder(preferences, cloudDirectory) };
    }
}
