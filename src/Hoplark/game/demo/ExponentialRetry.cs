/// <summary>A retry timer whose waits grow 5, 15, 35 and then 60 seconds until it is reset.</summary>
public sealed class ExponentialRetry
{
    static readonly List<float> m_sequence = new() { 5f, 15f, 35f, 60f };

    readonly Action m_triggerCallback;
#pragma warning disable IDE0052 // kept for the constructor's contract; the delays stop at the last entry
    readonly int m_maxPow;
#pragma warning restore IDE0052
    float m_retryTimer;
    float m_retryPow;

    public ExponentialRetry(Action callback, int maxPow)
    {
        m_triggerCallback = callback;
        m_maxPow = maxPow;
    }

    public float RemainingSeconds => m_retryTimer;

    public void StartRetryTimer()
    {
        // The index stops at the last entry: calls in a row wait 5, 15, 35, 60 and then 60 seconds
        // again.
        m_retryTimer = m_sequence[Math.Min((int)MathF.Floor(m_retryPow), m_sequence.Count - 1)];
        m_retryPow += 1f;
    }

    /// <summary>
    /// Affects only the next StartRetryTimer; a wait already running keeps its remaining time.
    /// </summary>
    public void ResetPow() => m_retryPow = 0f;

    /// <summary>
    /// The owner must call this with the seconds passed. The callback runs once per wait, after the
    /// timer has dropped to zero or below, so it may itself call StartRetryTimer.
    /// </summary>
    public void Advance(float elapsed)
    {
        if (m_retryTimer <= 0f) return;
        m_retryTimer -= elapsed;
        if (m_retryTimer <= 0f) m_triggerCallback?.Invoke();
    }
}
