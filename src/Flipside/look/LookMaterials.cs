using Flipside.Engine;
using Flipside.Souls;

namespace Flipside.Look;

/// <summary>The game's shared materials: every object drawn with one of them changes colour with it.</summary>
public sealed class LookMaterials
{
    /// <summary>The world's backdrop (four background colours).</summary>
    public Material Background { get; } = new("background") { Opaque = true };

    /// <summary>The menu splash (the same four colours).</summary>
    public Material Splash { get; } = new("splash");

    /// <summary>The runner: side colours, energy, centre glow and vanish value.</summary>
    public Material Character { get; } = new("runner");

    /// <summary>Obstacles: light and dark colours with their glows.</summary>
    public Material Obstacle { get; } = new("obstacle");

    /// <summary>Souls.</summary>
    public Material Coin { get; } = new("soul");

    /// <summary>The souls' particles, drawn additively.</summary>
    public Material CoinParticle { get; } = new("soul_particle") { Additive = true };

    /// <summary>The runner's ring trail, drawn additively.</summary>
    public Material RingTrail { get; } = new("ring_trail") { Additive = true };

    /// <summary>Trail, ground and jump particles in their own colours, drawn additively.</summary>
    public Material GlowParticle { get; } = new("glow_particle") { Additive = true };

    /// <summary>Track pieces.</summary>
    public Material Platform { get; } = new("platform");

    /// <summary>The interface's text material (face colour).</summary>
    public Material Text { get; } = new("text");

    /// <summary>Every shared material, for a host that makes sure their shaders are there before it draws.</summary>
    public IReadOnlyList<Material> All => [Background, Splash, Character, Obstacle, Coin, CoinParticle, RingTrail, GlowParticle, Platform, Text];

    /// <summary>Every text material the mixer colours.</summary>
    public Material[] Texts => new[] { Text };

    private readonly Dictionary<string, Material> authored = new(StringComparer.Ordinal);

    /// <summary>The names of the shared materials that authored particle data may give; any particle shader of our own may be named too.</summary>
    public static IReadOnlyList<string> ParticleMaterialNames { get; } = ["glow", "ring", "soul_particle", "runner"];

    /// <summary>
    /// Whether authored particle data may name a material: one of <see cref="ParticleMaterialNames"/>, or a plain name
    /// with a shader file content/shaders/NAME.fs in the content folder.
    /// </summary>
    public static bool IsParticleMaterialName(string name, string contentDirectory) =>
        ParticleMaterialNames.Contains(name)
        || (name.Length > 0 && name.IndexOfAny(['/', '\\', '.']) < 0 && File.Exists(Path.Combine(contentDirectory, "shaders", name + ".fs")));

    /// <summary>
    /// A material by the name that authored data uses: "glow", "ring", "soul_particle" and "runner" are the shared ones
    /// above; any other name is the shader of that name (content/shaders/NAME.fs), drawn additively like every particle,
    /// one shared material per name. Null for an empty name.
    /// </summary>
    public Material? ByName(string name)
    {
        switch (name)
        {
            case "glow":
                return GlowParticle;
            case "ring":
                return RingTrail;
            case "soul_particle":
                return CoinParticle;
            case "runner":
                return Character;
            case "":
                return null;
        }

        if (!authored.TryGetValue(name, out var material))
        {
            material = new Material(name) { Additive = true };
            authored.Add(name, material);
        }

        return material;
    }

    /// <summary>Hands a colour mixer the materials it writes.</summary>
    public void WireMixer(ColorMixer mixer)
    {
        mixer.splashMaterial = Splash;
        mixer.backgroundMaterial = Background;
        mixer.characterMaterial = Character;
        mixer.obstacleMaterial = Obstacle;
        mixer.coinMaterial = Coin;
        mixer.coinParticleMaterial = CoinParticle;
        mixer.ringTrail = RingTrail;
        mixer.textColor = Texts;
    }
}
