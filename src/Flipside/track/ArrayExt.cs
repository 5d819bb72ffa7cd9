using Flipside.Engine;

namespace Flipside;

/// <summary>Picks a uniformly random element of an array from the scene's shared generator.</summary>
public static class ArrayExt
{
    /// <summary>One element chosen uniformly, or the default value when the array is empty.</summary>
    public static T? Random<T>(T[] value)
    {
        if (value.Length == 0)
        {
            return default;
        }

        return value[Generator().Range(value.Length)];
    }

    /// <summary>One element chosen uniformly among those that pass the test; default when none does.</summary>
    public static T? Random<T>(T[] value, Func<T, bool>? predicate)
    {
        if (value.Length == 0)
        {
            return default;
        }

        if (predicate is null)
        {
            return Random(value);
        }

        var passed = new T[value.Length];
        var m = 0;
        foreach (var v in value)
        {
            if (predicate(v))
            {
                passed[m++] = v;
            }
        }

        return m == 0 ? default : passed[Generator().Range(m)];
    }

    private static SharedRandom Generator() =>
        Scene.Current?.Random ?? throw new InvalidOperationException("ArrayExt.Random needs a scene to draw from.");
}
