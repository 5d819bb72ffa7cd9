using System.Numerics;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Souls;

namespace Flipside.Look;

/// <summary>
/// The run's extra feel, on the world camera: a short shake and a flash of light when the runner dies, a spark where
/// each soul is taken, and streaks across the view near the top speed. Each honours <see cref="settings"/>. Everything is
/// a handful of pooled sprites moved here; nothing draws from the scene's shared random generator, so the track and the
/// autoplayer's run are the same with the effects on or off.
/// </summary>
public sealed class FeelEffects : Component
{
    /// <summary>Sorting order of the spark sprites (over souls and the runner).</summary>
    public const int SparkOrder = 60;

    /// <summary>Sorting order of the speed lines (over the track, under the runner).</summary>
    public const int SpeedLineOrder = 40;

    /// <summary>Sorting order of the flash (over the whole world).</summary>
    public const int FlashOrder = 900;

    private const float ShakeSeconds = 0.4f;
    private const float ShakeAmplitude = 0.028f;
    private const float FlashSeconds = 0.35f;
    private const float FlashAlpha = 0.4f;
    private const int SparkDots = 32;
    private const int DotsPerSoul = 6;
    private const float SparkSeconds = 0.35f;
    private const int SpeedLineCount = 14;
    private const float SpeedLinesFrom = 0.72f;
    private const float SpeedLinesFull = 0.88f;
    private const float Aspect = 16f / 9f;

    /// <summary>Which effects play; the comfort options set it.</summary>
    public FeelSettings settings = new();

    /// <summary>The shared materials (set by the look's assembly).</summary>
    public LookMaterials? materials;

    private readonly Random random = new(20260101);
    private readonly Spark[] sparks = new Spark[SparkDots];
    private readonly SpeedLine[] lines = new SpeedLine[SpeedLineCount];
    private Camera? camera;
    private RunnerController2D? runner;
    private PlayerVisualController? visuals;
    private SpriteRenderer? flash;
    private Material? streak;
    private int streakColorsVersion = -1;
    private float shakeLeft;
    private float flashLeft;
    private int nextSpark;

    /// <summary>Seconds of shake still to come (0 when still).</summary>
    public float ShakeLeft => shakeLeft;

    /// <summary>Seconds of flash still to come.</summary>
    public float FlashLeft => flashLeft;

