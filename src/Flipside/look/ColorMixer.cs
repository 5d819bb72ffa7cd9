using System.Numerics;
using Flipside.Engine;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Look;

/// <summary>
/// Owns the colours of the scene: writes the current palette into the shared materials and changes palette by blending
/// every colour to a randomly chosen different one.
/// </summary>
public sealed class ColorMixer : Component
{
    /// <summary>Seconds between two automatic blends on the title screen.</summary>
    public const float AutoBlendWait = 10f;

    /// <summary>Seconds of an automatic blend, and of a blend asked for when no crossing time can be worked out.</summary>
    public const float DefaultBlendTime = 3f;

    /// <summary>The splash drawn with the background colours.</summary>
    public Material? splashMaterial;

    /// <summary>The background.</summary>
    public Material? backgroundMaterial;

    /// <summary>The runner.</summary>
    public Material? characterMaterial;

    /// <summary>The obstacles.</summary>
    public Material? obstacleMaterial;

    /// <summary>The souls.</summary>
    public Material? coinMaterial;

    /// <summary>The souls' particles.</summary>
    public Material? coinParticleMaterial;

    /// <summary>The runner's ring trail.</summary>
    public Material? ringTrail;

    /// <summary>The text materials.</summary>
    public Material[] textColor = Array.Empty<Material>();

    /// <summary>The palettes to choose from; at least two.</summary>
    public ColorPalette[] palettes = Array.Empty<ColorPalette>();

    /// <summary>The palette shown, or being blended to.</summary>
    public ColorPalette? currentPalette;

    /// <summary>The shortest blend allowed, in seconds (the comfort options slow fast blends down); 0 allows any.</summary>
    public float minimumBlendTime;

    /// <summary>A blend is running.</summary>
    public bool lerping;

    private FrameTask? autoBlend;
    private FrameTask? blend;

    /// <summary>The automatic blend last started, if any.</summary>
    public FrameTask? AutoBlendTask => autoBlend;

    /// <inheritdoc />
    protected override void Start()
    {
        currentPalette = ArrayExt.Random(palettes);
        if (currentPalette is null)
        {
            Log.Error("The colour mixer has no palettes; the scene keeps its default colours.");
            return;
        }

        SetColors(currentPalette);
    }

    /// <summary>Writes every parameter from the palette at once.</summary>
    public void SetColors(ColorPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        Write(palette, palette, 1f);
    }

    /// <summary>
    /// Changes the set of palettes (the comfort options' high contrast): a blend under way stops and the first palette of
    /// the set shows at once, so no colour of the other set is left on screen.
    /// </summary>
    public void UsePalettes(ColorPalette[] set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (set.Length == 0 || ReferenceEquals(set, palettes))
        {
            return;
        }

        blend?.Stop();
        lerping = false;
        palettes = set;
        currentPalette = set[0];
        SetColors(set[0]);
    }

    /// <summary>Starts the automatic blend (every 10 s a 3 s blend), replacing one that runs.</summary>
    public void StartAutoBlend()
    {
        autoBlend?.Stop();
        autoBlend = StartTask(AutoBlend(AutoBlendWait, DefaultBlendTime));
    }

    /// <summary>Stops the automatic blend, if one runs.</summary>
    public void StopAutoBlend() => autoBlend?.Stop();

