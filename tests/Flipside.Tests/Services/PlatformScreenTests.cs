/*
 * Plays the sign-in and saved-game screens against a cloud folder in a temporary directory. xUnit
 * builds a new instance for each test, so the constructor gives every test the profiles Ada and
 * Grace, a scene with the overlay, and a finished Setup whose answer is the first entry in events.
 * The tests open a screen through GameServices, push input into the scene and step it until the
 * result shows. The facade's state is static, so it is reset before the setup and again in
 * Dispose.
 */
using System.Numerics;
using System.Text;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

/// <summary>The platform's own screens, in a scene with the overlay, driven through the scene's input as a player would.</summary>
public sealed class PlatformScreenTests : IDisposable
{
    private readonly TempFolder folder = new("flipside-tests/");
    private readonly Scene scene = new(seed: 1);
    private readonly PlatformOverlay overlay;
    private readonly DesktopGameServicesPlatform platform;
    private readonly PlayerProfile ada;
    private readonly List<string> events = new();
    private readonly List<bool> gameSawKeys = new();

    public PlatformScreenTests()
    {
        GameStatics.Reset();
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Directory.CreateDirectory(folder);
        GameInfo.GameInstance = new GameInfo();
        var preferences = new PreferencesStore(folder);
        overlay = PlatformOverlay.Build(scene);
        platform = DesktopGameServicesPlatform.ForDataFolder(preferences, null);
        platform.Overlay = overlay;
        GameServices.Configure(preferences, scene.GameThread, platform, "test-password-5c1e-77");
        ada = platform.Cloud.CreateProfile("Ada")!;
        platform.Cloud.CreateProfile("Grace")!.ToString();
        GameServices.ServicesConnected += () => events.Add("connected");
        new GameObject(scene, "Game Reader").AddComponent<KeyReader>().Seen = gameSawKeys;
        GameServices.Setup(success => events.Add($"setup {success}"));
        StepUntil(() => events.Count > 0);
    }

    public void Dispose()
    {
        // Outstanding platform work and queued operations are waited for before the folder they
        // may write to is deleted.
        platform.WaitIdle(TimeSpan.FromSeconds(10));
        GameServices.FlushPendingOperations(TimeSpan.FromSeconds(10));
        GameStatics.Reset();
        folder.Dispose();
    }

