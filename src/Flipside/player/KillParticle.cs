using Flipside.Engine;

namespace Flipside.Player;

/// <summary>Removes a one-shot particle effect once its emitter has finished.</summary>
public sealed class KillParticle : Component
{
    private ParticleEmitter? emitter;

    /// <inheritdoc />
    protected override void Start() => emitter = GetComponent<ParticleEmitter>();

    /// <inheritdoc />
    protected override void Update()
    {
        if (emitter is null || !emitter.IsPlaying)
        {
            Scene.Destroy(GameObject);
        }
    }
}