    /// <summary>How many spark dots are flying.</summary>
    public int LiveSparks
    {
        get
        {
            var n = 0;
            foreach (var s in sparks)
            {
                n += s.Sprite is { Visible: true } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>How strongly the speed lines show (0 to 1).</summary>
    public float SpeedLineStrength { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        materials ??= new LookMaterials();
        streak = new Material("streak") { Additive = true };

        var flashObject = new GameObject(Scene, "Death Flash", GameObject);
        flash = flashObject.AddComponent<SpriteRenderer>();
        flash.Material = new Material(ShaderNameOfPlainAdditive) { Additive = true };
        flash.SortingOrder = FlashOrder;
        flash.Visible = false;

        for (var i = 0; i < sparks.Length; i++)
        {
            var o = new GameObject(Scene, "Soul Spark");
            var s = o.AddComponent<SpriteRenderer>();
            s.Shape = SpriteShape.Circle;
            s.Material = materials.CoinParticle;
            s.SortingOrder = SparkOrder;
            s.Visible = false;
            sparks[i] = new Spark { Sprite = s };
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var o = new GameObject(Scene, "Speed Line", GameObject);
            var s = o.AddComponent<SpriteRenderer>();
            s.Material = streak;
            s.SortingOrder = SpeedLineOrder;
            s.Visible = false;
            lines[i] = new SpeedLine { Sprite = s };
            PlaceLine(ref lines[i], scatter: true);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        runner = RunnerController2D.Instance;
        visuals = Scene.FindObjectOfType<PlayerVisualController>(includeInactive: true);
        if (runner is not null)
        {
            runner.HitObstacle += OnHitObstacle;
            runner.HitCollectible += OnHitCollectible;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (runner is not null)
        {
            runner.HitObstacle -= OnHitObstacle;
            runner.HitCollectible -= OnHitCollectible;
        }
    }

    /// <summary>Plays the death shake and flash (as an obstacle hit does).</summary>
    public void PlayDeath()
    {
        shakeLeft = ShakeSeconds;
        flashLeft = FlashSeconds;
    }

    /// <summary>Plays a soul's spark at a world point (as taking a soul does); light souls spark in the light colour.</summary>
    public void PlaySpark(Vector2 at, bool light)
    {
        if (!settings.SparksOn)
        {
            return;
        }

        var view = camera?.OrthographicSize ?? 5f;
        for (var k = 0; k < DotsPerSoul; k++)
        {
            ref var s = ref sparks[nextSpark];
            nextSpark = (nextSpark + 1) % sparks.Length;
            var angle = (k + (float)random.NextDouble() * 0.8f) * MathF.Tau / DotsPerSoul;
            var speed = view * (0.5f + 0.4f * (float)random.NextDouble());
            s.Position = at;
            s.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            s.Age = 0f;
            s.Size = view * (0.035f + 0.02f * (float)random.NextDouble());
            s.Sprite!.Color = (light ? Color.White : Color.Black).WithAlpha(1f);
            s.Sprite.Visible = true;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var view = camera?.OrthographicSize ?? 5f;
        UpdateShake(dt, view);
        UpdateFlash(dt, view);
        UpdateSparks(dt);
        UpdateSpeedLines(dt, view);
    }

    private const string ShaderNameOfPlainAdditive = "default";

    private void OnHitObstacle(Collider2D _) => PlayDeath();

    private void OnHitCollectible(Collider2D soul)
    {
        var coin = soul.GetComponentInParent<Coin>(includeInactive: true);
        if (coin is not null)
        {
            PlaySpark(soul.WorldCenter, coin.type == Coin.CoinType.Light);
        }
    }

    private void UpdateShake(float dt, float view)
    {
        if (camera is null)
        {
            return;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        if (shakeLeft <= 0f || !settings.ShakeOn)
        {
            camera.ViewOffset = Vector2.Zero;
            return;
        }

        // A decaying wobble on two unrelated frequencies: it reads as a jolt, not a rhythm.
        var k = shakeLeft / ShakeSeconds;
        var t = Time.SinceLoad;
        var amplitude = ShakeAmplitude * view * k * k;
        camera.ViewOffset = new Vector2(MathF.Sin(t * 71f) + 0.5f * MathF.Sin(t * 113f), MathF.Cos(t * 89f) + 0.5f * MathF.Sin(t * 53f)) * (amplitude / 1.5f);
    }

    private void UpdateFlash(float dt, float view)
    {
        if (flash is null)
        {
            return;
        }

        flashLeft = MathF.Max(0f, flashLeft - dt);
        var on = flashLeft > 0f && settings.FlashOn;
        flash.Visible = on;
        if (on)
        {
            var k = flashLeft / FlashSeconds;
            // Larger than the view, so the shaken view never shows its edge.
            flash.Size = new Vector2(view * 2f * Aspect, view * 2f) * 1.1f;
            flash.Color = new Color(1f, 1f, 1f, FlashAlpha * k * k);
        }
    }

    private void UpdateSparks(float dt)
    {
        for (var i = 0; i < sparks.Length; i++)
        {
            ref var s = ref sparks[i];
            if (s.Sprite is not { Visible: true } sprite)
            {
                continue;
            }

            s.Age += dt;
            if (s.Age >= SparkSeconds || !settings.SparksOn)
            {
                sprite.Visible = false;
                continue;
            }

            var k = s.Age / SparkSeconds;
            s.Velocity *= MathF.Max(0f, 1f - 6f * dt);
            s.Position += s.Velocity * dt;
            sprite.Transform.Position = new Vector3(s.Position, 0f);
            var size = s.Size * (1f - 0.6f * k);
            sprite.Size = new Vector2(size, size);
            sprite.Color = sprite.Color.WithAlpha(1f - k * k);
        }
    }

    private void UpdateSpeedLines(float dt, float view)
    {
        var f = visuals?.multiplyVelocity ?? 0f;
        var strength = settings.SpeedLinesOn && visuals is { isOn: true }
            ? Math.Clamp((f - SpeedLinesFrom) / (SpeedLinesFull - SpeedLinesFrom), 0f, 1f)
            : 0f;
        SpeedLineStrength = strength;
        if (streak is not null && materials is not null && materials.Character.Version != streakColorsVersion)
        {
            streakColorsVersion = materials.Character.Version;
            streak.SetColor(ShaderParameters.ColorUp, materials.Character.GetColor(ShaderParameters.ColorUp));
            streak.SetColor(ShaderParameters.ColorDown, materials.Character.GetColor(ShaderParameters.ColorDown));
        }

        for (var i = 0; i < lines.Length; i++)
        {
            ref var line = ref lines[i];
            var sprite = line.Sprite!;
            if (strength <= 0f)
            {
                sprite.Visible = false;
                continue;
            }

            // Lines live in view units (the view is 2 high) and cross it leftwards, faster than the track.
            line.X -= line.Speed * dt;
            if (line.X < -Aspect - line.Length)
            {
                PlaceLine(ref line, scatter: false);
            }

            sprite.Visible = true;
            sprite.Transform.LocalPosition = new Vector3(line.X * view, line.Y * view, 0f);
            sprite.Size = new Vector2(line.Length * view, line.Thickness * view);
            sprite.Color = new Color(1f, 1f, 1f, strength * line.Alpha);
        }
    }

    private void PlaceLine(ref SpeedLine line, bool scatter)
    {
        line.Length = 0.35f + 0.5f * (float)random.NextDouble();
        line.X = scatter ? (float)(random.NextDouble() * 2.0 - 1.0) * Aspect : Aspect + line.Length + (float)random.NextDouble() * 0.6f;
        // Away from the track line, where the runner and the obstacles need to read clearly.
        var y = 0.2f + 0.75f * (float)random.NextDouble();
        line.Y = random.Next(2) == 0 ? y : -y;
        line.Speed = 4.5f + 3f * (float)random.NextDouble();
        line.Thickness = 0.005f + 0.004f * (float)random.NextDouble();
        line.Alpha = 0.25f + 0.3f * (float)random.NextDouble();
    }

    private struct Spark
    {
        public SpriteRenderer? Sprite;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Size;
    }

    private struct SpeedLine
    {
        public SpriteRenderer? Sprite;
        public float X;
        public float Y;
        public float Length;
        public float Thickness;
        public float Speed;
        public float Alpha;
    }
}
