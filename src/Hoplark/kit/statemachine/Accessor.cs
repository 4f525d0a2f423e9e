using Engine.Storage;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>A scene singleton over a list, with a saved current index and wrap, wrap-within-the-last-X or clamp look-ups.</summary>
public abstract class Accessor<T, U> : MonoSingleton<T> where T : Accessor<T, U>, new()
{
    public List<U> m_list = new();
    public bool m_clamp;
    public bool m_loop = true;
    public int m_loopLastX = -1;

    protected string m_saveKey = "";
    protected string m_saveSubKey = "";
    protected bool m_useBuckets;

    protected override void Init()
    {
        m_saveKey = SetIndexSaveKey() ?? "";
        m_saveSubKey = SetIndexSaveSubKey() ?? "";
        m_useBuckets = UseBuckets();
    }

    protected virtual string SetIndexSaveKey() => "";
    protected virtual string SetIndexSaveSubKey() => "";
    protected virtual bool UseBuckets() => false;

    public void SetList(List<U> list) => m_list = list ?? new List<U>();
    public void SetList(U[] list) => m_list = list == null ? new List<U>() : new List<U>(list);

    public void Add(U item) => m_list.Add(item);
    public void Add(List<U> list)
    {
        if (list != null) m_list.AddRange(list.ToArray());
    }

    public void Remove(U item) => m_list.Remove(item);
    public void Remove(List<U> list)
    {
        if (list == null) return;
        foreach (var item in list.ToArray()) m_list.Remove(item);
    }

    public List<U> GetList() => m_list;

    public U GetRandom() => m_list.GetRandom();

    /// <summary>The element an index stands for; none for an empty list or an index that stays outside it.</summary>
    public U Get(int index)
    {
        int n = m_list.Count;
        if (n == 0) return default;
        if (m_loop)
        {
            if (m_loopLastX == -1) index %= n;
            else if (m_loopLastX >= 1 && index > n - 1)
            {
                // The steps back of the last X, counted at once instead of one at a time.
                long steps = ((long)index - (n - 1) + m_loopLastX - 1) / m_loopLastX;
                index = (int)Math.Max(-1L, index - steps * m_loopLastX);
            }
            // Any other step would never come back inside the list: wrap over the whole list then.
            else if (index > n - 1) index %= n;
            if (index < 0) index = 0;
        }
        else if (m_clamp && index >= n - 1)
        {
            index = n - 1;
        }
        return index >= 0 && index < n ? m_list[index] : default;
    }

    public int GetIndex(int defaultValue)
    {
        if (!m_useBuckets) return PreferenceStore.Current.GetInt(m_saveKey + m_saveSubKey, defaultValue);
        return Tovrel.GetInt(m_saveKey, defaultValue, string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey);
    }

    public void SetIndex(int value)
    {
        if (!m_useBuckets) PreferenceStore.Current.SetInt(m_saveKey + m_saveSubKey, value);
        else Tovrel.SetInt(m_saveKey, value, string.IsNullOrEmpty(m_saveSubKey) ? null : m_saveSubKey);
    }

    public void IncrementIndex(int increment) => SetIndex(GetIndex(0) + increment);

    public U GetCurrent() => Get(GetIndex(0));
}
