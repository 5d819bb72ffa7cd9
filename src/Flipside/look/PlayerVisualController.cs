using System.Numerics;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Look;

/// <summary>
/// The runner's look: the glow of its material, which brightens with the speed; its character's trail, whose emission
/// grows with the speed, whose colour follows the side of the track and whose particles are flung at every jump; the
/// ground-contact particles; a burst at every jump; and the blinking out and in of the runner at the end of a life.
/// </summary>
public sealed class PlayerVisualController : Component
{
    /// <summary>Trail emitters whose object carries this tag keep their own speed, colour and velocity.</summary>
    public const string BadParticleTag = "BadParticle";

    /// <summary>Name of the runner's child that holds the trail.</summary>
    public const string TrailName = "Trail";

    /// <summary>The shared material of the renderer on the runner's object.</summary>
    public Material? playerMat;

    /// <summary>Every emitter under the trail container.</summary>
    public ParticleEmitter[] currentTrail = Array.Empty<ParticleEmitter>();

    /// <summary>Source of the speeds.</summary>
    public GameController? gameController;

    /// <summary>The speed factor, at least 0.05.</summary>
    public float multiplyVelocity;

    /// <summary>The run controller's end speed.</summary>
    public float maxSpeed;

    /// <summary>The run controller's speed at the last speed update.</summary>
    public float currentSpeed;

    /// <summary>The material's centre glow at full speed factor.</summary>
    public float maxCenterGlow = 1f;

    /// <summary>Each trail emitter's own vertical velocity-over-lifetime range.</summary>
    public FloatRange[] velocityTrailY = Array.Empty<FloatRange>();

    /// <summary>The run controller's start speed.</summary>
    public float initialSpeed;

    /// <summary>Each trail emitter's own emission rate range.</summary>
    public FloatRange[] emissionRate = Array.Empty<FloatRange>();

    /// <summary>The first frame has not yet applied the speed look.</summary>
    public bool justStarted = true;

    /// <summary>The runner is shown (not blinked out).</summary>
    public bool isOn = true;

    /// <summary>Factor for the minimum of the trail's vertical velocity during a jump.</summary>
    public float jumpParticleScaleMin = 3f;

    /// <summary>Factor for the maximum of the trail's vertical velocity during a jump.</summary>
    public float jumpParticleScaleMax = 6f;

    /// <summary>Seconds the jump fling lasts.</summary>
    public float jumpParticleScaleTime = 0.1f;

    /// <summary>Vertical distance from the runner to the place of the jump burst.</summary>
    public float jumpCorrectY = 0.5f;

    /// <summary>Ground-contact particles on the regular side.</summary>
    public ParticleEmitter? groundParticleUp;

    /// <summary>Ground-contact particles on the inverted side.</summary>
    public ParticleEmitter? groundParticleDown;

    /// <summary>Jump burst on the regular side.</summary>
    public ITemplate? jumpParticleUp;

    /// <summary>Jump burst on the inverted side.</summary>
    public ITemplate? jumpParticleDown;

    /// <summary>The runner's child named "Trail".</summary>
    public Transform? trailContainer;

    private readonly List<ParticleEmitter> found = new();
    private FrameTask? vanish;

    /// <summary>The vanish tween last started, if any.</summary>
    public FrameTask? VanishTask => vanish;

