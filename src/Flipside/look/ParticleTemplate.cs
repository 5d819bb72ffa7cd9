using Flipside.Engine;
using Flipside.Player;

namespace Flipside.Look;

/// <summary>A template of one or more particle emitters built from authored data: the first emitter is the root, the others its children.</summary>
public sealed class ParticleTemplate : ITemplate
{
    private readonly ParticleDefinition[] emitters;
    private readonly LookMaterials materials;
    private readonly bool killWhenDone;

    /// <summary>Makes a template; with killWhenDone the instance removes itself once its root emitter has finished.</summary>
    public ParticleTemplate(string name, ParticleDefinition[] emitters, LookMaterials materials, bool killWhenDone = false)
    {
        if (emitters.Length == 0)
        {
            throw new ArgumentException($"The particle template '{name}' has no emitters.", nameof(emitters));
        }

        Name = name;
        this.emitters = emitters;
        this.materials = materials;
        this.killWhenDone = killWhenDone;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <summary>The emitters' definitions, root first.</summary>
    public IReadOnlyList<ParticleDefinition> Emitters => emitters;

    /// <inheritdoc />
    public GameObject Build(Scene scene)
    {
        var root = emitters[0].Build(scene, null, materials).GameObject;
        for (var i = 1; i < emitters.Length; i++)
        {
            emitters[i].Build(scene, root, materials);
        }

        if (killWhenDone)
        {
            root.AddComponent<KillParticle>();
        }

        return root;
    }
}
