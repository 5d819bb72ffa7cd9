/*
 * Drives the menu's character carousel through a whole test game: stepping, dragging, locked
 * characters, unlocking, language changes and saving. Most tests build a game with Menu, move the
 * selector by call, key or drag, let enough game time pass, and then read the selector, the HUD,
 * the runner and the progress. The waits matter, because a step or an unlock made during a swap is
 * ignored. The caller owns the game that Menu returns and must dispose it.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Tests.Run;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class CharacterSelectionTests
{
    // Both halves of a swap and a few frames more.
    private const double SwapSeconds = 0.7;

    // Long enough for the whole unlock animation (about 2.55 s) and its last fade.
    private const double UnlockSeconds = 3.2;

    /// <summary>
    /// The name is the id in capitals, so "c" is worn as "C", while progress records the unlock
    /// under the id itself.
    /// </summary>
    private static CharacterModifier Character(string id, int cost) =>
        new() { uniqueId = id, soulName = id.ToUpperInvariant(), soulDescription = id.ToUpperInvariant() + "_DESCRIPTION", costToUnlock = cost };

    // A game on the menu with its own characters in the carousel, the first one shown.
    private static (TestGame Game, CharacterSelector Selector) Menu(params CharacterModifier[] characters)
    {
        var game = new TestGame();
        // With no arguments the game keeps its own characters, which the language and preview
        // tests use.
        if (characters.Length > 0)
        {
            game.Controller.modifiers = characters;
        }

        // Two seconds let the menu settle on the new characters before a test touches the
        // selector.
        game.Seconds(2);
        return (game, game.Hud.characterSelector!);
    }

    /// <summary>
    /// Sends a drag as press, half way, full way and release, with a frame after each so that the
    /// game sees them one by one. The release is at the last move's position, so it adds no
    /// distance of its own.
    /// </summary>
    private static void Drag(TestGame game, float pixels)
    {
        var from = new Vector2(640f, 360f);
        game.Scene.Input.PushPointerDown(from);
        game.Frames(1);
        game.Scene.Input.PushPointerMove(from + new Vector2(pixels / 2f, 0f));
        game.Frames(1);
        game.Scene.Input.PushPointerMove(from + new Vector2(pixels, 0f));
        game.Frames(1);
        game.Scene.Input.PushPointerUp(from + new Vector2(pixels, 0f));
        game.Frames(1);
    }

    /// <summary>
    /// The first two rows wrap past an end and the third is a plain step. If the second step
    /// counted, the third row would go from 1 through 2 to 0 instead.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 1, 2)]
    public void TheCarouselWrapsAroundAtBothEndsAndIgnoresASecondStepDuringASwap(int from, int direction, int expected)
    {
        var characters = new[] { Character("a", 0), Character("b", 0), Character("c", 0) };
        var (game, selector) = Menu(characters);
        using (game)
        {
            // Setting the index directly starts no swap, so the runner still wears the first
            // character until Step runs.
            selector.selectedIndex = from;
            selector.Step(direction);
            Assert.True(selector.IsSwapping);
            selector.Step(direction);
            game.Seconds(SwapSeconds);

            Assert.Equal(expected, selector.selectedIndex);
            Assert.False(selector.IsSwapping);
            Assert.Same(characters[expected], game.Runner.modifier);
            Assert.Equal(1f, selector.canvasGroup.Alpha);
            // The swap moves the preview, so it must also bring it back to its resting place.
            Assert.Equal(selector.characterRestPosition.X, game.Runner.Transform.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void TheArrowKeysStepTheCarouselFromTheStartButton()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 0), Character("c", 0));
        using (game)
        {
            game.Press(Key.Right);
            // Each key press waits for its swap to end, since a step during a swap is ignored.
            game.Seconds(SwapSeconds);
            Assert.Equal(1, selector.selectedIndex);
            game.Press(Key.Left);
            game.Seconds(SwapSeconds);
            // The first Left went back from 1 to 0, so this one wraps to the last character.
            game.Press(Key.Left);
            game.Seconds(SwapSeconds);
            Assert.Equal(2, selector.selectedIndex);
            Assert.Equal("C", game.Runner.modifier!.soulName);
        }
    }

    /// <summary>
    /// The distance must exceed one unit: 64 pixels give exactly 1 and select nothing, while 65
    /// give about 1.016 and swap. Dragging right picks the previous character, so 0 wraps to 2, and
    /// dragging left picks the next.
    /// </summary>
    [Theory]
    [InlineData(64f, 0)]
    [InlineData(65f, 2)]
    [InlineData(-65f, 1)]
    [InlineData(-20f, 0)]
    public void ADragOfExactlyOneWorldUnitSelectsNothingAndSlightlyMoreSwaps(float pixels, int expected)
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 0), Character("c", 0));
        using (game)
        {
            // A half height of 5.625 over the 720-pixel canvas makes 64 pixels exactly one world unit.
            selector.mainCamera!.OrthographicSize = 5.625f;
            // Compared without a tolerance, because the 64-pixel row sits right on the threshold
            // and a tiny rounding error upwards would turn it into a swap.
            Assert.Equal(1f, selector.DragToWorld(64f));

            Drag(game, pixels);
            Assert.Equal(pixels / 64f, selector.worldDelta, 4);
            // Letting go sends the target back to rest whether or not the drag selected anything.
            Assert.Equal(selector.characterRestPosition, selector.target);
            // The extra second gives the preview time to glide back after the swap, or after a
            // drag that was too short.
            game.Seconds(SwapSeconds + 1);

            Assert.Equal(expected, selector.selectedIndex);
            Assert.Equal(selector.characterRestPosition.X, game.Runner.Transform.LocalPosition.X, 2);
        }
    }

    /// <summary>
    /// A cost of zero is enough by itself, so the result must be the same whether or not the id is
    /// in the unlocked list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACharacterThatCostsNothingIsNeverShownLocked(bool listedAsUnlocked)
    {
        var (game, selector) = Menu(Character("a", 0), Character("free", 0));
        using (game)
        {
            if (listedAsUnlocked)
            {
                game.Progress.ModifiersUnlocked.Add("free");
            }

            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds);

            Assert.True(game.Hud.playButton.GameObject.ActiveSelf);
            Assert.False(game.Hud.unlockButton.GameObject.ActiveSelf);
            Assert.False(game.Hud.lockClosed.GameObject.ActiveSelf);
            Assert.True(game.Hud.backgroundButton.Interactable);
        }
    }

    [Fact]
    public void SwitchingBetweenTwoLockedCharactersOnlyChangesThePriceLine()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 100), Character("c", 200));
        using (game)
        {
            var hud = game.Hud;
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds + 1);
            Assert.True(hud.unlockButton.GameObject.ActiveSelf);
            Assert.False(hud.playButton.GameObject.ActiveSelf);
            // The background button is usable only when the shown character can be played, so it
            // goes off together with the play button.
            Assert.False(hud.backgroundButton.Interactable);
            Assert.Equal("Unlock for 100 souls", hud.unlockSoulText.Value);
            Assert.True(hud.unlockCoinsParticle.IsEmitting);
            var group = hud.unlockButton.GetComponent<CanvasGroup>()!;

            selector.SelectNextCharacter();
            // Looking at every frame catches a button that blinks or fades for a moment in
            // mid-swap, which a check of the end state alone would miss.
            for (var i = 0; i < 100; i++)
            {
                game.Frames(1);
                Assert.True(hud.unlockButton.GameObject.ActiveSelf);
                Assert.True(hud.lockClosed.GameObject.ActiveSelf);
                Assert.Equal(1f, group.Alpha);
                Assert.True(hud.unlockCoinsParticle.ParticleCount > 0, "The soul particles are not cleared between two locked characters.");
            }

            // Only the price may differ after the swap, so the new cost must show both in the
            // stored value and in the text.
            Assert.Equal(200, hud.selectedSoulCost);
            Assert.Equal("Unlock for 200 souls", hud.unlockSoulText.Value);
        }
    }

    [Fact]
    public void UnlockingWithExactlyThePriceLeavesNothingAndCountsThePriceUpToZero()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 100));
        using (game)
        {
            var hud = game.Hud;
            var unlocked = new List<CharacterModifier>();
            game.Controller.ModifierUnlocked += unlocked.Add;
            // A balance equal to the price is the edge case: it must be enough, and 100 - 100
            // leaves 0.
            game.Progress.SoulsAvailable = 100;
            // The balance was set directly on the progress, so the HUD is refreshed by hand to
            // show it.
            hud.UpdateGameUI();
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds + 1);

            hud.ClickUnlockChar();
            // The price is taken and the unlock recorded at once, on the click. The animation that
            // follows only shows it.
            Assert.Equal(0, game.Progress.SoulsAvailable);
            Assert.Contains("b", game.Progress.ModifiersUnlocked);
            Assert.Single(unlocked);
            // Pointer input is off while the animation plays, and must be back on at the end.
            Assert.False(game.Scene.Ui.PointerInputEnabled);

            var spent = new List<int>();
            var balance = new List<int>();
            for (var i = 0; i < UnlockSeconds / TestGame.Step; i++)
            {
                game.Frames(1);
                // The text is empty outside the count, so only frames that show a number are
                // sampled and int.Parse never meets an empty string.
                if (hud.newSoulsText.Value.Length > 0)
                {
                    spent.Add(int.Parse(hud.newSoulsText.Value, System.Globalization.CultureInfo.InvariantCulture));
                    balance.Add(int.Parse(hud.totalCoins.Value, System.Globalization.CultureInfo.InvariantCulture));
                }
            }

            // The two counters run in step: the price climbs from -100 to 0 while the balance
            // falls from 100 to 0.
            Assert.Equal(-100, spent[0]);
            Assert.Equal(0, spent[^1]);
            Assert.Equal(100, balance[0]);
            Assert.Equal(0, balance[^1]);
            // A list equal to its own sorted copy never goes backwards. Repeated values are
            // allowed, as a number can stay for several frames.
            Assert.Equal(spent.OrderBy(v => v), spent);
            Assert.Equal(balance.OrderByDescending(v => v), balance);
            Assert.Equal(string.Empty, hud.newSoulsText.Value);
            Assert.Equal("0", hud.totalCoins.Value);

            Assert.True(game.Scene.Ui.PointerInputEnabled);
            Assert.True(hud.playButton.GameObject.ActiveSelf);
            Assert.False(hud.unlockButton.GameObject.ActiveSelf);
            Assert.False(hud.lockClosed.GameObject.ActiveSelf);
            Assert.False(hud.lockOpen.GameObject.ActiveSelf);
            Assert.True(hud.backgroundButton.Interactable);
            Assert.False(hud.isUnlocking);
        }
    }

    [Fact]
    public void EnterOnALockedCharacterPressesUnlock()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 100));
        using (game)
        {
            game.Progress.SoulsAvailable = 150;
            game.Press(Key.Right);
            game.Seconds(SwapSeconds + 1);
            // The play button is hidden for a locked character, so the focus must have moved to
            // the unlock button for Enter to reach it.
            Assert.Same(game.Hud.unlockButton.GameObject, game.Hud.GetComponent<FocusNavigator>()!.Current?.GameObject);

            game.Press(Key.Enter);
            // 150 - 100 leaves 50, already taken before the animation has run.
            Assert.Equal(50, game.Progress.SoulsAvailable);
            game.Seconds(UnlockSeconds);
            // Once the character is unlocked the focus goes to the play button, so the next Enter
            // would not press a hidden button.
            Assert.Same(game.Hud.playButton.GameObject, game.Hud.GetComponent<FocusNavigator>()!.Current?.GameObject);
        }
    }

    [Fact]
    public void AnUnlockThatTheBalanceCannotPayIsDrawnUnavailableSaysWhatIsMissingAndChangesNothing()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 100), Character("c", 50));
        using (game)
        {
            var hud = game.Hud;
            // 70 lies between the two prices: too little for "b" at 100, enough for "c" at 50.
            game.Progress.SoulsAvailable = 70;
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds + 1);
            // A snapshot of the saved progress, compared after the refused press to show that
            // nothing was written.
            var stored = game.StoredProgress();
            var look = hud.unlockButton.GetComponent<ButtonAvailability>()!;
            Assert.True(look.IsUnavailable);

            // Presses the button itself, which shows that an unavailable look still leaves it able
            // to answer.
            hud.unlockButton.GetComponent<Button>()!.Press();
            // 100 - 70 = 30 are missing. The message is temporary, and the price line is back
            // after the wait.
            Assert.Equal("30 more souls", hud.unlockSoulText.Value);
            game.Seconds(UnlockSeconds);

            Assert.Equal(70, game.Progress.SoulsAvailable);

            Assert.Equal(0, game.Progress.SoulsUsed);
            Assert.DoesNotContain("b", game.Progress.ModifiersUnlocked);
            Assert.Equal(stored, game.StoredProgress());
            Assert.True(game.Scene.Ui.PointerInputEnabled);
            Assert.True(hud.unlockButton.GameObject.ActiveSelf);
            Assert.True(hud.lockClosed.GameObject.ActiveSelf);
            Assert.False(hud.playButton.GameObject.ActiveSelf);
            Assert.Equal("Unlock for 100 souls", hud.unlockSoulText.Value);

            // The next locked character is one the balance pays for: drawn as the main choice again.
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds + 1);
            Assert.Equal("Unlock for 50 souls", hud.unlockSoulText.Value);
            // The same component is read again, so this shows the look following the selected
            // character's price.
            Assert.False(look.IsUnavailable);
        }
    }

    [Fact]
    public void AnUnlockPressedWhileTheCarouselSwapsBuysNothing()
    {
        var (game, selector) = Menu(Character("a", 0), Character("b", 100), Character("c", 200));
        using (game)
        {
            // 500 pays for either character, so only the running swap can be the reason that
            // nothing is bought.
            game.Progress.SoulsAvailable = 500;
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds + 1);
            selector.SelectNextCharacter();
            // Two frames are far fewer than a swap needs, so the click lands in the middle of it.
            game.Frames(2);
            game.Hud.ClickUnlockChar();
            game.Seconds(SwapSeconds);

            Assert.Equal(500, game.Progress.SoulsAvailable);
            Assert.Empty(game.Progress.ModifiersUnlocked);
            Assert.False(game.Hud.isUnlocking);
            // The refused click must not disturb the swap, which still ends on the second locked
            // character.
            Assert.Equal("Unlock for 200 souls", game.Hud.unlockSoulText.Value);
        }
    }

    [Fact]
    public void ALanguageChangeRewritesTheNameAndDescriptionAndKeepsTheCharacter()
    {
        // The game's own characters are needed here, because their names have entries among the
        // translations.
        var (game, selector) = Menu();
        using (game)
        {
            selector.SelectNextCharacter();
            game.Seconds(SwapSeconds);
            var worn = game.Runner.modifier;
            // Kept by reference, so that the check at the end can tell the same trail from a
            // rebuilt one.
            var trail = game.Runner.GetComponentInChildren<ParticleEmitter>();

            LocalizationUtils.SetCurrentLanguage("fr");
            game.Frames(1);

            Assert.Equal(Localization.GetTranslation("SOULS/" + worn!.soulName), selector.soulDescriptionTitle.Value);
            // The fixed text guards the check before it, which would also pass if both sides had
            // stayed untranslated.
            Assert.Equal("Fantôme", selector.soulDescriptionTitle.Value);
            Assert.Equal(Localization.GetTranslation("SOULS/" + worn.soulDescription), selector.soulDescriptionText.Value);
            Assert.Same(worn, game.Runner.modifier);
            // The same emitter shows that only the texts were rewritten and the character was not
            // put on again.
            Assert.Same(trail, game.Runner.GetComponentInChildren<ParticleEmitter>());
        }
    }

    [Fact]
    public void ThePreviewFollowsItsTargetOnlyWhileTheRunnerIsDead()
    {
        var (game, selector) = Menu();
        using (game)
        {
            var rest = selector.characterRestPosition;
            // The target is moved directly, without a drag, so only the preview's own following is
            // under test.
            selector.target = rest + new Vector3(2f, 0f, 0f);
            game.Runner.isDead = false;
            game.Frames(30);
            Assert.Equal(rest.X, game.Runner.Transform.LocalPosition.X, 4);

            game.Runner.isDead = true;
            game.Frames(1);
            // One frame covers a tenth of the way: 2 units to go give a step of 0.2.
            Assert.Equal(rest.X + 0.2f, game.Runner.Transform.LocalPosition.X, 3);
            selector.target = rest;
            // Brings the preview back to rest, so that the check during the run starts from a
            // known place.
            game.Frames(120);

            game.StartRun();
            selector.target = rest + new Vector3(2f, 0f, 0f);
            game.Seconds(1);
            // The target is again 2 units away, but during a run the runner is alive and its local
            // position must not follow.
            Assert.Equal(rest.X, game.Runner.Transform.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void AnUnlockedCharacterIsStillUnlockedAfterARestart()
    {
        // A new name for each run keeps saves left by other runs out of the test.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-chars-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id;
            // The first game is disposed before the second opens the same folder, so the second
            // can know only what was saved.
            using (var game = new TestGame(dataDirectory: folder))
            {
                game.Seconds(2);
                var selector = game.Hud.characterSelector!;
                var second = game.Controller.modifiers[1];
                id = second.uniqueId;
                // The test proves nothing if the second character is free, as it would then be
                // playable without any saved unlock.
                Assert.True(second.costToUnlock > 0);
                // The 7 left over gives the second game a balance to recognise, and shows that the
                // price was taken exactly once.
                game.Progress.SoulsAvailable = second.costToUnlock + 7;
                selector.SelectNextCharacter();
                game.Seconds(SwapSeconds + 1);
                game.Hud.ClickUnlockChar();
                game.Seconds(UnlockSeconds);
                game.StoredProgress();
            }

            using (var game = new TestGame(dataDirectory: folder))
            {
                game.Seconds(2);
                Assert.Contains(id, game.Progress.ModifiersUnlocked);
                Assert.Equal(7, game.Progress.SoulsAvailable);
                game.Hud.characterSelector!.SelectNextCharacter();
                game.Seconds(SwapSeconds + 1);
                // The unlocked character can be worn and played at once, without paying again.
                Assert.Equal(id, game.Runner.modifier!.uniqueId);
                Assert.True(game.Hud.playButton.GameObject.ActiveSelf);
                Assert.False(game.Hud.unlockButton.GameObject.ActiveSelf);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
