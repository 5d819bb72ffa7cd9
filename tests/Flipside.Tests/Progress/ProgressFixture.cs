using Flipside.Composition;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Progress;

/// <summary>
/// A data folder, its preferences store, a game-thread queue and a live progress record wired into GameServices;
/// disposing resets the game's statics.
/// </summary>
internal sealed class ProgressFixture : IDisposable
{
    public const string Password = "test-password-5c1e-77";

    public ProgressFixture(IGameServicesPlatform? platform = null)
    {
        GameStatics.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Preferences = new PreferencesStore(Folder);
        Record = new GameInfo();
        GameInfo.GameInstance = Record;
        GameServices.Configure(Preferences, Queue, platform ?? DesktopGameServicesPlatform.ForDataFolder(Preferences, null), Password);
    }

    public string Folder { get; }

    public PreferencesStore Preferences { get; private set; }

    public GameThreadQueue Queue { get; } = new();

    public GameInfo Record { get; private set; }

    /// <summary>Makes a new live record, as a fresh start of the game would.</summary>
    public GameInfo Restart()
    {
        Record = new GameInfo();
        GameInfo.GameInstance = Record;
        return Record;
    }

    /// <summary>Opens the data folder's store anew and wires it in, with a new live record, as a fresh start would.</summary>
    public GameInfo Reopen()
    {
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        GameServices.Reset();
        Preferences = new PreferencesStore(Folder);
        GameServices.Configure(Preferences, Queue, DesktopGameServicesPlatform.ForDataFolder(Preferences, null), Password);
        return Restart();
    }

    /// <summary>Drains the game-thread queue, as the scene's steps would, until the condition holds.</summary>
    public void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The game-thread hand-back never came.");
            }

            Queue.Drain();
            Thread.Sleep(1);
        }
    }

    /// <summary>What the store holds under "data", opened.</summary>
    public string? StoredJson()
    {
        var stored = new PreferencesStore(Folder).GetString(GameServices.SaveKey, "");
        return stored.Length == 0 ? null : AESHMAC.SimpleDecryptWithPassword(stored, Password);
    }

    /// <summary>
    /// A record with every statistic played to its own value (played times that a float holds only approximately, so
    /// round trips are tested in earnest), holding the given characters, by default two.
    /// </summary>
    public static GameInfo Played(params string[] modifiers)
    {
        var info = new GameInfo
        {
            RunCount = 4,
            RegularRunDistance = 1200,
            InvertedRunDistance = 300,
            LongestRunDistance = 640,
            RegularJumps = 90,
            InvertedJumps = 12,
            RegularPlayedTime = 61.25f,
            InvertedPlayedTime = 9.1f,
            LongestPlayedTime = 33.3f,
            RegularDeaths = 3,
            InvertedDeaths = 1,
            ExtraLifesFromVideoAds = 1,
            ExtraLifesFromSouls = 2,
            HasCompletedTutorial = true,
            SoulsAvailable = 77,
            SoulsUsed = 500,
            LightSoulsCollected = 301,
            DarkSoulsCollected = 276,
        };
        info.ModifiersUnlocked.AddRange(modifiers.Length > 0 ? modifiers : ["magnet", "ultra_speed"]);
        return info;
    }

    public void Dispose()
    {
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        GameStatics.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
