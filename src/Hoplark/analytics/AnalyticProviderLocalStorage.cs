using System.Globalization;
using Engine;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;

namespace TLAnalytics.Analytics;

/// <summary>
/// Unsent events in save data: "item_count" pages, each "item_json" + page index holding one event's
/// compact JSON. The batching provider keeps every event here until the collector has accepted the batch
/// that carried it.
/// </summary>
public sealed class AnalyticProviderLocalStorage
{
    /// <summary>The store keeps at most this many pages; beyond it the oldest go, so a long time offline cannot fill the disk.</summary>
    public const int MAX_PAGES = 5000;

    int m_numPages;

    public int PageCount => m_numPages;

    static Zozidovi.CoreAccess Core => Zozidovi.Core;

    static string SubKey(int page) => page.ToString(CultureInfo.InvariantCulture);

    public void Initialise()
    {
        m_numPages = Math.Max(0, Core?.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0) ?? 0);
    }

    public List<Dictionary<string, object>> GetAllEvents(bool clear) => GetAllEventsFromStorage(clear);

    /// <summary>Every page that decodes to a table with at least one entry, in page order; unreadable pages are skipped.</summary>
    public List<Dictionary<string, object>> GetAllEventsFromStorage(bool clear)
    {
        var events = new List<Dictionary<string, object>>();
        foreach (var text in GetPageTexts())
            if (JsonSerializer.JsonDecode(text) is Dictionary<string, object> table) events.Add(table);
        if (clear) Clear();
        return events;
    }

    /// <summary>The texts of the readable pages, in page order: each a JSON object with at least one entry.</summary>
    public List<string> GetPageTexts()
    {
        var texts = new List<string>();
        for (int page = 0; page < m_numPages; page++)
        {
            var text = GetPageText(page);
            if (JsonSerializer.JsonDecode(text) is Dictionary<string, object> { Count: > 0 }) texts.Add(text);
            else Log.Warning("Analytics storage: page " + page + " is not an event; skipped.");
        }
        return texts;
    }

    /// <summary>The stored text of one page; empty when it holds none.</summary>
    public string GetPageText(int page)
    {
        if (page < 0 || page >= m_numPages) return "";
        try { return Core?.GetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, "", SubKey(page)) ?? ""; }
        catch (Exception e)
        {
            Log.Warning("Analytics storage: page " + page + " could not be read (" + e.GetType().Name + ").");
            return "";
        }
    }

    /// <summary>Appends one page per event; a table that cannot be written as JSON still takes its page.</summary>
    public void SaveEvents(List<Dictionary<string, object>> events)
    {
        if (events == null) return;
        var texts = new List<string>(events.Count);
        foreach (var table in events) texts.Add(JsonSerializer.JsonEncode(table, false));
        SavePages(texts);
    }

    /// <summary>
    /// Appends the texts as pages, then the count. A full store (<see cref="MAX_PAGES"/>) takes no more:
    /// dropping its oldest instead would move every page down on each flush. Answers how many were refused.
    /// </summary>
    public int SavePages(IReadOnlyList<string> texts)
    {
        if (texts == null || texts.Count == 0) return 0;
        var core = Core;
        int refused = 0;
        foreach (var text in texts)
        {
            if (m_numPages >= MAX_PAGES)
            {
                refused++;
                continue;
            }
            try { core?.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, text ?? "", SubKey(m_numPages)); }
            catch (Exception e) { Log.Warning("Analytics storage: a page could not be written (" + e.GetType().Name + ")."); }
            m_numPages++;
        }
        core?.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, m_numPages);
        if (refused > 0) Log.Warning("Analytics storage: " + MAX_PAGES + " unsent events are stored; " + refused + " newer ones are dropped.");
        return refused;
    }

    /// <summary>Forgets the first <paramref name="count"/> pages.</summary>
    public void RemoveFirstPages(int count) => RemovePages(0, count);

    /// <summary>
    /// Forgets the pages <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> − 1 (those
    /// a batch delivered). The last pages fill the gap, so the cost follows the count removed, not the store's size.
    /// </summary>
    public void RemovePages(int start, int count)
    {
        var core = Core;
        start = Math.Clamp(start, 0, m_numPages);
        count = Math.Clamp(count, 0, m_numPages - start);
        if (count == 0) return;
        int end = start + count;
        int top = m_numPages - 1;
        for (int hole = start; hole < end && top >= end; hole++, top--)
        {
            var text = core?.GetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, "", SubKey(top)) ?? "";
            core?.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, text, SubKey(hole));
        }
        int remaining = m_numPages - count;
        for (int page = remaining; page < m_numPages; page++)
            core?.DeleteKey(BucketAnalyticsProviderLocalStorage.ITEM_JSON, SubKey(page));
        m_numPages = remaining;
        core?.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, m_numPages);
    }

    /// <summary>Counts the store empty; the page texts stay until they are written over.</summary>
    public void Clear()
    {
        m_numPages = 0;
        Core?.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0);
    }
}
