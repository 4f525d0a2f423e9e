/*
 * Extends IList<T> with methods that accept a null list: they then return default, 0, false, an
 * empty list or the null itself, or do nothing. Random draws go through the replaceable delegates
 * s_randomRange and s_randomFloat, so a test that swaps them controls the picks and the shuffle
 * until ResetRandom is called. Methods that change a list work on the caller's own instance, while
 * TLWhere and Split build a new one.
 */
using Engine;

/// <summary>Helpers over indexed lists: random picks, stack-like push and pop, copying, filling, index checks.</summary>
public static class ListExtensions
{
    public const int MAX_ITERATION_MULT = 100;

    /// <summary>
    /// Scratch permutation of indices for the array overload of GetRandomExcluding, shared by every
    /// T. It grows to the longest list seen and does not shrink, so only its first list.Count
    /// entries mean anything during a call.
    /// </summary>
    static int[] s_randExcludingIndexCache = new int[50];

    /// <summary>A whole number in [min, maxExclusive); tests replace it.</summary>
    internal static Func<int, int, int> s_randomRange = (min, max) => System.Random.Shared.Next(min, max);

    /// <summary>A float in [min, max], both ends possible; tests replace it.</summary>
    internal static Func<float, float, float> s_randomFloat = (min, max) =>
        min + (max - min) * (float)(System.Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>
    /// Repeats the two field initialisers, so a change to either default has to be made in both
    /// places.
    /// </summary>
    internal static void ResetRandom()
    {
        s_randomRange = (min, max) => System.Random.Shared.Next(min, max);
        // Next yields at most int.MaxValue - 1, so dividing by that same number lets the fraction
        // reach exactly 1.
        s_randomFloat = (min, max) => min + (max - min) * (float)(System.Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
    }

    /// <summary>
    /// The empty case is caught first because a draw from 0 to 0 gives index 0, which an empty list
    /// does not have.
    /// </summary>
    public static T GetRandom<T>(this IList<T> list) =>
        list == null || list.Count == 0 ? default : list[s_randomRange(0, list.Count)];

    public static T GetRandomExcluding<T>(this IList<T> list, int excludeIndex)
    {
        // A single item with excludeIndex 0 would keep the redraw loop below running for ever,
        // hence the minimum of two.
        if (list == null || list.Count < 2) return default;
        if (excludeIndex >= list.Count) return list[0];
        int index;
        do index = s_randomRange(0, list.Count); while (index == excludeIndex);
        return list[index];
    }

    /// <summary>
    /// Draws without repeats until a candidate is not in exclude, so it ends after at most
    /// list.Count draws and gives default when all are excluded. With [a, b, c] excluding b,
    /// drawing r = 1 rejects b, the indices become 0, 2, 1 with n = 2, and the next draw is between
    /// a and c.
    /// </summary>
    public static T GetRandomExcluding<T>(this IList<T> list, T[] exclude)
    {
        if (list == null || list.Count == 0) return default;
        exclude ??= Array.Empty<T>();
        if (s_randExcludingIndexCache.Length < list.Count) s_randExcludingIndexCache = new int[list.Count];
        var indices = s_randExcludingIndexCache;
        for (int i = 0; i < list.Count; i++) indices[i] = i;
        int n = list.Count;
        while (n > 0)
        {
            int r = s_randomRange(0, n);
            var candidate = list[indices[r]];
            if (Array.IndexOf(exclude, candidate) < 0) return candidate;
            // Lowered before the swap, so n is the last live slot and the rejected index lands
            // just outside the next draw's range.
            n -= 1;
            (indices[n], indices[r]) = (indices[r], indices[n]);
        }
        return default;
    }

    public static T GetRandomExcluding<T>(this IList<T> list, IList<T> exclude) =>
        list.GetRandomExcluding(exclude == null ? Array.Empty<T>() : exclude.ToArray());

    /// <summary>
    /// The pick is made among the items for which match returns true; default when there are none.
    /// </summary>
    public static T GetRandomExcluding<T>(this IList<T> list, Predicate<T> match)
    {
        if (list == null || list.Count == 0) return default;
        return list.TLWhere(match).GetRandom();
    }

    /// <summary>
    /// Walks the running sum until it reaches a draw between 0 and the total. Weights 1 and 3 total
    /// 4: a draw of 0.5 gives the first item, 2.5 the second. Items beyond the end of weights add
    /// nothing to the total and are not reached by the loop.
    /// </summary>
    public static T GetRandomWithWeights<T>(this IList<T> list, float[] weights)
    {
        if (list == null || list.Count == 0) return default;
        float total = 0f;
        int count = Math.Min(list.Count, weights?.Length ?? 0);
        for (int i = 0; i < count; i++) total += weights[i];
        float r = s_randomFloat(0f, total);
        float running = 0f;
        for (int i = 0; i < count; i++)
        {
            running += weights[i];
            if (running >= r) return list[i];
        }
        // Null or empty weights make count 0, the loop is skipped and the first item is returned.
        return list[0];
    }

    public static bool CheckList<T>(this IList<T> list) => list != null && list.Count > 0;

    /// <summary>
    /// A default result can also be a matching item, such as 0 in a list of int.
    /// </summary>
    public static T TLFindFirstOrDefault<T>(this IList<T> list, Predicate<T> match)
    {
        if (list == null) return default;
        foreach (var item in list)
            if (match(item)) return item;
        return default;
    }

    public static List<T> TLWhere<T>(this IList<T> list, Predicate<T> match)
    {
        var result = new List<T>();
        if (list == null) return result;
        foreach (var item in list)
            if (match(item)) result.Add(item);
        return result;
    }

    public static T LastItem<T>(this IList<T> list) => list == null || list.Count == 0 ? default : list[list.Count - 1];

    public static void Shuffle<T>(this IList<T> list)
    {
        if (list == null) return;
        for (int n = list.Count - 1; n >= 1; n--)
        {
            // The upper bound is exclusive, so n + 1 lets an item stay where it is; without that
            // some orders could not occur.
            int k = s_randomRange(0, n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static IList<T> Concatenate<T>(this IList<T> list, IList<T> listToAdd)
    {
        // Adding a list to itself would change it while it is being enumerated, which List<T>
        // answers with an exception.
        if (list == null || listToAdd == null || ReferenceEquals(list, listToAdd)) return list;
        foreach (var item in listToAdd) list.Add(item);
        return list;
    }

    public static void ConcatAndClear<T>(this IList<T> list, IList<T> listToAdd)
    {
        // The same instance is left untouched; going on would also empty the list just extended.
        if (list == null || listToAdd == null || ReferenceEquals(list, listToAdd)) return;
        foreach (var item in listToAdd) list.Add(item);
        listToAdd.Clear();
    }

    public static void Fill<T>(this IList<T> list, T itemToFill)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i] = itemToFill;
    }

    /// <summary>
    /// Here end is inclusive, unlike in Split: 1 to 3 writes three items. An end equal to Count
    /// passes the check and the loop stops at the last item; a larger one writes nothing.
    /// </summary>
    public static void Fill<T>(this IList<T> list, T itemToFill, int start, int end)
    {
        if (list == null || start > list.Count || end > list.Count || start < 0) return;
        for (int i = start; i <= end && i < list.Count; i++) list[i] = itemToFill;
    }

    /// <summary>
    /// Keeps the first of equal items in their order, and one null: [a, b, a] becomes [a, b].
    /// </summary>
    public static void RemoveDuplicates<T>(this IList<T> list)
    {
        if (list == null) return;
        var seen = new HashSet<T>();
        var kept = new List<T>();
        bool hasNull = false;
        foreach (var item in list)
        {
            if (item == null) { if (hasNull) continue; hasNull = true; kept.Add(item); continue; }
            if (seen.Add(item)) kept.Add(item);
        }
        // Refilled only after the enumeration has ended, and in place, so other holders of the
        // list see the result.
        list.Clear();
        foreach (var item in kept) list.Add(item);
    }

    public static void DebugLog<T>(this IList<T> list, int system = -1, int colour = 0)
    {
        if (list == null) return;
        foreach (var _ in list) { }
    }

    public static int Push<T>(this IList<T> list, T itemToPush)
    {
        if (list == null) return 0;
        list.Add(itemToPush);
        return list.Count;
    }

    /// <summary>Takes the last element off the list and returns it.</summary>
    public static T Pop<T>(this IList<T> list)
    {
        if (list == null || list.Count == 0) return default;
        var last = list[list.Count - 1];
        // By index: removing the first equal element would take an earlier copy and leave the last one.
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>
    /// Copies from start up to but not including end: 1 to 3 of [a, b, c, d] gives [b, c]. The
    /// source keeps its items, and a range out of bounds gives an empty list.
    /// </summary>
    public static List<T> Split<T>(this IList<T> list, int start, int end)
    {
        var result = new List<T>();
        if (list == null || start < 0 || start > list.Count || end > list.Count || start >= end) return result;
        for (int i = start; i < end; i++) result.Add(list[i]);
        return result;
    }

    public static int Unshift<T>(this IList<T> list, T itemToUnshift)
    {
        if (list == null) return 0;
        list.Insert(0, itemToUnshift);
        return list.Count;
    }

    /// <summary>The index when it lies in the list, else 0.</summary>
    public static int WrapIndex<T>(this IList<T> list, int index) =>
        list == null || list.Count == 0 ? 0 : index >= 0 && index < list.Count ? index : 0;

    /// <summary>The index held inside the list: below 0 gives 0, past the end the last index; 0 for an empty list.</summary>
    public static int ClampIndex<T>(this IList<T> list, int index) =>
        list == null || list.Count == 0 ? 0 : Math.Clamp(index, 0, list.Count - 1);

    public static bool IsValidIndex<T>(this IList<T> list, int index) => list != null && index >= 0 && index < list.Count;

    public static bool AddIfUnique<T>(this IList<T> list, T element)
    {
        if (list == null || list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    public static bool Contains(this IList<string> list, string element)
    {
        if (list == null) return false;
        foreach (var item in list)
            if (string.Equals(item, element, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Compares by identity, so an Equals or == defined by T has no say.
    /// </summary>
    public static bool ContainsSame<T>(this IList<T> list, T element) where T : class
    {
        if (list == null) return false;
        foreach (var item in list)
            if (ReferenceEquals(item, element)) return true;
        return false;
    }

    /// <summary>
    /// An empty list counts as valid, a null list does not.
    /// </summary>
    public static bool AreAllItemsValid(this IList<SceneObject> list)
    {
        if (list == null) return false;
        foreach (var item in list)
            if (item == null || item.IsDestroyed) return false;
        return true;
    }

    /// <summary>
    /// Null and already destroyed entries are skipped, but the final Clear drops them too.
    /// </summary>
    public static void DestroyAllAndClear(this IList<SceneObject> list)
    {
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] != null && !list[i].IsDestroyed) SceneObject.Destroy(list[i]);
        list.Clear();
    }
}
