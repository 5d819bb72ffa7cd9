using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;
using Flipside.Services.Online;

namespace Flipside.Tests.Services.Online;

/// <summary>
/// Machines that speak to one fake server: each a data folder, with a platform made anew for every start and driven on
/// a game-thread queue that the test pumps.
/// </summary>
internal sealed class OnlineFixture : IDisposable
{
    private readonly List<OnlineGameServicesPlatform> made = new();

    public OnlineFixture()
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Root = Path.Combine(Path.GetTempPath(), "flipside-tests", "online-" + Guid.NewGuid().ToString("N"));
    }

    public FakeServicesServer Server { get; } = new();

    public string Root { get; }

    public GameThreadQueue Queue { get; set; } = new();

    /// <summary>The services folder of a machine.</summary>
    public string Services(string machine) => Path.Combine(Root, machine, "services");

    /// <summary>The real server to speak to instead of the fake one, when set.</summary>
    public Uri? RealServer { get; set; }

    /// <summary>A start of a machine: a new platform over its folder, activated, with quick retries.</summary>
    public OnlineGameServicesPlatform Start(string machine = "a", GameThreadQueue? queue = null)
    {
        var platform = RealServer is { } real
            ? new OnlineGameServicesPlatform(Services(machine), real)
            : new OnlineGameServicesPlatform(Services(machine), FakeServicesServer.Address, Server);
        platform.Api.Backoff = _ => TimeSpan.Zero;
        // A real server is a process of its own, slow to answer on a starved machine; an attempt it misses is not retried when not idempotent.
        platform.Api.AttemptTimeout = RealServer is null ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(30);
        platform.Activate(new GameServicesConfiguration(queue ?? Queue, EnableSavedGames: true, DebugLogging: false));
        platform.RegisterAchievements(RealServer is null
            ? [new AchievementDefinition("achievement_steps", "A", "A", 100), new AchievementDefinition("achievement_unlock", "B", "B")]
            : AchievementCatalog.All);
        made.Add(platform);
        return platform;
    }

    /// <summary>Signs a platform in with a name and waits for the outcome.</summary>
    public SignInOutcome SignIn(OnlineGameServicesPlatform platform, string name)
    {
        SignInOutcome? outcome = null;
        platform.SignInWithName(name, o => outcome = o);
        Pump(() => outcome is not null);
        Settle(platform);
        return outcome!.Value;
    }

    /// <summary>Signs in silently and waits for the answer.</summary>
    public bool SignInSilently(OnlineGameServicesPlatform platform)
    {
        bool? result = null;
        platform.Authenticate(silent: true, r => result = r);
        Pump(() => result is not null);
        Settle(platform);
        return result!.Value;
    }

    /// <summary>Lets every network job of a platform run and hand back.</summary>
    public void Settle(OnlineGameServicesPlatform platform)
    {
        for (var i = 0; i < 20; i++)
        {
            Assert.True(platform.WaitIdle(TimeSpan.FromMinutes(2)), "The platform's network work never finished.");
            Queue.Drain();
            if (Queue.Count == 0 && platform.WaitIdle(TimeSpan.Zero))
            {
                return;
            }
        }
    }

    /// <summary>Drains the game-thread queue until the condition holds.</summary>
    public void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddMinutes(2);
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

    /// <summary>Waits for an answer that comes through a callback.</summary>
    public T Await<T>(Action<Action<T>> start)
    {
        var got = false;
        T value = default!;
        start(v =>
        {
            value = v;
            got = true;
        });
        Pump(() => got);
        return value;
    }

    public void Dispose()
    {
        foreach (var p in made)
        {
            p.WaitIdle(TimeSpan.FromSeconds(5));
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
