/*
 * Checks StringMap both as a dictionary and as data for JsonUtility, which writes it as two
 * parallel arrays, _keys and _values. The arrays serve only the trip through JSON: reading
 * rebuilds the map from them, and a later write must follow the map as it then stands.
 */
using Flipside.Engine;
using Flipside.Progress;

namespace Flipside.Tests.Progress;

public sealed class SerializableDictionaryTests
{
    public sealed class Parameters
    {
        /// <summary>
        /// The fields are written in the order they are declared, which is why Name precedes Map in
        /// the expected JSON.
        /// </summary>
        public string Name = "terms";
        public StringMap Map = new();
    }

    [Fact]
    public void ANeverWrittenMapIsEmptyAndSerialisesToAbsentArrays()
    {
        var map = new StringMap();
        Assert.Empty(map);
        Assert.False(map.ContainsKey("a"));
        Assert.False(map.Remove("a"));
        Assert.DoesNotContain(new KeyValuePair<string, string>("a", "b"), map);
        Assert.False(map.TryGetValue("a", out var value));
        Assert.Null(value);
        map.Clear();
        map.CopyTo([], 0);
        Assert.Throws<KeyNotFoundException>(() => map["a"]);
        Assert.False(map.IsReadOnly);
        Assert.Equal("{\"_keys\":null,\"_values\":null}", JsonUtility.ToJson(map));
    }

    [Fact]
    public void PairsSurviveASerialiseAndDeserialiseAsAFieldOfADataObject()
    {
        var source = new Parameters();
        source.Map.Add("PLAYER", "Ana");
        // The indexer replaces a value and keeps the key's place, while Add refuses an existing
        // key and leaves "Ana" in place.
        source.Map["SCORE"] = "12";
        source.Map["SCORE"] = "15";
        Assert.Throws<ArgumentException>(() => source.Map.Add("PLAYER", "Bo"));

        var json = JsonUtility.ToJson(source);
        Assert.Equal("{\"Name\":\"terms\",\"Map\":{\"_keys\":[\"PLAYER\",\"SCORE\"],\"_values\":[\"Ana\",\"15\"]}}", json);

        var copy = new Parameters();
        Assert.True(JsonUtility.FromJsonOverwrite(json, copy));
        Assert.Equal(new Dictionary<string, string> { ["PLAYER"] = "Ana", ["SCORE"] = "15" }, copy.Map.ToDictionary());
        Assert.Equal("{\"_keys\":[\"PLAYER\",\"SCORE\"],\"_values\":[\"Ana\",\"15\"]}", JsonUtility.ToJson(copy.Map));
    }

    /// <summary>
    /// A key without a value is kept with nothing to show, a repeated key takes its last value at
    /// its first position, and surplus values are dropped. Two empty arrays clear the map, but a
    /// missing array leaves the old pairs alone.
    /// </summary>
    [Theory]
    [InlineData("{\"_keys\":[\"a\",\"b\",\"c\"],\"_values\":[\"1\",\"2\"]}", "a=1;b=2;c=")]
    [InlineData("{\"_keys\":[\"a\",\"b\",\"a\"],\"_values\":[\"1\",\"2\",\"3\"]}", "a=3;b=2")]
    [InlineData("{\"_keys\":[\"a\"],\"_values\":[\"1\",\"2\"]}", "a=1")]
    [InlineData("{\"_keys\":[],\"_values\":[]}", "")]
    [InlineData("{\"_keys\":[\"x\"]}", "old=kept")]
    [InlineData("{}", "old=kept")]
    public void DeserialisingRebuildsTheMapFromTheArrays(string json, string pairs)
    {
        var map = new StringMap { ["old"] = "kept" };
        JsonUtility.FromJsonOverwrite(json, map);
        Assert.Equal(pairs, string.Join(";", map.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void TheArraysAreDroppedAfterDeserialisingSoALaterWriteMirrorsTheCurrentMap()
    {
        var map = new StringMap();
        JsonUtility.FromJsonOverwrite("{\"_keys\":[\"a\"],\"_values\":[\"1\"]}", map);
        // The map is changed after reading; if the arrays had been kept, "a" would turn up again
        // in the next write.
        map.Remove("a");
        map.Add(new KeyValuePair<string, string>("b", "2"));
        Assert.Equal("{\"_keys\":[\"b\"],\"_values\":[\"2\"]}", JsonUtility.ToJson(map));
        Assert.True(map.Remove(new KeyValuePair<string, string>("b", "2")));
        // A map emptied again is written with null arrays, just like one never filled.
        Assert.Equal("{\"_keys\":null,\"_values\":null}", JsonUtility.ToJson(map));
    }
}
