/*
 * Pins down how JsonUtility turns an object's fields into JSON text and lays such text over an
 * existing object. The tests share a sample record whose fields carry recognisable defaults, so a
 * field left alone can be told from one that was overwritten. FromJsonOverwrite returns whether
 * the text was a JSON object, not whether a field changed, so several tests compare the ToJson
 * text taken before and after the overlay.
 */
namespace Flipside.Engine.Tests.Persistence;

public sealed class JsonUtilityTests
{
    public enum Side
    {
        Regular = 0,
        Inverted = 1,
    }

    public class BaseRecord
    {
        public int Id;
    }

    /// <summary>
    /// The first test spells out the serialised fields in declaration order with these defaults, so
    /// adding, moving or renaming one, or changing its default, means updating that expected
    /// string.
    /// </summary>
    public sealed class Record : BaseRecord
    {
        public string Name = "runner";
        public float Speed = 9.6f;
        public double Precise = 0.1;
        public long Big = 5_000_000_000L;
        public bool Flag;
        public Side Side = Side.Inverted;
        public int[] Scores = [1, 2];
        public List<string> Tags = ["a"];
        public Nested Child = new();
        /// <summary>
        /// Stays 4 even when the text holds a Skipped key, because the attribute shuts the field
        /// out of writing and overlaying alike.
        /// </summary>
        [NonSerialized]
        public int Skipped = 4;
        /// <summary>
        /// Public, yet absent from the expected text because it is readonly.
        /// </summary>
        public readonly int Fixed = 5;
        /// <summary>
        /// The attribute brings this private field into the JSON under its own name, after the
        /// public fields declared above it.
        /// </summary>
        [SerializeField]
        private int hidden = 6;
        private int ignored = 7;

        public int Hidden => hidden;

        public int Ignored => ignored;

        public void SetHidden(int value) => hidden = value;

        public void SetIgnored(int value) => ignored = value;
    }

    public sealed class Nested : ISerializationCallbackReceiver
    {
        public int Value = 1;
        /// <summary>
        /// Kept out of the JSON, so the calls counted during one ToJson do not alter the text that
        /// a later ToJson is compared with.
        /// </summary>
        [NonSerialized]
        public int BeforeCalls;
        [NonSerialized]
        public int AfterCalls;

        public void OnBeforeSerialize() => BeforeCalls++;

        public void OnAfterDeserialize() => AfterCalls++;
    }

    [Fact]
    public void WritesSerialisedFieldsCompactlyBaseFirstInDeclarationOrder()
    {
        var json = JsonUtility.ToJson(new Record());
        Assert.Equal(
            "{\"Id\":0,\"Name\":\"runner\",\"Speed\":9.6,\"Precise\":0.1,\"Big\":5000000000,\"Flag\":false,\"Side\":1," +
            "\"Scores\":[1,2],\"Tags\":[\"a\"],\"Child\":{\"Value\":1},\"hidden\":6}",
            json);
    }

    [Fact]
    public void WhatIsWrittenOverlaysBackToTheSameValues()
    {
        var source = new Record { Id = 3, Name = "é 灵魂 \"q\"", Speed = 1e-7f, Precise = Math.PI, Big = long.MinValue, Flag = true, Side = Side.Regular };
        source.Scores = [int.MaxValue, int.MinValue];
        source.Tags.Add("b");
        source.Child.Value = 42;
        source.SetHidden(60);

        var target = new Record();
        Assert.True(JsonUtility.FromJsonOverwrite(JsonUtility.ToJson(source), target));

        // Comparing the two texts covers the serialised fields at once. The unserialised private
        // field is not in them, so it is read through its property and must still hold its default
        // 7.
        Assert.Equal(JsonUtility.ToJson(source), JsonUtility.ToJson(target));
        Assert.Equal(1e-7f, target.Speed);
        Assert.Equal(60, target.Hidden);
        Assert.Equal(7, target.Ignored);
    }

