using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Souls;

/// <summary>
/// A soul in the track. When the runner touches it, the run controller counts it and runs <see cref="CollectAnimation"/>:
/// the soul flies to the runner when the character attracts souls, grows and fades, waits for its glow to die out, gets
/// its look back and is parked in the block pool for a trail to take again. A soul is never destroyed.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Seconds of the grow-and-fade.</summary>
    public const float FadeDuration = 0.2f;

    /// <summary>Seconds the hidden soul waits for its particles to die out.</summary>
    public const float ParticleFadeTime = 0.5f;

    /// <summary>Seconds a flying soul hangs still before the pull starts.</summary>
    public const float FollowDelay = 0.1f;

    /// <summary>Force along x that sweeps the remaining glow behind the runner.</summary>
    public const float SweepForce = -20f;

    private ParticleEmitter? currentParticle;
    private Collider2D? collider;
    private SpriteRenderer? renderer;
    private RunnerController2D? player;
    private GameScroller? scroller;
    private bool looked;

    // Made once per soul: a soul is collected again and again through a run, and each collection would otherwise leave
    // two tweens and their callbacks behind.
    private readonly Tween<Vector3> scaleTween;
    private readonly Tween<Color> colorTween;

    /// <summary>Makes the soul's reusable grow and fade.</summary>
    public Coin()
    {
        scaleTween = new Tween<Vector3>(Vector3.One, Vector3.One, FadeDuration, Ease.SineOut, t => Transform.LocalScale = t.Value);
        colorTween = new Tween<Color>(Color.White, Color.White, FadeDuration, Ease.Linear, t =>
        {
            if (renderer is not null)
            {
                renderer.Color = t.Value;
            }
        });
    }

    /// <summary>The kind of a soul.</summary>
    public enum CoinType
    {
        /// <summary>A dark soul.</summary>
        Dark = 0,

        /// <summary>A light soul.</summary>
        Light = 1,
    }

    /// <summary>Which counter of the run record a touch raises.</summary>
    public CoinType type { get; set; }

    /// <summary>The soul's own trigger collider.</summary>
    public Collider2D? Collider
    {
        get
        {
            LookUp();
            return collider;
        }
    }

    /// <inheritdoc />
    protected override void Start() => LookUp();

    /// <summary>Collects the soul: flight (with attraction), grow and fade, hide, restore, park.</summary>
    public IEnumerator<Wait> CollectAnimation()
    {
        LookUp();
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (player?.modifier is { shouldAttractCoins: true })
        {
            var target = player.Transform;
            yield return Wait.For(Follow(target));
            GameObject.SetParent(target.GameObject, worldPositionStays: true);
        }

        var initialColor = renderer?.Color ?? Color.White;
        var finalColor = initialColor with { A = 0f };
        var limitVelocity = currentParticle?.LimitVelocityEnabled ?? false;
        var force = currentParticle?.ForceOverLifetime ?? Vector2.Zero;
        if (currentParticle is not null)
        {
            currentParticle.LimitVelocityEnabled = false;
            currentParticle.ForceOverLifetime = force with { X = SweepForce };
        }

        var scale = Transform.LocalScale;
        scaleTween.Retarget(scale, 2f * scale);
        StartTask(Animate(scaleTween));

        // The fade steps inline, as a nested routine would: its first step now, then one per frame, going on when it ends.
        colorTween.Retarget(initialColor, finalColor);
        colorTween.Begin();
        while (!colorTween.Step(Time.DeltaTime))
        {
            yield return Wait.NextFrame;
        }

        if (renderer is not null)
        {
            renderer.Enabled = false;
        }

        currentParticle?.Stop();
        yield return Wait.Seconds(ParticleFadeTime);

        if (renderer is not null)
        {
            renderer.Enabled = true;
            renderer.Color = initialColor;
        }

        Transform.LocalScale = scale;
        if (currentParticle is not null)
        {
            currentParticle.LimitVelocityEnabled = limitVelocity;
            currentParticle.ForceOverLifetime = force;
        }

        if (collider is not null)
        {
            collider.Enabled = true;
        }

        BlockPool.DumpCoin(this);
    }

    /// <summary>Flies the soul in world space to the target along an accelerating pull.</summary>
    public IEnumerator<Wait> Follow(Transform target)
    {
        var magnetForce = 0f;
        yield return Wait.Seconds(FollowDelay);
        GameObject.SetParent(null, worldPositionStays: true);
        while (true)
        {
            var dt = Time.DeltaTime;
            var rollSpeed = scroller?.rollSpeed ?? 0f;
            var distance = target.Position - Transform.Position;
            var length = distance.Length();
            var limit = MathF.Min(length, magnetForce * dt);
            var direction = length > 0f ? distance / length : Vector3.Zero;
            Transform.Position += direction * limit + new Vector3(-rollSpeed * dt, 0f, 0f);
            if (limit == length)
            {
                yield break;
            }

            magnetForce += rollSpeed * 0.05f;
            yield return Wait.NextFrame;
        }
    }

    // A tween as a frame task: its first step runs when started, then one step per frame until it reaches its end.
    private IEnumerator<Wait> Animate(Tween tween)
    {
        tween.Begin();
        while (!tween.Step(Time.DeltaTime))
        {
            yield return Wait.NextFrame;
        }
    }

    private void LookUp()
    {
        // The runner and the scroller may come into being after a soul that was built early.
        player ??= RunnerController2D.Instance;
        scroller ??= GameScroller.Instance;
        if (looked)
        {
            return;
        }

        looked = true;
        collider = GetComponent<Collider2D>();
        renderer = GetComponent<SpriteRenderer>();
        currentParticle = GameObject.Children.Count > 0 ? GameObject.Children[0].GetComponent<ParticleEmitter>() : null;
    }
}
