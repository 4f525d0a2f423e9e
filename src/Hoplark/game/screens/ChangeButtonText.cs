/*
 * Steps through the names one call at a time, wrapping at the end; AnimationSelected holds the
 * name chosen last.
 */
using Engine.UI;
using TLCore.Utils;

/// <summary>Cycles the first text of its object or children through a list of names.</summary>
public sealed class ChangeButtonText : BaseBehaviour
{
    /// <summary>
    /// Index of the name the next call shows. With three names, calls starting at 0 show 0, 1, 2
    /// and then 0 again; an index out of range restarts at 0.
    /// </summary>
    public int ValuetoGet;
    public string[] AnimationNames = Array.Empty<string>();
    public string AnimationSelected;

    protected override void OnStart() => AnimationSelected = AnimationNames.Length > 0 ? AnimationNames[0] : null;

    public void ChangeText()
    {
        if (AnimationNames.Length == 0) return;
        if (ValuetoGet < 0 || ValuetoGet >= AnimationNames.Length) ValuetoGet = 0;
        var text = GetComponentInChildren<Text>(true);
        if (text != null) text.Value = AnimationNames[ValuetoGet];
        AnimationSelected = AnimationNames[ValuetoGet];
        ValuetoGet = ValuetoGet + 1 >= AnimationNames.Length ? 0 : ValuetoGet + 1;
    }
}