    [Fact]
    public void OverlaySetsOnlyThePresentKeysAndKeepsInstances()
    {
        var target = new Record();
        target.SetIgnored(70);
        var tags = target.Tags;
        var child = target.Child;

        Assert.True(JsonUtility.FromJsonOverwrite("{}", target));
        Assert.Equal(JsonUtility.ToJson(new Record()), JsonUtility.ToJson(target));

        // Skipped, ignored and Unknown match no serialised field, so they are passed over and the
        // call still returns true. The list is refilled rather than appended to, and list and
        // child stay the same instances, so references taken earlier see the new values.
        Assert.True(JsonUtility.FromJsonOverwrite("{\"Speed\":2.5,\"Tags\":[\"x\",\"y\"],\"Child\":{\"Value\":9},\"Skipped\":1,\"ignored\":1,\"Unknown\":3}", target));
        Assert.Equal(2.5f, target.Speed);
        Assert.Equal("runner", target.Name);
        Assert.Same(tags, target.Tags);
        Assert.Equal(["x", "y"], target.Tags);
        Assert.Same(child, target.Child);
        Assert.Equal(9, child.Value);
        Assert.Equal(4, target.Skipped);
        Assert.Equal(70, target.Ignored);
    }

    /// <summary>
    /// Some of these values have the right JSON kind but do not fit: 3000000000 is above
    /// int.MaxValue (2147483647), 1e39 is above float.MaxValue (about 3.4e38), and 7 is no member
    /// of Side. One bad element, as in the Scores and Tags arrays, leaves the whole collection as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"3\"}")]
    [InlineData("{\"Id\":1.5}")]
    [InlineData("{\"Id\":3000000000}")]
    [InlineData("{\"Id\":null}")]
    [InlineData("{\"Id\":true}")]
    [InlineData("{\"Flag\":1}")]
    [InlineData("{\"Name\":3}")]
    [InlineData("{\"Name\":null}")]
    [InlineData("{\"Speed\":\"fast\"}")]
    [InlineData("{\"Speed\":1e39}")]
    [InlineData("{\"Side\":7}")]
    [InlineData("{\"Scores\":[1,\"2\"]}")]
    [InlineData("{\"Scores\":{}}")]
    [InlineData("{\"Tags\":[\"ok\",null]}")]
    [InlineData("{\"Tags\":\"a\"}")]
    [InlineData("{\"Child\":[1]}")]
    public void AValueOfTheWrongJsonTypeIsIgnored(string json)
    {
        var target = new Record();
        var before = JsonUtility.ToJson(target);
        Assert.True(JsonUtility.FromJsonOverwrite(json, target));
        Assert.Equal(before, JsonUtility.ToJson(target));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("3")]
    [InlineData("\"{}\"")]
    [InlineData("null")]
    [InlineData("{\"Id\":")]
    [InlineData("not json")]
    [InlineData(null)]
    public void ATextThatIsNotAJsonObjectChangesNothing(string? json)
    {
        var target = new Record();
        var before = JsonUtility.ToJson(target);
        Assert.False(JsonUtility.FromJsonOverwrite(json, target));
        // A rejected text must not trigger the after-deserialise callback either, or the object
        // would react to an overlay that never happened.
        Assert.Equal(0, target.Child.AfterCalls);
        Assert.Equal(before, JsonUtility.ToJson(target));
    }

    [Fact]
    public void CallbacksRunBeforeWritingAndAfterOverlaying()
    {
        var nested = new Nested();
        Assert.Equal("{\"Value\":1}", JsonUtility.ToJson(nested));
        Assert.Equal(1, nested.BeforeCalls);
        JsonUtility.FromJsonOverwrite("{\"Value\":2}", nested);
        Assert.Equal(1, nested.AfterCalls);
    }

    public sealed class WithFloat
    {
        public float Value;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1234.5677f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.3f)]
    public void FloatsReadBackAsTheSame32BitValue(float value)
    {
        var target = new WithFloat();
        JsonUtility.FromJsonOverwrite(JsonUtility.ToJson(new WithFloat { Value = value }), target);
        // Comparing bits exposes a loss in the last digit that a tolerance would hide.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(target.Value));
    }

    [Fact]
    public void NonFiniteFloatsAreWrittenAsNull()
    {
        Assert.Equal("{\"Value\":null}", JsonUtility.ToJson(new WithFloat { Value = float.NaN }));
    }

    public sealed class Unsupported
    {
        public Dictionary<string, int> Map = new();
    }

    [Fact]
    public void AFieldOfAnUnsupportedTypeIsAClearError()
    {
        // The error is raised while writing and names the declaring type and the field, so the
        // culprit can be found.
        var e = Assert.Throws<NotSupportedException>(() => JsonUtility.ToJson(new Unsupported()));
        Assert.Contains("Unsupported.Map", e.Message);
    }
}
