namespace Flipside.Engine;

/// <summary>The scene's one shared uniform generator, seeded from the command line when given, else from the clock.</summary>
public sealed class SharedRandom
{
    private Random generator;

    /// <summary>Makes a generator; null seeds from the clock.</summary>
    public SharedRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        generator = new Random(Seed);
    }

    /// <summary>The seed in use.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        generator = new Random(seed);
    }

    /// <summary>An integer in [0, n); 0 when n is 0 or less.</summary>
    public int Range(int n) => n <= 0 ? 0 : generator.Next(n);

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)generator.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)generator.NextDouble();

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => generator.NextDouble();
}
