namespace TLCore.SaveData;

/// <summary>The record a saved list is written as.</summary>
public sealed class ListSaveHolder<T>
{
    public List<T> savedList = new();
}
