using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Look;

/// <summary>Makes the interface image on its object glow for a while: sweeps its colour back and forth, then fades it to a final colour.</summary>
public sealed class glowForWhile : Component
{
    /// <summary>Seconds of each sweep and of the final fade.</summary>
    public float lenghtPerTime = 5f;

    /// <summary>Sweeps before the final fade.</summary>
    public int howManyTimes = 2;

    /// <summary>First colour of the sweeps.</summary>
    public Color startColor = Color.White;

    /// <summary>Second colour of the sweeps.</summary>
    public Color endColor = Color.White;

    /// <summary>The colour the image ends with.</summary>
    public Color finalColor = Color.White;

    /// <summary>Start the glow on the first frame.</summary>
    public bool playOnAwake = true;

    /// <inheritdoc />
    protected override void Start()
    {
        if (playOnAwake)
        {
            StartTask(GlowTween(lenghtPerTime, howManyTimes, startColor, endColor, finalColor));
        }
    }

    /// <summary>repeatTimes sweeps of time seconds (color1 to color2, then back, alternating), then a fade from the colour reached to colorFinal.</summary>
    public IEnumerator<Wait> GlowTween(float time, int repeatTimes, Color color1, Color color2, Color colorFinal)
    {
        var image = GetComponent<Image>();
        if (image is null)
        {
            Log.Warning($"'{Name}' has no image to glow.");
            yield break;
        }

        // Sweeps of no length would fail inside the tween; the image goes straight to its final colour.
        if (!(time > 0f))
        {
            image.Color = colorFinal;
            yield break;
        }

        for (var i = 0; i < repeatTimes; i++)
        {
            var (a, b) = i % 2 == 0 ? (color1, color2) : (color2, color1);
            yield return Wait.For(TweenCoroutine.Tween(0f, 1f, time, Ease.Linear, t => image.Color = Color.LerpUnclamped(a, b, t.Value)));
        }

        var active = image.Color;
        yield return Wait.For(TweenCoroutine.Tween(0f, 1f, time, Ease.Linear, t => image.Color = Color.LerpUnclamped(active, colorFinal, t.Value)));
    }
}
