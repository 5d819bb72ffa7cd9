using Flipside.Engine;

namespace Flipside;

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

    /// <summary>The names that authored particle data may give as its material.</summary>
    public static IReadOnlyList<string> ParticleMaterialNames { get; } = ["glow", "ring", "soul_particle", "runner"];

    /// <summary>A material by the name that authored data uses ("glow", "ring", "soul_particle"), or null.</summary>
    public Material? ByName(string name) => name switch
    {
        "glow" => GlowParticle,
        "ring" => RingTrail,
        "soul_particle" => CoinParticle,
        "runner" => Character,
        _ => null,
    };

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