    /// <inheritdoc />
    protected override void Awake()
    {
        playerMat = GetComponent<SpriteRenderer>()?.Material;
        trailContainer = Transform.Find(TrailName);
        RefreshCharacterTrail();
        gameController = Scene.FindObjectOfType<GameController>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        gameController ??= Scene.FindObjectOfType<GameController>();
        if (gameController is not null)
        {
            initialSpeed = gameController.initialSpeed;
            maxSpeed = gameController.maxSpeed;
            currentSpeed = gameController.currentSpeed;
        }

        justStarted = true;
        NotGrounded();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => playerMat?.SetFloat(ShaderParameters.VanishValue, 1f);

    /// <inheritdoc />
    protected override void Update()
    {
        if (justStarted)
        {
            UpdateSpeed();
            justStarted = false;
        }

        if (playerMat is null)
        {
            return;
        }

        var up = Transform.Position.Y > 0f;
        var c = playerMat.GetColor(up ? ShaderParameters.ColorUp : ShaderParameters.ColorDown);
        foreach (var e in currentTrail)
        {
            if (!IsBad(e))
            {
                e.StartColor = c;
            }
        }

        var ground = up ? groundParticleUp : groundParticleDown;
        if (ground is not null)
        {
            ground.StartColor = c;
        }
    }

    /// <summary>Keeps the runner's centre glow at rest whatever the speed (the comfort options' reduce flashing).</summary>
    public bool steadyGlow;

    /// <summary>Run start, resume, continue, restart: trail particles stream backwards behind the moving runner.</summary>
    public void StartGame() => SetHorizontalVelocity(new FloatRange(8f, 10f), new FloatRange(8f, 9f));

    /// <summary>Pause or obstacle hit: the trail drifts to a halt.</summary>
    public void StopGame() => SetHorizontalVelocity(new FloatRange(-0.5f, -1f), new FloatRange(-0.9f, 1f));

    /// <summary>Re-reads the run controller's speed and scales the glow and the trail's emission by the speed factor.</summary>
    public void UpdateSpeed()
    {
        if (gameController is not null)
        {
            currentSpeed = gameController.currentSpeed;
        }

        multiplyVelocity = SpeedFactor(currentSpeed, initialSpeed, maxSpeed);
        playerMat?.SetFloat("_CenterGlow", steadyGlow ? 0f : multiplyVelocity * maxCenterGlow);
        var k = multiplyVelocity < 0.2f ? 0.2f : multiplyVelocity;
        for (var i = 0; i < currentTrail.Length; i++)
        {
            if (!IsBad(currentTrail[i]))
            {
                currentTrail[i].EmissionRate = emissionRate[i] * k;
            }
        }
    }

    /// <summary>The speed factor: how far the speed has come from the start speed towards the end speed, never below 0.05.</summary>
    public static float SpeedFactor(float currentSpeed, float initialSpeed, float maxSpeed)
    {
        var f = currentSpeed > 0f ? (currentSpeed - initialSpeed) / (maxSpeed - initialSpeed + 1f) : 0.05f;
        return f < 0.05f || float.IsNaN(f) ? 0.05f : f;
    }

    /// <summary>The runner landed: 1 on the regular side, −1 on the inverted side.</summary>
    public void Grounded(float direction)
    {
        var ground = direction == 1f ? groundParticleUp : groundParticleDown;
        if (ground is not null && !ground.IsEmitting)
        {
            ground.Play();
        }
    }

    /// <summary>The runner left the ground.</summary>
    public void NotGrounded()
    {
        groundParticleUp?.Stop();
        groundParticleDown?.Stop();
    }

    /// <summary>Take-off: a burst where the runner stood, and the trail flung away from the track for a moment.</summary>
    public IEnumerator<Wait> Jump(float direction, float positionY, Collider2D? block)
    {
        PlayJumpParticle(direction, positionY, block);
        for (var i = 0; i < currentTrail.Length; i++)
        {
            if (!IsBad(currentTrail[i]))
            {
                var r = velocityTrailY[i];
                currentTrail[i].VelocityOverLifetimeY = new FloatRange(
                    -(r.Min * jumpParticleScaleMin * direction),
                    -(r.Max * jumpParticleScaleMax * direction));
            }
        }

        yield return Wait.Seconds(jumpParticleScaleTime);

        for (var i = 0; i < currentTrail.Length; i++)
        {
            if (!IsBad(currentTrail[i]))
            {
                currentTrail[i].VelocityOverLifetimeY = velocityTrailY[i];
            }
        }
    }

    /// <summary>Makes the jump burst of the side, in the side's colour, and leaves it with the track piece the runner stood on.</summary>
    public void PlayJumpParticle(float direction, float positionY, Collider2D? block)
    {
        var up = direction == 1f;
        var template = up ? jumpParticleUp : jumpParticleDown;
        if (template is null)
        {
            return;
        }

        var p = Transform.Position;
        var burst = Scene.Instantiate(template);
        burst.Transform.Position = new Vector3(p.X, up ? positionY - jumpCorrectY : positionY + jumpCorrectY, p.Z);
        var color = playerMat?.GetColor(up ? ShaderParameters.ColorUp : ShaderParameters.ColorDown) ?? Color.White;

        // The block the track piece belongs to, however deep the piece sits in it (its grandparent is the block container
        // for a piece on the block's root); a collider outside any block leaves the burst in the world, which stands still
        // as the track does.
        var holder = block?.GameObject.GetComponentInParent<Block>(true)?.GameObject;
        if (holder is not null)
        {
            burst.SetParent(holder, worldPositionStays: true);
        }

        found.Clear();
        burst.GetComponentsInChildren(found);
        foreach (var e in found)
        {
            e.StartColor = color;
            e.Play();
        }
    }

    /// <summary>Replaces the trail with a new instance of the character's trail template.</summary>
    public void SwapTrail(ITemplate? trailPrefab)
    {
        foreach (var e in currentTrail)
        {
            e.GameObject.SetParent(null);
            Scene.Destroy(e.GameObject);
        }

        trailContainer ??= Transform.Find(TrailName);
        if (trailPrefab is not null && trailContainer is not null)
        {
            Scene.Instantiate(trailPrefab, trailContainer.GameObject);
        }

        RefreshCharacterTrail();
        UpdateSpeed();
    }

    /// <summary>Finds the trail's emitters and remembers each one's own vertical velocity and emission ranges.</summary>
    public void RefreshCharacterTrail()
    {
        found.Clear();
        trailContainer ??= Transform.Find(TrailName);
        trailContainer?.GameObject.GetComponentsInChildren(found);
        currentTrail = found.ToArray();
        velocityTrailY = new FloatRange[currentTrail.Length];
        emissionRate = new FloatRange[currentTrail.Length];
        for (var i = 0; i < currentTrail.Length; i++)
        {
            velocityTrailY[i] = currentTrail[i].VelocityOverLifetimeY;
            emissionRate[i] = currentTrail[i].EmissionRate;
        }
    }

    /// <summary>Blinks the runner out: the trail stops and clears, and the runner dissolves over half a second.</summary>
    public IEnumerator<Wait> BlinkOff()
    {
        if (!isOn)
        {
            yield break;
        }

        isOn = false;
        foreach (var e in currentTrail)
        {
            e.StopAndClear();
        }

        NotGrounded();
        TweenVanishValue(0.0001f, 0.5f);
        yield return Wait.Seconds(0.5);
    }

    /// <summary>Blinks the runner in: the trail plays again and the runner reappears over a second.</summary>
    public IEnumerator<Wait> BlinkOn()
    {
        if (isOn)
        {
            yield break;
        }

        isOn = true;
        foreach (var e in currentTrail)
        {
            e.Play();
        }

        UpdateSpeed();
        TweenVanishValue(1f, 1f);
        yield return Wait.Seconds(1.0);
    }

    /// <summary>Waits 3.5 seconds, then refreshes the speed look.</summary>
    public IEnumerator<Wait> PlayerDead()
    {
        yield return Wait.Seconds(3.5);
        UpdateSpeed();
    }

    /// <summary>Tweens the material's vanish value to a target, replacing a vanish tween that runs.</summary>
    public void TweenVanishValue(float to, float duration)
    {
        vanish?.Stop();
        var mat = playerMat;
        if (mat is null)
        {
            return;
        }

        if (!(duration > 0f))
        {
            mat.SetFloat(ShaderParameters.VanishValue, to);
            return;
        }

        vanish = StartTask(TweenCoroutine.Tween(mat.GetFloat(ShaderParameters.VanishValue), to, duration, Ease.SineInOut, t => mat.SetFloat(ShaderParameters.VanishValue, t.Value)));
    }

    private void SetHorizontalVelocity(FloatRange trail, FloatRange ground)
    {
        foreach (var e in currentTrail)
        {
            if (!IsBad(e))
            {
                e.VelocityOverLifetimeX = trail;
            }
        }

        if (groundParticleUp is not null)
        {
            groundParticleUp.VelocityOverLifetimeX = ground;
        }

        if (groundParticleDown is not null)
        {
            groundParticleDown.VelocityOverLifetimeX = ground;
        }
    }

    private static bool IsBad(ParticleEmitter e) => e.GameObject.CompareTag(BadParticleTag);
}
