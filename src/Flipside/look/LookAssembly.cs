using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.Look;

/// <summary>
/// Builds the look's objects into a scene: the shared materials, the palettes and characters from the content folder,
/// the colour mixer, the backdrop behind the world camera, the camera rig and the runner's visuals with its trail,
/// ground and jump particles. <see cref="Load"/> reads the content (and stops with the file and the line or field of
/// bad data); the Build and Dress methods then add objects.
/// </summary>
public sealed class LookAssembly
{
    /// <summary>Sorting order of the backdrop (drawn first).</summary>
    public const int BackdropOrder = -1000;

    /// <summary>Sorting order of the runner's body (above track and souls).</summary>
    public const int RunnerOrder = 50;

    private LookAssembly(LookMaterials materials, ColorPalette[] palettes, CharacterModifier[] characters)
    {
        Materials = materials;
        Palettes = palettes;
        Characters = characters;
        JumpParticleUp = new ParticleTemplate("Jump Burst Up", JumpBurst(1f), materials, killWhenDone: true);
        JumpParticleDown = new ParticleTemplate("Jump Burst Down", JumpBurst(-1f), materials, killWhenDone: true);
    }

    /// <summary>The shared materials.</summary>
    public LookMaterials Materials { get; }

    /// <summary>The palettes, in file-name order.</summary>
    public ColorPalette[] Palettes { get; }

    /// <summary>The characters, in carousel order (the first is the free default).</summary>
    public CharacterModifier[] Characters { get; }

    /// <summary>The jump burst on the regular side.</summary>
    public ParticleTemplate JumpParticleUp { get; }

    /// <summary>The jump burst on the inverted side.</summary>
    public ParticleTemplate JumpParticleDown { get; }

    /// <summary>Reads the palettes and characters from a content folder; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static LookAssembly Load(string contentDirectory)
    {
        var materials = new LookMaterials();
        var palettes = PaletteLoader.LoadFolder(Path.Combine(contentDirectory, PaletteLoader.FolderName));
        var characters = CharacterLoader.LoadFile(Path.Combine(contentDirectory, CharacterLoader.FileName), materials);
        return new LookAssembly(materials, palettes, characters);
    }

    /// <summary>The colour mixer on its own object, wired to the shared materials and the palettes, with the styler that hands the track its materials.</summary>
    public ColorMixer BuildMixer(Scene scene)
    {
        var mixer = new GameObject(scene, "Color Mixer").AddComponent<ColorMixer>();
        Materials.WireMixer(mixer);
        mixer.palettes = Palettes;
        mixer.GameObject.AddComponent<LookStyler>().materials = Materials;
        return mixer;
    }

    /// <summary>
    /// Adds the camera rig to the world camera's object, the backdrop quad and the parallax layers that follow the
    /// camera, and the run's feel effects.
    /// </summary>
    public CameraController DressCamera(GameObject cameraObject)
    {
        var rig = cameraObject.GetComponent<CameraController>() ?? cameraObject.AddComponent<CameraController>();
        var backdrop = new GameObject(cameraObject.Scene, "Backdrop", cameraObject);
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var sprite = backdrop.AddComponent<SpriteRenderer>();
        sprite.Material = Materials.Background;
        sprite.SortingOrder = BackdropOrder;
        backdrop.AddComponent<Backdrop>();

        var layers = new GameObject(cameraObject.Scene, "Parallax", cameraObject).AddComponent<ParallaxBackdrop>();
        layers.backgroundMaterial = Materials.Background;

        var feel = cameraObject.AddComponent<FeelEffects>();
        feel.materials = Materials;
        return rig;
    }

    /// <summary>
    /// Gives the runner's object its body (a glowing sprite in the character material), the "Trail" container (mirrored,
    /// so trail particles stream back from the runner), both ground emitters and the visuals component. Call it before
    /// the runner controller applies a character; the trail itself comes from the character (<see cref="PlayerVisualController.SwapTrail"/>).
    /// </summary>
    public PlayerVisualController DressRunner(GameObject runner, float halfSize = 0.25f)
    {
        var scene = runner.Scene;
        var body = runner.GetComponent<SpriteRenderer>() ?? runner.AddComponent<SpriteRenderer>();
        body.Material = Materials.Character;
        body.Shape = SpriteShape.Rectangle;

        // The body (halfSize on each side of the centre, like the collider) fills the middle of a quad twice its size;
        // the halo lives in the outer half.
        body.Size = new Vector2(halfSize * 4f, halfSize * 4f);
        body.SortingOrder = RunnerOrder;
        Materials.Character.SetFloat(ShaderParameters.VanishValue, 1f);

        var trail = new GameObject(scene, PlayerVisualController.TrailName, runner);
        trail.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        var visuals = runner.AddComponent<PlayerVisualController>();
        visuals.groundParticleUp = Ground(scene, runner, "Ground Up", 1f);
        visuals.groundParticleDown = Ground(scene, runner, "Ground Down", -1f);
        visuals.jumpParticleUp = JumpParticleUp;
        visuals.jumpParticleDown = JumpParticleDown;
        visuals.maxCenterGlow = 1.6f;
        return visuals;
    }

    // Ground emitters are mirrored like the trail, so their drift streams back, but stay outside it: they are not the character's.
    private ParticleEmitter Ground(Scene scene, GameObject runner, string name, float side)
    {
        var def = new ParticleDefinition
        {
            Name = name,
            Offset = [0.1f, -0.25f * side],
            EmissionRate = [40f, 55f],
            Lifetime = [0.18f, 0.3f],
            StartSpeed = [0.6f, 1.6f],
            Direction = [0f, side],
            Spread = 70f,
            StartSize = [0.06f, 0.12f],
            EndAlpha = 0f,
            EndSize = 0.4f,
            VelocityX = [8f, 9f],
            Force = [0f, -6f * side],
            SortingOrder = 21,
        };
        var e = def.Build(scene, null, Materials);
        e.PlayOnAwake = false;
        e.GameObject.SetParent(runner, worldPositionStays: false);
        e.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        return e;
    }

    private static ParticleDefinition[] JumpBurst(float side) =>
    [
        new ParticleDefinition
        {
            Name = "Burst",
            EmissionRate = [0f, 0f],
            Burst = 18,
            Loop = false,
            Duration = 0.1f,
            Lifetime = [0.25f, 0.45f],
            StartSpeed = [2.5f, 5f],
            Direction = [0f, -side],
            Spread = 150f,
            StartSize = [0.08f, 0.16f],
            EndSize = 0.2f,
            EndAlpha = 0f,
            Force = [0f, -10f * side],
            Space = "world",
            SortingOrder = 22,
        },
        new ParticleDefinition
        {
            Name = "Ring",
            EmissionRate = [0f, 0f],
            Burst = 1,
            Loop = false,
            Duration = 0.1f,
            Lifetime = [0.3f, 0.3f],
            StartSize = [0.5f, 0.5f],
            EndSize = 3f,
            EndAlpha = 0f,
            Shape = SpriteShape.Ring,
            Material = "ring",
            Space = "world",
            SortingOrder = 22,
        },
    ];
}
