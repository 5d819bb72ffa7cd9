namespace Flipside.Replays;

/// <summary>
/// What a run did, as the controller saw it: the inputs that acted, the steps of its deaths and a fingerprint of the
/// runner's path (its height at every jump and death and the distances at the end). A replay that takes another path
/// gets another fingerprint even where its distance and souls happen to come out the same.
/// </summary>
public sealed class RunTrace
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private readonly List<RunLogEvent> inputs = new(256);
    private readonly List<int> deaths = new(2);
    private ulong hash = FnvOffset;

    /// <summary>The inputs that acted, in order.</summary>
    public IReadOnlyList<RunLogEvent> Inputs => inputs;

    /// <summary>The controller steps in which the runner died, in order.</summary>
    public IReadOnlyList<int> DeathSteps => deaths;

    /// <summary>The path's fingerprint, 16 hexadecimal digits.</summary>
    public string Fingerprint => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Forgets everything, for a new run.</summary>
    public void Clear()
    {
        inputs.Clear();
        deaths.Clear();
        hash = FnvOffset;
    }

    /// <summary>An input acted.</summary>
    public void Input(RunLogEvent input)
    {
        inputs.Add(input);
        MixBits(input.Step);
        MixBits((int)input.Input);
    }

    /// <summary>The runner died in a step.</summary>
    public void Death(int step)
    {
        deaths.Add(step);
        MixBits(step);
    }

    /// <summary>Mixes a float into the fingerprint, bit for bit.</summary>
    public void Mix(float value) => MixBits(BitConverter.SingleToInt32Bits(value));

    /// <summary>The run was folded with these distances (metres per side).</summary>
    public void Finish(float regular, float inverted)
    {
        Mix(regular);
        Mix(inverted);
    }

    private void MixBits(int value)
    {
        var v = unchecked((uint)value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (v >> (i * 8)) & 0xFF;
            hash *= FnvPrime;
        }
    }
}
