using BenchmarkDotNet.Attributes;
using Flipside.Engine;

namespace Flipside.Bench;

/// <summary>Evaluating a designer-shaped curve of a few keys across its range.</summary>
[MemoryDiagnoser]
public class FloatCurveBenchmark
{
    private readonly FloatCurve curve = new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(0.3f, 0.5f, 1f, 1f),
        new Keyframe(0.7f, 0.8f, 0.5f, 0.5f),
        new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>100 evaluations from before the first key to past the last.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public float Evaluate()
    {
        var sum = 0f;
        for (var i = 0; i < 100; i++)
        {
            sum += curve.Evaluate(i * 0.012f - 0.1f);
        }

        return sum;
    }
}
