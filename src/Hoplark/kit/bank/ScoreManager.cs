/*
 * Tracks one run's score against two bests, both kept per placement: one in the preference store
 * and one in a static dictionary that lasts for the session. AddScore and SetScore change only the
 * running score. UpdateScores ends the run by moving the score into the bests and zeroing it.
 * ChangePlacement reloads both bests for the new placement.
 */
using Engine.Storage;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// The run's score, the saved best per placement and the best of this session. A listener that throws stops the
/// rest and reaches the caller.
/// </summary>
public sealed class ScoreManager : MonoSingleton<ScoreManager>
{
    public const string DEFAULT = "Detaulf";
    public const string BEST_SCORE = "bestScore";

    public static event Action<int> ScoreChanged;
    public static event Action PlacementChanged;

    public int m_score;
    public int m_bestScore;
    public int m_bestSessionScore;
    public string m_scorePlacement = DEFAULT;

    /// <summary>
    /// Static, so a new manager instance still finds the session's bests; InternalInit reads them
    /// back by placement.
    /// </summary>
    static readonly Dictionary<string, int> s_sessionBests = new(StringComparer.Ordinal);

    public int Score => m_score;
    public int BestScore => m_bestScore;
    public int BestSessionScore => m_bestSessionScore;

    protected override void Init() => InternalInit();

    public void InternalInit()
    {
        m_score = 0;
        m_bestSessionScore = s_sessionBests.TryGetValue(m_scorePlacement ?? "", out var best) ? best : 0;
        m_bestScore = PreferenceStore.Current.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }

    /// <summary>
    /// The reload sets the score to 0, so call UpdateScores first if the current run should count.
    /// The same placement is ignored, and null selects the default one.
    /// </summary>
    public void ChangePlacement(string newPlacement)
    {
        if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal)) return;
        m_scorePlacement = newPlacement ?? DEFAULT;
        InternalInit();
        Volatile.Read(ref PlacementChanged)?.Invoke();
    }

    public void AddScore(int addScore)
    {
        // Held at the ends of the range instead of wrapping to a negative score.
        m_score = (int)Math.Clamp((long)m_score + addScore, int.MinValue, int.MaxValue);
        Volatile.Read(ref ScoreChanged)?.Invoke(m_score);
    }

    public void SetScore(int newScore)
    {
        if (newScore == m_score) return;
        m_score = newScore;
        Volatile.Read(ref ScoreChanged)?.Invoke(m_score);
    }

    /// <summary>
    /// With a score of 120, a saved best of 150 and a session best of 100, only the session best
    /// becomes 120; the store is written only when the saved best is beaten.
    /// </summary>
    public void UpdateScores()
    {
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            PreferenceStore.Current.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }
        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            s_sessionBests[m_scorePlacement ?? ""] = m_score;
        }
        m_score = 0;
    }

    /// <summary>
    /// No name, or the current placement's name, answers from memory; another placement is read
    /// from the store, with 0 if it has no best.
    /// </summary>
    public int GetBestScore(string placement = null)
    {
        if (string.IsNullOrEmpty(placement) || placement == m_scorePlacement) return m_bestScore;
        return PreferenceStore.Current.GetInt(BEST_SCORE + placement, 0);
    }

    internal static void ResetStatics()
    {
        ScoreChanged = null;
        PlacementChanged = null;
        s_sessionBests.Clear();
    }
}
