using Flipside.Engine;

namespace Flipside.Track;

/// <summary>Uniformly random picks from arrays, drawn from the scene's shared generator.</summary>
public static class ArrayExt
{
    /// <summary>One element chosen uniformly, or the empty value when the array is empty; uses the running scene's generator.</summary>
    public static T? Random<T>(T[] value) => Random(value, CurrentRandom());

    /// <summary>One element chosen uniformly among those that pass, or the empty value when none does.</summary>
    public static T? Random<T>(T[] value, Func<T, bool>? predicate) => Random(value, predicate, CurrentRandom());

    /// <summary>One element chosen uniformly with the given generator.</summary>
    public static T? Random<T>(T[] value, SharedRandom random)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length == 0 ? default : value[random.Range(value.Length)];
    }

    /// <summary>One element chosen uniformly among those that pass, with the given generator.</summary>
    public static T? Random<T>(T[] value, Func<T, bool>? predicate, SharedRandom random)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0)
        {
            return default;
        }

        if (predicate is null)
        {
            return Random(value, random);
        }

        var passing = new T[value.Length];
        var m = 0;
        foreach (var v in value)
        {
            if (predicate(v))
            {
                passing[m++] = v;
            }
        }

        return m == 0 ? default : passing[random.Range(m)];
    }

    private static SharedRandom CurrentRandom() =>
        Scene.Current?.Random ?? throw new InvalidOperationException("A random pick needs a running scene; pass a generator outside one.");
}
