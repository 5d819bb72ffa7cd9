namespace Flipside.Engine;

/// <summary>
/// An editable curve from float to float: keys sorted by time, cubic Hermite segments between neighbouring keys using
/// the left key's out tangent and the right key's in tangent, and the first or last value held outside the keys.
/// An infinite tangent makes its segment a step that holds the left key's value. An empty curve evaluates to 0.
/// Evaluation allocates nothing.
/// </summary>
public sealed class FloatCurve
{
    private Keyframe[] keys;
    private int count;

    /// <summary>Makes a curve from keys in any order; two keys at one time are an error.</summary>
    public FloatCurve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = new Keyframe[Math.Max(4, keys.Length)];
        foreach (var k in keys)
        {
            if (AddKey(k) < 0)
            {
                throw new ArgumentException($"Two keys at time {k.Time}.", nameof(keys));
            }
        }
    }

    /// <summary>A straight line between two points (tangents along the line).</summary>
    public static FloatCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new FloatCurve(new Keyframe(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new FloatCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-shaped ease between two points (flat tangents at both ends).</summary>
    public static FloatCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new FloatCurve(new Keyframe(timeStart, valueStart))
            : new FloatCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>How many keys the curve has.</summary>
    public int Length => count;

    /// <summary>The key at an index (keys are sorted by time).</summary>
    public Keyframe this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return keys[index];
        }
    }

    /// <summary>The keys, sorted by time.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys.AsSpan(0, count);

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        Validate(key);
        var index = Find(key.Time);
        if (index >= 0)
        {
            return -1;
        }

        index = ~index;
        if (count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
        }

        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
    }

    /// <summary>
    /// Replaces the key at an index (its time may change, and the key then moves into order); returns its new index,
    /// or -1 and changes nothing when another key sits at the new time.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        Validate(key);
        var at = Find(key.Time);
        if (at >= 0 && at != index)
        {
            return -1;
        }

        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Removes every key.</summary>
    public void Clear() => count = 0;

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || !(time > keys[0].Time))
        {
            // NaN lands here too, so a bad input reads as the first value rather than spreading.
            return keys[0].Value;
        }

        var last = keys[count - 1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var i = Find(time);
        if (i >= 0)
        {
            return keys[i].Value;
        }

        var right = ~i;
        ref readonly var a = ref keys[right - 1];
        ref readonly var b = ref keys[right];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    // Binary search over the sorted keys: the index of a key at exactly that time, else the complement of the insertion point.
    private int Find(float time)
    {
        var lo = 0;
        var hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var t = keys[mid].Time;
            if (t == time)
            {
                return mid;
            }

            if (t < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }

    private static void Validate(in Keyframe key)
    {
        if (!float.IsFinite(key.Time))
        {
            throw new ArgumentException($"A key's time must be a finite number, not {key.Time}.", nameof(key));
        }

        if (!float.IsFinite(key.Value))
        {
            throw new ArgumentException($"A key's value must be a finite number, not {key.Value}.", nameof(key));
        }

        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
        {
            throw new ArgumentException("A key's tangents must be numbers.", nameof(key));
        }
    }
}
