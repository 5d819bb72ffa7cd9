using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Flipside.Engine;

namespace Flipside.Progress;

/// <summary>
/// A key-to-value map that the JSON serialiser can store: the run-time map is mirrored into two parallel arrays just
/// before serialisation and rebuilt from them just after deserialisation. The map itself is made on the first write.
/// </summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    private Dictionary<TKey, TValue>? _dict;

    [SerializeField]
    private TKey[]? _keys;

    [SerializeField]
    private TValue[]? _values;

    /// <summary>Number of pairs.</summary>
    public int Count => _dict?.Count ?? 0;

    /// <summary>Always false.</summary>
    public bool IsReadOnly => false;

    /// <summary>The keys (makes the map if absent).</summary>
    public ICollection<TKey> Keys => Map.Keys;

    /// <summary>The values (makes the map if absent).</summary>
    public ICollection<TValue> Values => Map.Values;

    private Dictionary<TKey, TValue> Map => _dict ??= new Dictionary<TKey, TValue>();

    /// <summary>Gets (KeyNotFoundException when absent) or sets (replacing) a key's value.</summary>
    public TValue this[TKey key]
    {
        get => _dict is null ? throw new KeyNotFoundException($"The given key '{key}' was not present in the dictionary.") : _dict[key];
        set => Map[key] = value;
    }

    /// <summary>Adds a pair; a key already present throws as the hash map's add does.</summary>
    public void Add(TKey key, TValue value) => Map.Add(key, value);

    /// <summary>Whether the key is present.</summary>
    public bool ContainsKey(TKey key) => _dict?.ContainsKey(key) ?? false;

    /// <summary>Removes a key; false when it was absent.</summary>
    public bool Remove(TKey key) => _dict?.Remove(key) ?? false;

    /// <summary>The key's value, or false and the default.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_dict is null)
        {
            value = default;
            return false;
        }

        return _dict.TryGetValue(key, out value);
    }

    /// <summary>Adds a pair.</summary>
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).Add(item);

    /// <summary>Removes every pair.</summary>
    public void Clear() => _dict?.Clear();

    /// <summary>Whether the exact pair is present.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => _dict is not null && ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);

    /// <summary>Copies the pairs into an array from an index.</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        if (_dict is not null)
        {
            ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);
        }
    }

    /// <summary>Removes the exact pair.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => _dict is not null && ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item);

    /// <summary>The pairs in the map's order.</summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() =>
        _dict is null ? Enumerable.Empty<KeyValuePair<TKey, TValue>>().GetEnumerator() : _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Mirrors the map into the two arrays (absent when the map is empty).</summary>
    public void OnBeforeSerialize()
    {
        if (_dict is null || _dict.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }

        _keys = new TKey[_dict.Count];
        _values = new TValue[_dict.Count];
        var i = 0;
        foreach (var (key, value) in _dict)
        {
            _keys[i] = key;
            _values[i] = value;
            i++;
        }
    }

    /// <summary>Rebuilds the map from the two arrays (a key without a value gets the default; a repeated key its last value), then drops them.</summary>
    public void OnAfterDeserialize()
    {
        if (_keys is not null && _values is not null)
        {
            if (_dict is null)
            {
                _dict = new Dictionary<TKey, TValue>(_keys.Length);
            }
            else
            {
                _dict.Clear();
            }

            for (var i = 0; i < _keys.Length; i++)
            {
                _dict[_keys[i]] = i < _values.Length ? _values[i] : default!;
            }
        }

        _keys = null;
        _values = null;
    }
}
