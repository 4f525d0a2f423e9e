namespace TLCore.SaveData;

/// <summary>The record a saved dictionary is written as: keys and values in two parallel lists.</summary>
public sealed class TemplateDictionary<K, V>
{
    public List<K> key = new();
    public List<V> value = new();
}
