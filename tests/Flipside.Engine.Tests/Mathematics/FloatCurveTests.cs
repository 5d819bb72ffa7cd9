/*
 * Checks a curve of keyframes: cubic interpolation between keys, constant values outside them, and
 * the editing of keys. Expected values come from formulas that the cubic form reproduces, such as
 * parabola, line and smoothstep, or from small curves worked out by hand. The editing tests also
 * fix the return values: the key's index on success, and -1 when another key already holds that
 * time.
 */
using Flipside.Engine;

namespace Flipside.Engine.Tests;

public class FloatCurveTests
{
    /// <summary>
    /// Allows for float rounding inside a segment. Where a key's value is simply held, the tests
    /// compare exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    // Keys on f(t) = t² with slopes 2t: a cubic Hermite reproduces a quadratic exactly, so any wrong segment,
    // wrong tangent or wrong interval scaling shows as a mismatch.
    private static FloatCurve Parabola() => new(
        new Keyframe(3f, 9f, 6f, 6f),
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(4f, 16f, 8f, 8f),
        new Keyframe(1f, 1f, 2f, 2f),
        new Keyframe(1.5f, 2.25f, 3f, 3f));

    /// <summary>
    /// The times fall both on keys and inside segments of unequal width, such as 1.2 in the segment
    /// from 1 to 1.5 and 1.75 in the one from 1.5 to 3, where 3.0625 is expected.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    [InlineData(1.75f)]
    [InlineData(2.9f)]
    [InlineData(3.5f)]
    [InlineData(4f)]
    public void HermiteSegmentsReproduceTheCurveTheKeysSample(float t)
    {
        Assert.Equal(t * t, Parabola().Evaluate(t), Tolerance);
    }

    /// <summary>
    /// The curve does not extrapolate: any time before 0 reads the first value and any time after 4
    /// the last, infinities included.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(-0.001f, 0f)]
    [InlineData(4.001f, 16f)]
    [InlineData(1e9f, 16f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 16f)]
    public void OutsideTheKeysTheEndValuesHold(float t, float expected)
    {
        Assert.Equal(expected, Parabola().Evaluate(t));
    }

    [Fact]
    public void KeysAreKeptSortedWhateverOrderTheyComeIn()
    {
        var times = Parabola().Keys.ToArray().Select(k => k.Time);
        Assert.Equal(new[] { 0f, 1f, 1.5f, 3f, 4f }, times);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void ALinearCurveIsAStraightLine(float t, float expected)
    {
        Assert.Equal(expected, FloatCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), Tolerance);
        // The same line scaled and shifted: at 0.25 it expects 8 + 10 · 0.25 = 10.5.
        Assert.Equal(8f + 10f * expected, FloatCurve.Linear(0f, 8f, 1f, 18f).Evaluate(t), Tolerance);
    }

    /// <summary>
    /// With zero slope at both ends the cubic becomes 3t² - 2t³. At 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void FlatTangentsGiveASmoothstep(float t, float expected)
    {
        Assert.Equal(expected, FloatCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), Tolerance);
    }

    [Fact]
    public void AnEmptyCurveReadsZeroAndASingleKeyReadsItsValueEverywhere()
    {
        var curve = new FloatCurve();
        Assert.Equal(0f, curve.Evaluate(0.5f));
        curve.AddKey(2f, 7f);
        Assert.Equal(7f, curve.Evaluate(-5f));
        Assert.Equal(7f, curve.Evaluate(2f));
        Assert.Equal(7f, curve.Evaluate(50f));
    }

    [Fact]
    public void AnInfiniteTangentMakesAStepThatHoldsTheLeftValue()
    {
        // The infinite slope leaves the first key. The curve stays at 1 right up to the second key
        // and jumps to 5 exactly on it.
        var curve = new FloatCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddingRemovingAndMovingKeysReshapeTheCurve()
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);

        Assert.Equal(1, curve.AddKey(0.5f, 1f));
        Assert.Equal(1f, curve.Evaluate(0.5f));
        // A key already stands at 0.5, so the add is refused and the old value 1 remains.
        Assert.Equal(-1, curve.AddKey(0.5f, 3f));
        Assert.Equal(1f, curve[1].Value);

        // The key at time 0 moves to time 2, past the two others, and its new index 2 is returned.
        // The first key is then the one at 0.5, so time 0 reads its value 1.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(2f, 4f)));
        Assert.Equal(new[] { 0.5f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0f));

        // Time 1 belongs to another key, so the move is refused and the moved key must still be at
        // 0.5. In the next move the key keeps its own time, which is no clash, and only its value
        // changes.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(1f, 9f)));
        Assert.Equal(new[] { 0.5f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(0.5f, 9f)));
        Assert.Equal(9f, curve.Evaluate(0.5f));

        // Removing the key at time 2 makes the one at time 1 the last, so later times read 1.
        curve.RemoveKey(2);
        Assert.Equal(2, curve.Length);
        Assert.Equal(1f, curve.Evaluate(5f));
    }

    [Fact]
    public void ACurveGrowsPastItsFirstCapacity()
    {
        var curve = new FloatCurve();
        // Counting down puts each new key in front of all the others, so growth is tested together
        // with shifting. The keys lie on 2t, hence 13 at 6.5.
        for (var i = 20; i >= 0; i--)
        {
            curve.AddKey(new Keyframe(i, 2f * i, 2f, 2f));
        }

        Assert.Equal(21, curve.Length);
        Assert.Equal(13f, curve.Evaluate(6.5f), Tolerance);
    }

    /// <summary>
    /// Time must be finite, and value and tangent must not be NaN. An infinite tangent is not
    /// listed, because it is the valid way to make a step.
    /// </summary>
    public static TheoryData<Keyframe> BadKeys => new()
    {
        new Keyframe(float.NaN, 0f),
        new Keyframe(float.PositiveInfinity, 0f),
        new Keyframe(0f, float.NaN),
        new Keyframe(0f, 0f, float.NaN, 0f),
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void KeysThatAreNotNumbersAreRefused(Keyframe key)
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Throws<ArgumentException>(() => curve.AddKey(key));
        // A refused move must not lose the key it was to replace, so the length is still 2
        // afterwards.
        Assert.Throws<ArgumentException>(() => curve.MoveKey(0, key));
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void BadIndicesAndDuplicateKeysInTheConstructorAreErrors()
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        // The curve has two keys, so 2 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.MoveKey(2, new Keyframe(3f, 0f)));
        // A repeated time throws here, whereas AddKey answers the same clash with -1.
        Assert.Throws<ArgumentException>(() => new FloatCurve(new Keyframe(1f, 0f), new Keyframe(1f, 2f)));
    }
}
