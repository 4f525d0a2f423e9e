/*
 * Fills the text at start with the saved best distance, or 0 when none is saved; a later best
 * shows only after another SetState call.
 */
using System.Globalization;
using Engine.UI;
using TLCore.Utils;

/// <summary>A UI text that shows the saved best distance.</summary>
public class DistanceDisplay : BaseBehaviour
{
    public Text m_distanceText;

    protected override void OnStart() => SetState();

    public void SetState()
    {
        if (m_distanceText == null) return;
        float best = Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f);
        m_distanceText.Value = Tovrel.SafeFormat(DistanceMarker.PositionFormat(), best.ToString("G", CultureInfo.InvariantCulture));
    }
}
