/*
 * Ties the saved best distance to the markers in the world. GameStarted leads to SpawnMarker,
 * which places the run's marker at the character and, if a best is saved, a second one at that
 * distance. TrySetNewBestDistance only saves the value, so the world marker moves at the next
 * spawn.
 */
using System.Numerics;
using Engine;
using TLCore.Utils;

/// <summary>
/// Owns the best distance (saved under "best_distance") and, at the start of every run, creates the run's
/// distance marker and the best-distance world marker.
/// </summary>
public class DistanceManager : MonoSingleton<DistanceManager>
{
    public const int NUMBER_OF_DECIMAL_PLACES = 1;
    const float BEST_MARKER_HEIGHT = 0.09f;

    public PlayerCharacter m_player;
    public Template m_bestDistanceWorldMarker;
    public Template m_marker;
    DistanceMarker m_markerObj;
    SceneObject m_bestDistanceMarker;

    protected override void Init() { }

    // Its own wake step stands in for the singleton's: it only joins the game start.
    protected override void OnWake()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
    }

    void GameplayEvents_GameStarted() => SpawnMarker();

    public float GetBestDistance() => Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f);

    /// <summary>
    /// A destroyed marker is reported as null, so callers need only a null check.
    /// </summary>
    public DistanceMarker GetDistanceMarker() => m_markerObj != null && !m_markerObj.IsDestroyed ? m_markerObj : null;

    public SceneObject GetBestDistanceMarker() => m_bestDistanceMarker != null && !m_bestDistanceMarker.IsDestroyed ? m_bestDistanceMarker : null;

    public bool TrySetNewBestDistance(float distance)
    {
        float r = Round(distance, NUMBER_OF_DECIMAL_PLACES);
        // Written as a negated test so that NaN, which fails every comparison, is refused. A tie
        // after rounding is no new best: with 12.3 saved, 12.34 rounds to 12.3 and returns false.
        if (!(r > GetBestDistance())) return false;
        Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, r);
        return true;
    }

    /// <summary>Rounds to <paramref name="digits"/> places; an exact half goes to the even neighbour.</summary>
    public static float Round(float value, int digits)
    {
        float p = MathF.Pow(10f, digits);
        float v = p * value;
        double frac = (double)v - Math.Truncate((double)v);
        // Anything but an exact half goes to the nearest: 12.34 to one place is 123.4, plus 0.5
        // floored is 123, giving 12.3. Negative values mirror this with Ceiling.
        if (v >= 0f && frac != 0.5) return (float)(Math.Floor((double)v + 0.5) / p);
        if (v < 0f && frac != -0.5) return (float)(Math.Ceiling((double)v - 0.5) / p);
        double whole = Math.Truncate((double)v);
        // Only exact halves get here, and an odd whole part steps away from zero to the even one:
        // 0.25 gives 2.5, then 2 and 0.2; 0.75 gives 7.5, then 8 and 0.8.
        if (Math.Abs(whole % 2.0) == 1.0) whole += Math.Sign(v);
        return (float)(whole / p);
    }

    public void SpawnMarker()
    {
        var player = m_player != null ? m_player : SceneObject.FindFirstOfType<PlayerCharacter>();
        if (player == null || m_marker == null) return;
        var obj = m_marker.Instantiate();
        if (obj == null) return;
        obj.Transform.SetPositionAndRotation(player.Transform.Position, Quaternion.Identity);
        m_markerObj = obj.GetComponent<DistanceMarker>();
        m_markerObj?.SetPlayer(player.Transform);

        float best = GetBestDistance();
        if (best > 0f && m_bestDistanceWorldMarker != null)
        {
            // The previous run's line goes first, so that only one stands at a time.
            if (GetBestDistanceMarker() != null) SceneObject.Destroy(m_bestDistanceMarker);
            m_bestDistanceMarker = m_bestDistanceWorldMarker.Instantiate();
            // The best distance is used directly as world z: a best of 120.5 stands at z 120.5, at
            // the x where the run started.
            if (m_bestDistanceMarker != null)
                m_bestDistanceMarker.Transform.Position = new Vector3(obj.Transform.Position.X, BEST_MARKER_HEIGHT, best);
        }
    }
}
