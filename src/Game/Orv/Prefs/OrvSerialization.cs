using System.Text.Json.Serialization;

namespace Orv;

/// <summary>Carries a list through the record serializer, which stores only plain fields.</summary>
public sealed class OrvSerialization<T> : IJsonOnDeserialized
{
    public List<T> target = [];

    public OrvSerialization()
    {
    }

    public OrvSerialization(List<T> target)
    {
        this.target = target;
    }

    public List<T> ToList() => target;

    // A stored "target": null reads as an empty list rather than handing null to the caller.
    void IJsonOnDeserialized.OnDeserialized() => target ??= [];
}

/// <summary>
/// Carries a dictionary through the record serializer as two parallel lists: they are refilled from the
/// dictionary before it is written, and the dictionary is rebuilt from them after it is read.
/// </summary>
public sealed class OrvSerialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    public List<TKey> keys = [];
    public List<TValue> values = [];

    [JsonIgnore]
    public Dictionary<TKey, TValue> target = [];

    public OrvSerialization()
    {
    }

    public OrvSerialization(Dictionary<TKey, TValue> target)
    {
        this.target = target;
    }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeSerialize()
    {
        keys = [.. target.Keys];
        values = [.. target.Values];
    }

    /// <summary>
    /// Builds the dictionary from the first min(keys, values) pairs, in list order. A pair whose key is null
    /// (damaged text) has nowhere to go and is dropped.
    /// </summary>
    public void OnAfterDeserialize()
    {
        keys ??= [];
        values ??= [];
        var count = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(count);
        for (var i = 0; i < count; i++)
        {
            if (keys[i] is { } key)
                target[key] = values[i];
        }
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
