using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

// A game that only saves: it loads the progress in a data folder, then folds one more "run" in and saves, again and
// again, printing each number once its save has been stored. The crash test kills it at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Flipside.SaveCrash DATA_DIR");
    return 2;
}

Log.ToConsole = false;
var preferences = new PreferencesStore(args[0]);
var gameThread = new GameThreadQueue();
var record = new GameInfo();
GameInfo.GameInstance = record;
GameServices.Configure(preferences, gameThread, DesktopGameServicesPlatform.ForDataFolder(preferences, null));

var loaded = false;
GameServices.LoadGame(_ => loaded = true);
Pump(() => loaded);
Console.WriteLine($"loaded {record.RunCount}");

while (true)
{
    record.RunCount += 1;
    record.SoulsAvailable = record.RunCount * 3;
    record.RegularRunDistance = record.RunCount * 7;
    record.RegularPlayedTime = record.RunCount * 0.5f;
    var saved = false;
    GameServices.SaveGame(success => saved = success);
    Pump(() => saved);
    Console.WriteLine($"saved {record.RunCount}");
}

void Pump(Func<bool> done)
{
    while (!done())
    {
        gameThread.Drain();
        Thread.Sleep(1);
    }
}
