/*
 * Rebinds the controls through ControlBindings and through the capture on the comfort screen, then
 * presses keys in a running game to see what they do. Refused keys must leave both the bindings
 * and the stored preferences as they were. Tests that span a restart open several games in turn on
 * one data folder, each disposed before the next begins, and delete the folder at the end.
 */
using Flipside.Engine;
using Flipside.Settings;
using Flipside.Tests.Run;

using Flipside.UI;

namespace Flipside.Tests.Comfort;

/// <summary>Jump, back and confirm on keys and buttons of the player's choosing.</summary>
public sealed class ControlBindingsTests
{
    /// <summary>
    /// Counts the jumps that one press causes. The runner must be on the ground first, and the wait
    /// at the end lets the next call start from the ground too. The handler is attached only around
    /// the press, so jumps at other times are not counted.
    /// </summary>
    private static int JumpsOn(TestGame game, Key key)
    {
        game.Until(() => game.Runner.IsGrounded, 5);
        var jumps = 0;
        void Count() => jumps++;
        game.Runner.Jumped += Count;
        game.Press(key);
        game.Frames(2);
        game.Runner.Jumped -= Count;
        game.Until(() => game.Runner.IsGrounded, 5);
        return jumps;
    }

    /// <summary>
    /// The preferences as text, or empty when no file exists yet, so a before and after comparison
    /// works even if nothing was ever saved.
    /// </summary>
    private static string Stored(TestGame game)
    {
        var file = Path.Combine(game.DataDirectory, PreferencesStore.FileName);
        return File.Exists(file) ? File.ReadAllText(file) : string.Empty;
    }

    [Theory]
    [InlineData(Key.J, Key.PadA)]
    [InlineData(Key.LeftShift, Key.PadRightBumper)]
    public void AReboundJumpKeyJumpsAndTheOldOneNoLongerDoes(Key newKey, Key newPad)
    {
        using var game = new TestGame();
        var bindings = game.Scene.FindObjectOfType<ControlBindings>()!;
        Assert.Equal(BindResult.Bound, bindings.TryBind(ControlAction.Jump, newKey, out _));
        // A key and a pad button are held side by side, so this second binding leaves the first in
        // place. In the first case PadA is already the jump button, and binding it again still
        // gives Bound.
        Assert.Equal(BindResult.Bound, bindings.TryBind(ControlAction.Jump, newPad, out _));
        game.StartRun();

        Assert.Equal(0, JumpsOn(game, Key.Space));
        Assert.Equal(1, JumpsOn(game, newKey));
        Assert.Equal(1, JumpsOn(game, newPad));
        // PadA jumps only in the case that kept it. Once the right bumper has taken its place, it
        // must do nothing.
        Assert.Equal(newPad == Key.PadA ? 1 : 0, JumpsOn(game, Key.PadA));
    }

    [Theory]
    [InlineData(Key.Escape, BindResult.Taken)]
    [InlineData(Key.PadB, BindResult.Taken)]
    [InlineData(Key.Enter, BindResult.Taken)]
    [InlineData(Key.Up, BindResult.Reserved)]
    [InlineData(Key.Tab, BindResult.Reserved)]
    public void AKeyBoundToAnotherActionOrUsedByTheMenusIsRefusedAndChangesNothing(Key key, BindResult expected)
    {
        using var game = new TestGame();
        var bindings = game.Scene.FindObjectOfType<ControlBindings>()!;
        var stored = Stored(game);

        Assert.Equal(expected, bindings.TryBind(ControlAction.Jump, key, out var taken));
        // The action holding the key is reported only for Taken; a Reserved key belongs to the
        // menus and names none.
        Assert.Equal(expected == BindResult.Taken, taken is not null);
        Assert.Equal(Key.Space, bindings.KeyOf(ControlAction.Jump));
        Assert.Equal(Key.PadA, bindings.PadOf(ControlAction.Jump));
        Assert.Equal(stored, Stored(game));

        // The keys still do what they did: Escape at the menu asks before quitting, Space jumps.
        game.Press(Key.Escape);
        Assert.True(game.Hud.Screen<QuitConfirmScreen>().IsAsking);
        // The question must be closed before the run can start.
        game.Hud.Screen<QuitConfirmScreen>().CancelQuit();
        game.StartRun();
        Assert.Equal(1, JumpsOn(game, Key.Space));
    }

