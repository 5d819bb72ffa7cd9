namespace Flipside.Audio;

/// <summary>
/// One clip of a sound event. Its gain may follow a named parameter of the event: <see cref="GainLow"/> at −1 and
/// below, <see cref="GainHigh"/> at 1 and above, in a straight line between; an unset parameter counts as 1.
/// </summary>
/// <param name="Clip">The clip's name, its file under content/sounds without the extension.</param>
/// <param name="Gain">The layer's level.</param>
/// <param name="Parameter">The parameter the layer follows, or null for a fixed level.</param>
/// <param name="GainLow">Factor of the level at a parameter value of −1.</param>
/// <param name="GainHigh">Factor of the level at a parameter value of 1.</param>
public sealed record AudioLayer(string Clip, float Gain = 1f, string? Parameter = null, float GainLow = 1f, float GainHigh = 1f)
{
    /// <summary>The layer's level for a parameter value.</summary>
    public float GainAt(float value)
    {
        if (Parameter is null)
        {
            return Gain;
        }

        var t = float.IsFinite(value) ? Math.Clamp((value + 1f) * 0.5f, 0f, 1f) : 1f;
        return Gain * (GainLow + ((GainHigh - GainLow) * t));
    }
}
