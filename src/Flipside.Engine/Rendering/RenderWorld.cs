namespace Flipside.Engine;

/// <summary>What the host draws: the enabled sprite renderers, particle emitters and cameras of a scene.</summary>
public sealed class RenderWorld
{
    // Indexed sets: enabling or disabling a renderer costs the same however many others there are.
    private readonly ComponentRegistry<SpriteRenderer> sprites = new();
    private readonly ComponentRegistry<ParticleEmitter> emitters = new();
    private readonly List<Camera> cameras = new();

    /// <summary>
    /// Whether emitters make particles. Off in a scene that nobody sees (a run played again to check it): the emitters
    /// keep their clocks, so a one-shot burst still finishes and whatever waits on it goes on, but they make and move
    /// no particles.
    /// </summary>
    public bool SimulatesParticles { get; set; } = true;

    /// <summary>Enabled sprite renderers on active objects.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    /// <summary>Enabled particle emitters on active objects.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Enabled cameras.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first enabled world camera, or null.</summary>
    public Camera? WorldCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (!c.IsInterfaceCamera)
                {
                    return c;
                }
            }

            return null;
        }
    }

    internal void Add(SpriteRenderer r) => sprites.Add(r);

    internal void Remove(SpriteRenderer r) => sprites.Remove(r);

    internal void Add(ParticleEmitter e) => emitters.Add(e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void AddCamera(Camera c) => cameras.Add(c);

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void TickEmitters(float dt)
    {
        for (var i = 0; i < emitters.SlotCount; i++)
        {
            emitters.SlotAt(i)?.Simulate(dt);
        }
    }
}
