using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Player;

namespace Flipside.UI;

/// <summary>
/// Builds the character carousel of the main menu: the drag area over the runner with the character's name and
/// description, the two arrows beside the runner, and the locked state (the unlock button in the start button's place,
/// the padlock by the runner, the soul particles around it and the burst of an unlock).
/// </summary>
public static class CharacterCarousel
{
    /// <summary>Where the arrows sit beside the runner, from the screen's centre.</summary>
    public const float ArrowOffset = 230f;

    /// <summary>The unlock button's size: wider than the start button, for the price.</summary>
    public static readonly Vector2 UnlockSize = new(400f, 84f);

    /// <summary>Where the padlock sits, from the screen's centre: on the runner's top-right corner.</summary>
    public static readonly Vector2 LockPosition = new(40f, -44f);

    private static readonly Vector2 LockSize = new(48f, 60f);

    /// <summary>The character card's fill: the menu cards' colour, without letting the world through.</summary>
    public static readonly Color OpaqueCardColor = new(0.06f, 0.045f, 0.13f, 1f);

    /// <summary>The arrows' face: a secondary button's light face over the dark card colour, opaque.</summary>
    public static readonly Color ArrowFaceColor = new(0.17f, 0.16f, 0.24f, 1f);

    /// <summary>Builds the carousel into the main menu; the start button and the background button must exist.</summary>
    public static void Build(InterfaceKit kit, GameObject menu, CharacterUnlock unlocking)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(unlocking);
        var hud = kit.Hud;

        // A child of the background button, so that a tap on the runner still starts the run and a drag swaps.
        var area = kit.Box(hud.backgroundButton.GameObject, "Character Selector", InterfaceKit.Center, Vector2.Zero, new Vector2(600f, 360f));
        area.GameObject.AddComponent<CanvasGroup>();
        var selector = area.GameObject.AddComponent<CharacterSelector>();
        unlocking.Selector = selector;

        // Opaque: the track's bright line runs right behind the card.
        var card = kit.Card(area.GameObject, "Character Card", InterfaceKit.Center, new Vector2(0f, 138f), new Vector2(580f, 64f), 0.4f);
        card.Color = OpaqueCardColor;
        selector.soulDescriptionTitle = kit.Label(card.GameObject, "Character Name", InterfaceKit.Top, new Vector2(0f, 2f), new Vector2(560f, 32f), 28f, palette: true, font: "heading");
        selector.soulDescriptionText = kit.Label(card.GameObject, "Character Description", InterfaceKit.Top, new Vector2(0f, 34f), new Vector2(560f, 26f), 20f);
        selector.soulDescriptionText.Color = InterfaceKit.Muted;

        Arrow(kit, menu, "Previous Character", -1, "<");
        Arrow(kit, menu, "Next Character", 1, ">");

        // Left and right on the start or unlock button step the carousel instead of moving the focus off it; the arrows take no focus.
        hud.playButton.GetComponent<Focusable>()!.Adjust = d => StepFromKeys(hud, d);

        var unlock = kit.Button(menu, "Unlock Button", InterfaceKit.Center, MainMenuScreen.PlayPosition, UnlockSize, null, unlocking.ClickUnlockChar, ButtonStyle.Primary, priority: 10, fontSize: 30f);
        unlock.GameObject.AddComponent<CanvasGroup>();
        unlock.GetComponent<Focusable>()!.Adjust = d => StepFromKeys(hud, d);
        unlocking.Button = unlock.GetComponent<RectElement>()!;
        unlocking.PriceText = InterfaceKit.LabelOf(unlock);
        selector.unlockSoulText = unlocking.PriceText;

        unlocking.LockClosed = Padlock(kit, menu, "Lock Closed", open: false);
        unlocking.LockOpen = Padlock(kit, menu, "Lock Open", open: true);

        // The locked state is off until a locked character is shown.
        unlock.GameObject.SetActive(false);
        unlocking.LockClosed.GameObject.SetActive(false);
        unlocking.LockOpen.GameObject.SetActive(false);

