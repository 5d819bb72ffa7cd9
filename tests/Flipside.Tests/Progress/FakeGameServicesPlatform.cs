using Flipside.Engine;

namespace Flipside.Tests.Progress;

/// <summary>A platform whose sign-in outcomes the test chooses; results come through the dispatcher like a real one's.</summary>
internal sealed class FakeGameServicesPlatform : IGameServicesPlatform
{
    private GameThreadQueue? dispatcher;

    public bool IsAuthenticated { get; set; }

    public bool SupportsSavedGames { get; set; }

    public bool SilentSignInSucceeds { get; set; }

    public int SignInAttempts { get; private set; }

    public List<(long Score, string Board)> Reports { get; } = new();

    public GameServicesConfiguration? Configuration { get; private set; }

    public void Activate(GameServicesConfiguration configuration)
    {
        Configuration = configuration;
        dispatcher = configuration.Dispatcher;
    }

    public void Authenticate(bool silent, Action<bool> callback)
    {
        SignInAttempts++;
        var success = silent && SilentSignInSucceeds;
        dispatcher!.Enqueue(() =>
        {
            IsAuthenticated |= success;
            callback(success);
        });
    }

    public void SignOut() => IsAuthenticated = false;

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        Reports.Add((score, board));
        dispatcher!.Enqueue(() => callback(true));
    }
}
