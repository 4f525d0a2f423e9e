/*
 * Writes the score, best and session best for the screen chosen in m_where. On the start and game
 * screens SetUp puts the score at 0 and shows the records, and on the game screen ScoreChanged
 * then keeps the score current. On the game-over screen SetUp compares the final score with the
 * records, sets the tags, plays the record sound and has the manager update its scores. It runs on
 * start, on each later enabling and on PlacementChanged.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>Score texts of the start, game and game-over screens, with the record tags of the game over.</summary>
public sealed class ScoreWidget : BaseBehaviour
{
    public enum TYPE { START = 0, GAME = 1, GAMEOVER = 2 }

    public TYPE m_where = TYPE.START;
    public Text m_score;
    public Text m_bestScore;
    public Text m_sessionBestScore;
    public string m_suffix = "";
    public bool m_useUpdatedRecords;
    public SceneObject m_bestTag;
    public SceneObject m_dailyBestTag;
    public List<SceneObject> m_toDisableOnBest = new();
    public List<SceneObject> m_toDisableOnSessionBest = new();

    public bool m_started;

    protected override void OnStart()
    {
        if (m_where == TYPE.GAME) ScoreManager.ScoreChanged += SetScore;
        ScoreManager.PlacementChanged += SetUp;
        SetUp();
        m_started = true;
    }

    protected override void OnEnabled()
    {
        // An enabling before OnStart is skipped, as OnStart calls SetUp itself.
        if (m_started) SetUp();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Removing a handler that was not added does nothing, so the other screens need no test
        // here.
        ScoreManager.ScoreChanged -= SetScore;
        ScoreManager.PlacementChanged -= SetUp;
    }

    public void SetScore(int v) => Write(m_score, v);
    public void SetBestScore(int v) => Write(m_bestScore, v);
    public void SetSessionScore(int v) => Write(m_sessionBestScore, v);

    void Write(Text text, int v)
    {
        if (text != null) text.Value = v.ToString(CultureInfo.InvariantCulture) + m_suffix;
    }

    void SetUp()
    {
        var manager = ScoreManager.Instance;
        if (m_where != TYPE.GAMEOVER)
        {
            SetScore(0);
            SetBestScore(manager.m_bestScore);
            SetSessionScore(manager.m_bestSessionScore);
            return;
        }
        // Read before UpdateScores runs, so the score is judged against the records as they stood.
        // A tie is no record.
        int s = manager.Score, b = manager.BestScore, t = manager.BestSessionScore;
        bool newBest = s > b;
        m_bestTag?.SetActive(newBest);
        if (newBest)
        {
            var clip = Zozidovi.Audio?.AudioSoundList?.NewRecord;
            if (clip != null) Tovrel.PlaySFX(clip, 0, true, false, null, 2, 1f);
        }
        // The daily tag gives way to the best tag. Score 50 with best 80 and session best 30
        // lights the daily one; score 90 lights the best one alone.
        m_dailyBestTag?.SetActive(!newBest && s > t);
        foreach (var o in m_toDisableOnBest) o?.SetActive(!newBest);
        // Looks at the session best alone, so these objects can also be hidden by a new overall
        // best.
        foreach (var o in m_toDisableOnSessionBest) o?.SetActive(t >= s);
        if (m_useUpdatedRecords) manager.UpdateScores();
        SetScore(s);
        SetBestScore(b);
        SetSessionScore(t);
        if (!m_useUpdatedRecords) manager.UpdateScores();
    }
}