    private void Step(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            scene.Step(1f / 120f);
        }
    }

    /// <summary>
    /// The limit is wall-clock time, since results may come from other threads; the short sleep
    /// gives those threads room. A condition that already holds costs no step.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen never got there");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Both edges are pushed before a single step, so a press lasts one frame and adds one entry to
    /// gameSawKeys.
    /// </summary>
    private void Press(Key key)
    {
        scene.Input.PushKeyDown(key);
        scene.Input.PushKeyUp(key);
        Step();
    }

    /// <summary>
    /// Connect puts the screen on the overlay at once, but its rows and focus arrive later. The
    /// wait expects exactly two profiles, so a test that has added more must do its own waiting.
    /// </summary>
    private SignInScreen OpenSignIn()
    {
        GameServices.Connect();
        var screen = Assert.IsType<SignInScreen>(overlay.Top);
        StepUntil(() => screen.Profiles.Count == 2 && overlay.Focus is not null);
        return screen;
    }

    [Fact]
    public void ConnectOpensTheSignInScreenOverTheGameAndChoosingAProfileRaisesServicesConnectedOnce()
    {
        Assert.Equal(["setup False"], events);
        var screen = OpenSignIn();
        Assert.Equal(["Ada", "Grace"], screen.Profiles.Select(p => p.Name));
        Assert.Equal("Ada", overlay.Focus!.Label.Value);

        Press(Key.Down);
        Press(Key.Enter);
        Step();

        Assert.Equal(["setup False", "connected"], events);
        Assert.Equal("Grace", platform.Profile!.Name);
        Assert.Null(overlay.Top);

        OpenSignIn();
        Press(Key.Enter);
        Assert.Equal(["setup False", "connected", "connected"], events);
        Assert.Equal(ada, platform.Profile);
    }

    [Fact]
    public void ANameTypedOnTheKeyboardMakesAProfileAndSignsInWithIt()
    {
        OpenSignIn();
        while (overlay.Focus!.Field is null)
        {
            Press(Key.Tab);
        }

        scene.Input.PushText("  Bea  ");
        Step();
        // The field keeps the spaces as typed; the profile made from it is named without them.
        Assert.StartsWith("  Bea  ", overlay.Focus.Label.Value, StringComparison.Ordinal);
        Press(Key.Enter);
        StepUntil(() => platform.Profile is not null);
        Step();

        Assert.Equal("Bea", platform.Profile!.Name);
        Assert.Equal(["setup False", "connected"], events);
        Assert.Contains(platform.Cloud.ListProfiles(), p => p.Name == "Bea");
    }

    [Fact]
    public void MoreProfilesThanAPageTurnOverWithTheLastRow()
    {
        foreach (var name in new[] { "Cy", "Di", "Ed", "Fay", "Gus", "Hal" })
        {
            platform.Cloud.CreateProfile(name);
        }

        GameServices.Connect();
        var screen = Assert.IsType<SignInScreen>(overlay.Top);
        StepUntil(() => screen.Profiles.Count == 8 && overlay.Focus is not null);
        // Leaves out the text field and the two fixed buttons, so only profile rows and the
        // page-turning row remain. It reads the panel anew on each call, as the rows change with
        // the page.
        string[] Rows() => [.. screen.Panel!.Items.Where(i => i.Field is null).Select(i => i.Label.Value).Where(l => l is not "Create" and not "Cancel")];

        // Eight profiles at five to a page make two pages: five names, then three. Grace was
        // created second but comes sixth, so the order is by name and not by creation.
        Assert.Equal(["Ada", "Cy", "Di", "Ed", "Fay", "More profiles (1 of 2)"], Rows());
        screen.Panel!.Items.Single(i => i.Label.Value.StartsWith("More", StringComparison.Ordinal)).Press();
        Step();
        Assert.Equal(["Grace", "Gus", "Hal", "More profiles (2 of 2)"], Rows());
    }

    [Fact]
    public void AScriptedTypeLineFillsTheFieldAsTheKeyboardWould()
    {
        OpenSignIn();
        // A script line is a step number, a command and its argument. The loop covers steps 0 to 5
        // and applies the script before each scene step, so a spare step follows each command
        // before the next one.
        var script = Flipside.Desktop.InputScript.Parse(["0 click Text Field", "2 type Cy", "4 key enter"], "test");
        for (long step = 0; step < 6; step++)
        {
            script.Apply(scene, step);
            Step();
        }

        StepUntil(() => platform.Profile is not null);
        Assert.Equal("Cy", platform.Profile!.Name);
    }

    /// <summary>
    /// The cases in turn: no name; a taken name that differs from Grace only in case; 17
    /// characters, one over the limit; a character outside the 16-bit range, which must be reported
    /// as one code point and not as two surrogates; and a name whose ë passes, so that only U+2603
    /// is blamed.
    /// </summary>
    [Theory]
    [InlineData("", "Type a name first.")]
    [InlineData("GRACE", "The name \"GRACE\" is already in use.")]
    [InlineData("seventeen chars!!", "A name has 1 to 16 printable characters.")]
    [InlineData("Ada \U0001F600", "The name holds U+1F600, a character the game cannot draw. Leave it out.")]
    [InlineData("Zoë \u2603", "The name holds U+2603, a character the game cannot draw. Leave it out.")]
    public void ABadOrTakenNameIsRefusedWithAMessageAndTheScreenStays(string typed, string message)
    {
        var screen = OpenSignIn();
        screen.TypeName(typed);
        screen.Create();
        StepUntil(() => screen.Message.Length > 0);

        Assert.Equal(message, screen.Message);
        Assert.Same(screen, overlay.Top);
        Assert.False(GameServices.IsConnected);
        Assert.Equal(2, platform.Cloud.ListProfiles().Count);
    }

    [Theory]
    [InlineData("Łukasz")]
    [InlineData("Dvořák")]
    [InlineData("Őrs")]
    [InlineData("张伟")]
    [InlineData("王芳")]
    [InlineData("Дмитрий")]
    public void ANameInAnyScriptTheFontsDrawIsAccepted(string typed)
    {
        var screen = OpenSignIn();
        screen.TypeName(typed);
        screen.Create();
        StepUntil(() => platform.Profile is not null);

        Assert.Equal(typed, platform.Profile!.Name);
    }

    [Fact]
    public void EscapeIsAFailedSignInAndWhileTheScreenIsOpenTheGameSeesNoKeys()
    {
        OpenSignIn();
        gameSawKeys.Clear();
        Press(Key.Left);
        Press(Key.Escape);
        Step(2);
        Press(Key.Space);

        Assert.Null(overlay.Top);
        Assert.False(GameServices.IsConnected);
        Assert.Equal(["setup False"], events);
        // One entry per step since the list was cleared: Left, Escape and the two empty steps give
        // four times false, and Space, pressed after the screen has closed, gives true. The step
        // that handles Escape still hides that key from the game.
        Assert.Equal([false, false, false, false, true], gameSawKeys);
    }

    [Fact]
    public void TheSavedGameScreenListsAtMostFiveWithDeleteAndNoCreateAndDeletesAtTheSecondPress()
    {
        // A stored session naming Ada lets the saved games open for her without a profile being
        // chosen on the sign-in screen.
        CloudFolder.WriteAtomic(Path.Combine(folder, "services", "session.json"), Encoding.UTF8.GetBytes($"{{\"profile\":\"{ada.Id}\"}}"));
        for (var i = 0; i < 7; i++)
        {
            platform.Cloud.Commit(ada.Id, i == 0 ? "default" : $"slot{i}", null, $"Saved game {i}", TimeSpan.FromMinutes(i), Encoding.UTF8.GetBytes("{}"));
        }

        GameServices.ShowSavedGamesUI();
        StepUntil(() => overlay.Top is SavedGameSelectScreen { Listed.Count: > 0 });
        var screen = (SavedGameSelectScreen)overlay.Top!;

        Assert.Equal(5, screen.Listed.Count);
        var labels = screen.Panel!.Items.Select(i => i.Label.Value).ToList();
        Assert.Contains("Select saved game", screen.Panel.Root.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.DoesNotContain("New saved game", labels);
        Assert.Equal(5, labels.Count(l => l == "Delete"));

        // The first call only arms the button, which then reads "Sure?", and the save is still in
        // the cloud. The second call deletes it; six of the seven saves remain, so the list is
        // full again at five.
        screen.Delete("default");
        StepUntil(() => screen.Panel!.Items.Any(i => i.Label.Value == "Sure?"));
        Assert.Contains("default", platform.Cloud.ListSavedGames(ada.Id));
        screen.Delete("default");
        StepUntil(() => !screen.Listed.Contains("default") && screen.Listed.Count == 5);

        Assert.DoesNotContain("default", platform.Cloud.ListSavedGames(ada.Id));
        Press(Key.Escape);
        Assert.Null(overlay.Top);
    }

    [Fact]
    public void APressOnTheBackdropReachesNothingUnderIt()
    {
        var below = new GameObject(scene, "Under");
        below.AddComponent<Canvas>();
        var buttonObject = new GameObject(scene, "Game Button", below);
        // The button is stretched over its canvas, so a tap that got through the backdrop would be
        // counted as a click.
        buttonObject.AddComponent<RectElement>().Stretch();
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().Click += () => clicks++;
        OpenSignIn();

        scene.Input.PushTap(new Vector2(20f, 20f));
        Step();

        Assert.Equal(0, clicks);
        Assert.NotNull(overlay.Top);
    }

    private sealed class KeyReader : Component
    {
        public List<bool>? Seen { get; set; }

        /// <summary>
        /// Stands in for game code that reads the keyboard. It adds one entry per update: true if
        /// one of the three keys went down, false otherwise, except that nothing is added for a
        /// keyless frame zero.
        /// </summary>
        protected override void Update()
        {
            if (Scene.Input.GetKeyDown(Key.Space) || Scene.Input.GetKeyDown(Key.Escape) || Scene.Input.GetKeyDown(Key.Left))
            {
                Seen?.Add(true);
            }
            else if (Scene.Time.FrameCount > 0)
            {
                Seen?.Add(false);
            }
        }
    }
}