    /// <summary>Forever: waits waitTime seconds, then starts a blend of blendTime seconds alongside.</summary>
    public IEnumerator<Wait> AutoBlend(float waitTime, float blendTime)
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            Blend(blendTime);
        }
    }

    /// <summary>
    /// Blends to a random palette other than the current one over duration seconds. A duration that is not a finite
    /// positive number (a trigger passed while the world does not roll) blends over 3 seconds instead.
    /// </summary>
    public void Blend(float duration)
    {
        if (!float.IsFinite(duration) || duration <= 0f)
        {
            duration = DefaultBlendTime;
        }

        duration = MathF.Max(duration, minimumBlendTime);

        var from = currentPalette;
        var to = ArrayExt.Random(palettes, p => p != from);
        if (to is null)
        {
            Log.Warning("The colour mixer needs at least two palettes to blend.");
            return;
        }

        if (from is null)
        {
            SetColors(to);
        }
        else
        {
            blend = StartTask(LerpColors(from, to, duration));
        }

        currentPalette = to;
    }

    /// <summary>Blends every parameter from one palette to another over duration seconds; does nothing while another blend runs.</summary>
    public IEnumerator<Wait> LerpColors(ColorPalette fromPalette, ColorPalette toPalette, float duration)
    {
        if (lerping)
        {
            yield break;
        }

        lerping = true;
        try
        {
            yield return Wait.For(TweenCoroutine.Tween(0f, 1f, duration, Ease.Linear, t => Write(fromPalette, toPalette, t.Value)));
        }
        finally
        {
            lerping = false;
        }
    }

    /// <summary>Every parameter the mixer writes, in the order it writes them: the material, the parameter and the palette field.</summary>
    public static IReadOnlyList<(MixerMaterial Material, string Parameter, PaletteField Field)> Parameters => Table;

    private static readonly (MixerMaterial Material, string Parameter, PaletteField Field)[] Table =
    {
        (MixerMaterial.Character, "_EnergyBoost", PaletteField.EnergyBoost),
        (MixerMaterial.Character, ShaderParameters.ColorUp, PaletteField.CharacterUp),
        (MixerMaterial.Character, ShaderParameters.ColorDown, PaletteField.CharacterDown),
        (MixerMaterial.Splash, ShaderParameters.ColorUp, PaletteField.BackgroundUp),
        (MixerMaterial.Splash, ShaderParameters.ColorDown, PaletteField.BackgroundDown),
        (MixerMaterial.Splash, ShaderParameters.ColorCenterUp, PaletteField.BackgroundCenterUp),
        (MixerMaterial.Splash, ShaderParameters.ColorCenterDown, PaletteField.BackgroundCenterDown),
        (MixerMaterial.Background, ShaderParameters.ColorUp, PaletteField.BackgroundUp),
        (MixerMaterial.Background, ShaderParameters.ColorDown, PaletteField.BackgroundDown),
        (MixerMaterial.Background, ShaderParameters.ColorCenterUp, PaletteField.BackgroundCenterUp),
        (MixerMaterial.Background, ShaderParameters.ColorCenterDown, PaletteField.BackgroundCenterDown),
        (MixerMaterial.Obstacle, ShaderParameters.LightColor, PaletteField.ObstacleUp),
        (MixerMaterial.Obstacle, "_LightGlowColor", PaletteField.ObstacleUpGlow),
        (MixerMaterial.Obstacle, ShaderParameters.DarkColor, PaletteField.ObstacleDown),
        (MixerMaterial.Obstacle, "_DarkGlowColor", PaletteField.ObstacleDownGlow),
        (MixerMaterial.Coin, ShaderParameters.LightColor, PaletteField.LightCoin),
        (MixerMaterial.Coin, ShaderParameters.DarkColor, PaletteField.DarkCoin),
        (MixerMaterial.CoinParticle, ShaderParameters.LightColor, PaletteField.LightCoin),
        (MixerMaterial.CoinParticle, ShaderParameters.DarkColor, PaletteField.DarkCoin),
        (MixerMaterial.RingTrail, ShaderParameters.ColorUp, PaletteField.CharacterUp),
        (MixerMaterial.RingTrail, ShaderParameters.ColorDown, PaletteField.CharacterDown),
        (MixerMaterial.Text, Text.FaceColorParameter, PaletteField.LightCoin),
    };

    private void Write(ColorPalette a, ColorPalette b, float t)
    {
        foreach (var (slot, parameter, field) in Table)
        {
            if (field == PaletteField.EnergyBoost)
            {
                var e = Mix(a.energyBoost, b.energyBoost, t);
                MaterialOf(slot)?.SetVector(parameter, new Vector4(e, e, e, 0f));
                continue;
            }

            var c = Mix(a.Get(field), b.Get(field), t);
            if (slot == MixerMaterial.Text)
            {
                foreach (var text in textColor)
                {
                    text.SetColor(parameter, c);
                }
            }
            else
            {
                MaterialOf(slot)?.SetColor(parameter, c);
            }
        }
    }

    private Material? MaterialOf(MixerMaterial slot) => slot switch
    {
        MixerMaterial.Splash => splashMaterial,
        MixerMaterial.Background => backgroundMaterial,
        MixerMaterial.Character => characterMaterial,
        MixerMaterial.Obstacle => obstacleMaterial,
        MixerMaterial.Coin => coinMaterial,
        MixerMaterial.CoinParticle => coinParticleMaterial,
        MixerMaterial.RingTrail => ringTrail,
        _ => null,
    };

    // At the ends the palette's own values are written exactly: from + (to − from) × 1 can miss the target by a rounding.
    private static Color Mix(in Color from, in Color to, float t) => t <= 0f ? from : t >= 1f ? to : Color.LerpUnclamped(from, to, t);

    private static float Mix(float from, float to, float t) => t <= 0f ? from : t >= 1f ? to : from + (to - from) * t;
}
