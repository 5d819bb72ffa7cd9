/*
 * Plays the sign-in screen with typed text and key presses, and checks a taken name, a name the
 * game cannot draw and a cancelled attempt. The constructor configures the static GameServices
 * over a fake server and waits for a first setup that ends signed out. Open then brings up the
 * screen through Connect, and Type fills its field and presses Enter. Answers arrive while the
 * scene is stepped, so tests wait with StepUntil.
 */
using System.Net;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.Online;

namespace Flipside.Tests.Services.Online;

/// <summary>The online sign-in screen in a scene with the overlay, driven through the scene's input as a player would.</summary>
public sealed class OnlineSignInScreenTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flipside-tests", Guid.NewGuid().ToString("N"));
    private readonly Scene scene = new(seed: 1);
    private readonly PlatformOverlay overlay;
    private readonly FakeServicesServer server = new();
    private readonly OnlineGameServicesPlatform platform;
    /// <summary>
    /// Setup results and connections in the order they came. Tests compare the whole list, so an
    /// extra event fails them as well.
    /// </summary>
    private readonly List<string> events = new();

    public OnlineSignInScreenTests()
    {
        GameStatics.Reset();
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Directory.CreateDirectory(folder);
        GameInfo.GameInstance = new GameInfo();
        var preferences = new PreferencesStore(folder);
        overlay = PlatformOverlay.Build(scene);
        platform = new OnlineGameServicesPlatform(Path.Combine(folder, "services"), FakeServicesServer.Address, server) { Overlay = overlay };
        // Retries follow at once, so a request that fails does not hold up a test.
        platform.Api.Backoff = _ => TimeSpan.Zero;
        GameServices.Configure(preferences, scene.GameThread, platform, "test-password-5c1e-77");
        GameServices.ServicesConnected += () => events.Add("connected");
        GameServices.Setup(success => events.Add($"setup {success}"));
        StepUntil(() => events.Count > 0);
        server.AddPlayer("Bo", 10);
    }

    public void Dispose()
    {
        // Requests and pending writes end before the statics are reset and the folder they may use
        // is deleted.
        platform.WaitIdle(TimeSpan.FromSeconds(10));
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        GameStatics.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ATakenNameIsSaidOnTheScreenAndAFreeOneSignsInAndIsOfferedNextTime()
    {
        var screen = Open();
        // Differs from the stored Bo in case alone, and still counts as taken.
        Type(screen, "bo");
        StepUntil(() => screen.Message.Contains("already in use", StringComparison.Ordinal));
        Assert.Same(screen, overlay.Top);

        Type(screen, "Ada");
        StepUntil(() => overlay.Top is null);
        Step();
        Assert.Equal(["setup False", "connected"], events);
        Assert.Equal("Ada", platform.Profile!.Name);

        GameServices.Disconnect();
        var again = Open();
        StepUntil(() => again.TypedName == "Ada");
    }

    [Fact]
    public void ANameWithACharacterNoFontDrawsIsRefusedBeforeTheServerIsAsked()
    {
        var screen = Open();
        // The emoji is two chars in a C# string, yet the message must name the one code point,
        // U+1F600.
        Type(screen, "Ada \U0001F600");
        StepUntil(() => screen.Message.Length > 0);

        Assert.Equal("The name holds U+1F600, a character the game cannot draw. Leave it out.", screen.Message);
        Assert.Same(screen, overlay.Top);
        Assert.False(GameServices.IsConnected);
    }

    [Fact]
    public void CancellingWhileTheServerIsAnsweringLeavesThePlayerSignedOut()
    {
        var release = new TaskCompletionSource();
        // Holds the device sign-in request open until release is set, and then answers it with
        // 503. Other requests get null here.
        server.Override = (request, _) => request.RequestUri!.AbsolutePath.EndsWith("auth/device", StringComparison.Ordinal) && !release.Task.IsCompleted
            ? release.Task.ContinueWith(_ => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable), System.Threading.Tasks.TaskScheduler.Default)
            : null;
        var screen = Open();
        Type(screen, "Ada");
        StepUntil(() => screen.Message.Length > 0);
        Press(Key.Escape);
        Assert.Null(overlay.Top);
        release.SetResult();
        server.Override = null;
        // The late answer gets its chance to reach the game, first by finishing the request and
        // then by stepping the scene, before the test checks that nothing changed.
        platform.WaitIdle(TimeSpan.FromSeconds(10));
        Step(3);

        Assert.False(GameServices.IsConnected);
        Assert.Equal(["setup False"], events);
    }

    private OnlineSignInScreen Open()
    {
        GameServices.Connect();
        var screen = Assert.IsType<OnlineSignInScreen>(overlay.Top);
        Step(2);
        return screen;
    }

    // Into the field, as the keyboard would, then Enter.
    private void Type(OnlineSignInScreen screen, string name)
    {
        // Tab moves the focus on until it rests on something with a text field; the overlay must
        // hold one for the loop to end.
        while (overlay.Focus!.Field is null)
        {
            Press(Key.Tab);
        }

        // Text left from an earlier try would otherwise stay in front: bo followed by Ada could
        // read boAda.
        overlay.Focus.Field!.Clear();
        scene.Input.PushText(name);
        Step();
        Assert.Equal(name, screen.TypedName);
        Press(Key.Enter);
    }

    private void Step(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            scene.Step(1f / 120f);
        }
    }

    private void StepUntil(Func<bool> done)
    {
        // The limit is in real time, not scene time, because answers come from work outside the
        // scene; the short sleep gives that work room to run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen never got there");
            Step();
            Thread.Sleep(1);
        }
    }

    private void Press(Key key)
    {
        // Down and up are both queued before one step, so the scene sees a whole tap.
        scene.Input.PushKeyDown(key);
        scene.Input.PushKeyUp(key);
        Step();
    }
}