        unlocking.StartHint = menu.FindDescendant("Start Hint")?.GetComponent<RectElement>();
        BuildParticles(kit, unlocking);
    }

    private static bool StepFromKeys(GameHUD hud, int direction)
    {
        if (!hud.isUnlocking)
        {
            hud.characterSelector.Step(direction);
        }

        return true;
    }

    private static void Arrow(InterfaceKit kit, GameObject menu, string name, int direction, string glyph)
    {
        var hud = kit.Hud;
        var button = kit.Button(menu, name, InterfaceKit.Center, new Vector2(direction * ArrowOffset, 0f), new Vector2(76f, 76f), null, () => StepFromKeys(hud, direction), ButtonStyle.Secondary, fontSize: 48f);
        var label = InterfaceKit.LabelOf(button);
        label.Value = glyph;
        label.FontName = "heading";

        // An opaque face: souls on the track beside the runner must not show through the arrow.
        button.GameObject.FindDescendant("Face")!.GetComponent<Image>()!.Color = ArrowFaceColor;

        // For the pointer only: the keys step the carousel from the start or unlock button, and a focused arrow would
        // turn a Space meant for PLAY into a change of character.
        button.GetComponent<Focusable>()!.Enabled = false;
    }

    // A padlock drawn from shapes: the shackle (a ring, half hidden by the body; raised and turned out when open), the
    // body in the palette's text colour and a dark keyhole.
    private static RectElement Padlock(InterfaceKit kit, GameObject menu, string name, bool open)
    {
        var box = kit.Box(menu, name, InterfaceKit.Center, LockPosition, LockSize);
        box.GameObject.AddComponent<CanvasGroup>();
        var o = box.GameObject;
        var shackleAt = open ? new Vector2(9f, -14f) : new Vector2(0f, -8f);
        var shadow = kit.Shape(o, "Shadow", InterfaceKit.Center, new Vector2(0f, 12f), new Vector2(48f, 38f), SpriteShape.RoundedRectangle, InterfaceKit.OnPrimaryColor, 0.35f);
        shadow.Color = new Color(0.02f, 0.01f, 0.05f, 0.85f);
        var shackle = kit.Shape(o, "Shackle", InterfaceKit.Center, shackleAt, new Vector2(30f, 34f), SpriteShape.Ring, InterfaceKit.White);
        kit.Tint(shackle, kit.Materials.Text, Text.FaceColorParameter, 1f, 0.3f);
        var body = kit.Shape(o, "Body", InterfaceKit.Center, new Vector2(0f, 12f), new Vector2(42f, 32f), SpriteShape.RoundedRectangle, InterfaceKit.White, 0.3f);
        kit.Tint(body, kit.Materials.Text, Text.FaceColorParameter);
        kit.Shape(o, "Keyhole", InterfaceKit.Center, new Vector2(0f, 10f), new Vector2(9f, 9f), SpriteShape.Circle, InterfaceKit.OnPrimaryColor);
        kit.Shape(o, "Keyhole Slot", InterfaceKit.Center, new Vector2(0f, 17f), new Vector2(4f, 10f), SpriteShape.Rectangle, InterfaceKit.OnPrimaryColor);
        return box;
    }

    // Both emitters live in the world, where the preview stands, so they sit around the runner at any window shape.
    private static void BuildParticles(InterfaceKit kit, CharacterUnlock unlocking)
    {
        var hud = kit.Hud;
        var runner = kit.Scene.FindObjectOfType<RunnerController2D>(includeInactive: true);
        var parent = runner?.GameObject.Parent;
        var at = runner?.Transform.LocalPosition ?? Vector3.Zero;

        var coins = Emitter(kit.Scene, "Unlock Coins Particle", parent, at);
        coins.Loop = true;
        coins.MaxParticles = 96;
        coins.EmissionRate = new FloatRange(18f, 24f);
        coins.StartLifetime = new FloatRange(1.2f, 1.8f);
        coins.StartSpeed = new FloatRange(0.1f, 0.35f);
        coins.StartSize = new FloatRange(0.1f, 0.2f);
        coins.ShapeRadius = 0.95f;
        coins.ForceOverLifetimeEnabled = true;
        coins.ForceOverLifetime = new Vector2(0f, 0.35f);
        coins.EndSizeFactor = 0.5f;
        coins.EndAlphaFactor = 0f;
        coins.Material = kit.Materials.CoinParticle;
        coins.SortingOrder = LookAssembly.RunnerOrder + 5;
        unlocking.Souls = coins;

        var burst = Emitter(kit.Scene, "Unlock Particle", parent, at);
        burst.Loop = false;
        burst.Duration = 1f;
        burst.MaxParticles = 120;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 80));
        burst.StartLifetime = new FloatRange(0.5f, 1f);
        burst.StartSpeed = new FloatRange(2.5f, 7f);
        burst.StartSize = new FloatRange(0.12f, 0.28f);
        burst.ShapeRadius = 0.2f;
        burst.ForceOverLifetimeEnabled = true;
        burst.ForceOverLifetime = new Vector2(0f, -5f);
        burst.EndSizeFactor = 0.3f;
        burst.EndAlphaFactor = 0f;
        burst.Material = kit.Materials.CoinParticle;
        burst.SortingOrder = LookAssembly.RunnerOrder + 6;
        unlocking.Burst = burst;
    }

    private static ParticleEmitter Emitter(Scene scene, string name, GameObject? parent, Vector3 at)
    {
        var obj = new GameObject(scene, name, parent);
        obj.Transform.LocalPosition = at;
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.SimulationSpace = SimulationSpace.World;
        return emitter;
    }
}