    [Fact]
    public void TheCaptureBindsTheNextKeyEscapeCancelsAndTheBindingSurvivesARestartUntilReset()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-bind-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new TestGame(dataDirectory: folder))
            {
                var capture = game.Hud.Screen<ComfortScreen>().Controls;
                var bindings = game.Scene.FindObjectOfType<ControlBindings>()!;
                game.Hud.ToggleOptionsMenu();
                game.Seconds(1.5);
                game.Hud.Screen<ComfortScreen>().Toggle();
                game.Seconds(1.5);
                capture.Begin(ControlAction.Back, pad: false);
                // A frame passes between the start of the capture and the press, so the press
                // falls in a later frame than the call that began it.
                game.Frames(1);
                game.Press(Key.P);
                game.Frames(2);
                Assert.Null(capture.Capturing);
                Assert.Equal(Key.P, bindings.KeyOf(ControlAction.Back));
                // The labels are indexed by the action's enum value.
                Assert.Equal("P", capture.keyLabels[(int)ControlAction.Back].Value);

                // Escape cancels the capture and does not reach the game (at the menu it would quit).
                capture.Begin(ControlAction.Jump, pad: false);
                game.Frames(1);
                game.Press(Key.Escape);
                game.Frames(2);
                Assert.Null(capture.Capturing);
                Assert.Equal(Key.Space, bindings.KeyOf(ControlAction.Jump));
                Assert.False(game.Scene.QuitRequested);

                // A key taken by another action is refused with a message naming that action.
                capture.Begin(ControlAction.Jump, pad: false);
                game.Frames(1);
                // P was bound to Back above, so Jump must refuse it and keep Space.
                game.Press(Key.P);
                game.Frames(2);
                Assert.Equal(Key.Space, bindings.KeyOf(ControlAction.Jump));
                Assert.Contains("Pause / back", capture.message!.Value, StringComparison.Ordinal);
            }

            using (var again = new TestGame(dataDirectory: folder))
            {
                var bindings = again.Scene.FindObjectOfType<ControlBindings>()!;
                Assert.Equal(Key.P, bindings.KeyOf(ControlAction.Back));
                again.Frames(1);
                // Escape was freed by the rebinding and must no longer act as back. The first
                // press of P then asks before quitting, and the second confirms.
                again.Press(Key.Escape);
                Assert.False(again.Scene.QuitRequested);
                again.Press(Key.P);
                Assert.True(again.Hud.Screen<QuitConfirmScreen>().IsAsking);
                again.Press(Key.P);
                Assert.True(again.Scene.QuitRequested);
            }

            using (var third = new TestGame(dataDirectory: folder))
            {
                // The reset is checked twice: here in the live bindings, and in the fourth game as
                // read back from the folder.
                third.Hud.Screen<ComfortScreen>().Controls.ResetToDefaults();
                Assert.Equal(Key.Escape, third.Scene.FindObjectOfType<ControlBindings>()!.KeyOf(ControlAction.Back));
            }

            using var fourth = new TestGame(dataDirectory: folder);
            Assert.Equal(Key.Escape, fourth.Scene.FindObjectOfType<ControlBindings>()!.KeyOf(ControlAction.Back));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each case spoils the jump key differently: a name that is no key, a pad button in the key's
    /// place, a key reserved for the menus, and one that another action holds.
    /// </summary>
    [Theory]
    [InlineData("Nonsense")]
    [InlineData("PadA")]
    [InlineData("Up")]
    [InlineData("Enter")]
    public void StoredBindingsThatMakeNoSenseGiveTheDefaultControls(string jumpKey)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-bind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Q alone would be a usable back key, yet Escape is expected below: one bad entry
            // makes the stored controls fall back together.
            File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), $"{{\"BindJumpKey\":\"{jumpKey}\",\"BindBackKey\":\"Q\"}}");
            using var game = new TestGame(dataDirectory: folder);
            var bindings = game.Scene.FindObjectOfType<ControlBindings>()!;
            Assert.Equal(Key.Space, bindings.KeyOf(ControlAction.Jump));
            Assert.Equal(Key.Escape, bindings.KeyOf(ControlAction.Back));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
