using System.Numerics;
using Flipside.Engine;

namespace Flipside;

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

    /// <summary>A blend is running.</summary>
    public bool lerping;

    private FrameTask? autoBlend;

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
            StartTask(LerpColors(from, to, duration));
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

    // The order of the writes is part of the contract: materials see their parameters in this sequence.
    private void Write(ColorPalette a, ColorPalette b, float t)
    {
        var e = a.energyBoost + (b.energyBoost - a.energyBoost) * t;
        var characterUp = Mix(a.characterUp, b.characterUp, t);
        var characterDown = Mix(a.characterDown, b.characterDown, t);
        var backgroundUp = Mix(a.backgroundUp, b.backgroundUp, t);
        var backgroundDown = Mix(a.backgroundDown, b.backgroundDown, t);
        var centerUp = Mix(a.backgroundCenterUp, b.backgroundCenterUp, t);
        var centerDown = Mix(a.backgroundCenterDown, b.backgroundCenterDown, t);
        var lightCoin = Mix(a.lightCoin, b.lightCoin, t);
        var darkCoin = Mix(a.darkCoin, b.darkCoin, t);

        characterMaterial?.SetVector("_EnergyBoost", new Vector4(e, e, e, 0f));
        characterMaterial?.SetColor("_ColorUp", characterUp);
        characterMaterial?.SetColor("_ColorDown", characterDown);
        splashMaterial?.SetColor("_ColorUp", backgroundUp);
        splashMaterial?.SetColor("_ColorDown", backgroundDown);
        splashMaterial?.SetColor("_ColorCenterUp", centerUp);
        splashMaterial?.SetColor("_ColorCenterDown", centerDown);
        backgroundMaterial?.SetColor("_ColorUp", backgroundUp);
        backgroundMaterial?.SetColor("_ColorDown", backgroundDown);
        backgroundMaterial?.SetColor("_ColorCenterUp", centerUp);
        backgroundMaterial?.SetColor("_ColorCenterDown", centerDown);
        obstacleMaterial?.SetColor("_LightColor", Mix(a.obstacleUp, b.obstacleUp, t));
        obstacleMaterial?.SetColor("_LightGlowColor", Mix(a.obstacleUpGlow, b.obstacleUpGlow, t));
        obstacleMaterial?.SetColor("_DarkColor", Mix(a.obstacleDown, b.obstacleDown, t));
        obstacleMaterial?.SetColor("_DarkGlowColor", Mix(a.obstacleDownGlow, b.obstacleDownGlow, t));
        coinMaterial?.SetColor("_LightColor", lightCoin);
        coinMaterial?.SetColor("_DarkColor", darkCoin);
        coinParticleMaterial?.SetColor("_LightColor", lightCoin);
        coinParticleMaterial?.SetColor("_DarkColor", darkCoin);
        ringTrail?.SetColor("_ColorUp", characterUp);
        ringTrail?.SetColor("_ColorDown", characterDown);
        foreach (var text in textColor)
        {
            text.SetColor("_FaceColor", lightCoin);
        }
    }

    // At the ends the palette's own colour is written exactly, not a rounded blend.
    private static Color Mix(in Color from, in Color to, float t) => t <= 0f ? from : t >= 1f ? to : Color.LerpUnclamped(from, to, t);
}
