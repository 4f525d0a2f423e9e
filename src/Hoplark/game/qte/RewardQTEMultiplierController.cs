/*
 * Runs the reward dial as a per-frame loop fed by gameplay events. Events deliver the multiplier
 * values, the needle speed and the base amount; each update then turns the needle's rotation into
 * a fraction, the fraction into a zone and the zone into a multiplier, which is sent out together
 * with the base amount. The multiplier found last is kept, and a stop event pays out from that
 * copy instead of reading the needle again. OnWake has to run before values arrive, because it
 * creates the dictionary they are written to.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using TLCore.Utils;
using TLGameplay;

/// <summary>
/// The dial of the reward QTE: reads the swinging needle every frame, maps it to one of five zones and
/// its multiplier, labels the zones, and pauses or restarts the needle.
/// </summary>
public sealed class RewardQTEMultiplierController : BaseBehaviour
{
    public enum MultiplierPositionName { CENTER = 0, MIDDLE_LEFT = 1, LEFT = 2, MIDDLE_RIGHT = 3, RIGHT = 4 }

    public struct MultiplierDefinitions
    {
        public MultiplierPositionName multiplierPositionName;
        public SceneObject multiplierObject;
    }

    public const int INTERVAL_CHECK = 1;

    /// <summary>Upper bound of each zone on the needle's 0-to-1 scale, walked in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<MultiplierPositionName, float>> NEEDLE_COMPLETION_DATA = new[]
    {
        new KeyValuePair<MultiplierPositionName, float>(MultiplierPositionName.LEFT, 0.23f),
        new KeyValuePair<MultiplierPositionName, float>(MultiplierPositionName.MIDDLE_LEFT, 0.43f),
        new KeyValuePair<MultiplierPositionName, float>(MultiplierPositionName.CENTER, 0.6f),
        new KeyValuePair<MultiplierPositionName, float>(MultiplierPositionName.MIDDLE_RIGHT, 0.76f),
        new KeyValuePair<MultiplierPositionName, float>(MultiplierPositionName.RIGHT, 0.77f),
    };

    /// <summary>
    /// Zones in the order they receive their values and labels; a zone left out here would get no
    /// dictionary entry and so read as multiplier 0.
    /// </summary>
    static readonly MultiplierPositionName[] s_labelOrder =
    {
        MultiplierPositionName.CENTER, MultiplierPositionName.MIDDLE_LEFT, MultiplierPositionName.LEFT,
        MultiplierPositionName.MIDDLE_RIGHT, MultiplierPositionName.RIGHT,
    };

    public SceneObject m_needle;
    public MultiplierDefinitions[] m_multipliersPositions = Array.Empty<MultiplierDefinitions>();

    /// <summary>
    /// Found on the needle object in OnWake; it stays null when there is no needle or no swing on
    /// it, so each use checks for null.
    /// </summary>
    RotationSwing m_needleTween;
    float m_currentNeedlePercentage;
    Dictionary<MultiplierPositionName, int> m_positionsMultValuesDict;
    int m_amountBase;
    /// <summary>
    /// Written by OnMultiplierButtons each update and read by OnStopNeedle; it is 0 until a zone
    /// with a known value has been read.
    /// </summary>
    int m_lastMultiplier;

    public float CurrentNeedlePercentage => m_currentNeedlePercentage;
    public RotationSwing NeedleTween => m_needleTween;
    public int AmountBase => m_amountBase;

    protected override void OnWake()
    {
        SubscribeEvents();
        m_needleTween = m_needle?.GetComponent<RotationSwing>();
        m_positionsMultValuesDict = new Dictionary<MultiplierPositionName, int>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnSubscribeEvents();
    }

    public void SubscribeEvents()
    {
        GameplayEvents.InitialMultiplierValues += OnReceivedInitialMultiplierValues;
        GameplayEvents.NeedleSpeed += OnReceiveNeedleSpeed;
        GameplayEvents.StopNeedle += OnStopNeedle;
        GameplayEvents.MoneyBase += OnMoneyBaseReceived;
    }

    public void UnSubscribeEvents()
    {
        GameplayEvents.InitialMultiplierValues -= OnReceivedInitialMultiplierValues;
        GameplayEvents.NeedleSpeed -= OnReceiveNeedleSpeed;
        GameplayEvents.StopNeedle -= OnStopNeedle;
        GameplayEvents.MoneyBase -= OnMoneyBaseReceived;
    }

    /// <summary>
    /// Spreads the values symmetrically: the largest to the centre, the second largest to both
    /// middle zones, the smallest to both outer ones. For 5, 2, 3 that gives centre 5, middle 3,
    /// outer 2. A null or empty list keeps the earlier values and labels.
    /// </summary>
    public void OnReceivedInitialMultiplierValues(List<int> initialValues)
    {
        if (initialValues == null || initialValues.Count == 0) return;
        // Sorts the sender's own list in place; the picks below rely on ascending order.
        initialValues.Sort();
        int largest = initialValues.LastItem();
        // With a single value the index is held at 0, so all five zones get that value.
        int second = initialValues[Math.Max(0, initialValues.Count - 2)];
        int smallest = initialValues[0];
        foreach (var zone in s_labelOrder)
        {
            int value = zone switch
            {
                MultiplierPositionName.CENTER => largest,
                MultiplierPositionName.MIDDLE_LEFT or MultiplierPositionName.MIDDLE_RIGHT => second,
                _ => smallest,
            };
            m_positionsMultValuesDict[zone] = value;
            ApplyTextOnMultiplier(GetElementFromMultiplierPosition(zone), value);
        }
    }

    /// <summary>
    /// The first definition for the zone wins. The result is null when no definition matches or its
    /// object has no Text, and ApplyTextOnMultiplier accepts that.
    /// </summary>
    public Text GetElementFromMultiplierPosition(MultiplierPositionName position)
    {
        foreach (var definition in m_multipliersPositions)
            if (definition.multiplierPositionName == position)
                return definition.multiplierObject?.GetComponent<Text>();
        return null;
    }

    public void ApplyTextOnMultiplier(Text text, int number)
    {
        if (text != null) text.Value = number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";
    }

    /// <summary>The setting is a duration factor: 2 swings at half speed. A speed that is not positive is refused.</summary>
    public void OnReceiveNeedleSpeed(float speedValue)
    {
        // Written as a negated comparison so that NaN is refused too. Infinity is excluded because
        // its reciprocal is 0, which would freeze the needle.
        if (!(speedValue > 0f) || float.IsInfinity(speedValue))
        {
            Log.Warning($"RewardQTEMultiplierController: needle speed {speedValue} refused; the needle keeps its speed.");
            return;
        }
        if (m_needleTween != null) m_needleTween.TimeScale = 1f / speedValue;
    }

    /// <summary>
    /// A stop pauses the needle and sends the last computed multiplier times the base amount, for
    /// example 3 times 200 gives 600. A false value sends no amount and restarts the needle after
    /// one second.
    /// </summary>
    public void OnStopNeedle(bool stop)
    {
        if (stop)
        {
            m_needleTween?.Pause();
            GameplayEvents.SendMoneyCollectedQTE(Multiply(m_lastMultiplier, m_amountBase));
            return;
        }
        StartRoutine(CoroutineUtils.DelayRealTime(1f, () => m_needleTween?.Restart()));
    }

    public void OnMoneyBaseReceived(int moneyBase) => m_amountBase = moneyBase;

    protected override void OnUpdate()
    {
        // The fraction must be refreshed first, since the zone lookup in the next call reads the
        // stored field and not the needle.
        m_currentNeedlePercentage = GetNeedleAngle();
        OnMultiplierButtons();
    }

    /// <summary>The needle's place from 0 (tilted fully left) through 0.5 (upright) to 1 (fully right).</summary>
    public float GetNeedleAngle() => m_needle == null ? 0.5f : AngleToPercentage(m_needle.Transform.LocalEulerAngles.Z);

    /// <summary>
    /// Brings any angle into the range above -180 up to 180, then maps 90 to 0 and -90 to 1. An
    /// angle of 330 becomes -30 and gives 1 - 60/180, about 0.67, in the middle right zone. Tilts
    /// beyond 90 degrees are not clamped: 180 gives -0.5, which still counts as left.
    /// </summary>
    public static float AngleToPercentage(float zDegrees)
    {
        float angle = zDegrees % 360f;
        if (angle < 0f) angle += 360f;
        if (angle > 180f) angle -= 360f;
        return 1f - (angle + 90f) / 180f;
    }

    /// <summary>
    /// Refreshes the stored fraction only; the kept multiplier changes at the next
    /// OnMultiplierButtons call.
    /// </summary>
    public void NeedleAngle() => m_currentNeedlePercentage = GetNeedleAngle();

    public MultiplierPositionName CalculateNeedleAreaStopped() => ZoneOf(m_currentNeedlePercentage);

    /// <summary>
    /// Returns the first zone whose upper bound is not below p, so a shared bound belongs to the
    /// earlier zone: 0.43 is middle left, 0.5 is centre. The exception is 0.76, which already
    /// counts as right because that test comes first. NaN fails both comparisons and ends as
    /// centre.
    /// </summary>
    public static MultiplierPositionName ZoneOf(float p)
    {
        float rightBound = 0.76f;
        foreach (var entry in NEEDLE_COMPLETION_DATA)
        {
            if (p >= rightBound) return MultiplierPositionName.RIGHT;
            if (p <= entry.Value) return entry.Key;
        }
        return MultiplierPositionName.CENTER;
    }

    /// <summary>
    /// A zone without a value yields 0, so before the values arrive the amounts sent are multiplied
    /// by 0.
    /// </summary>
    public int GetMultiplierNumber(MultiplierPositionName position) =>
        m_positionsMultValuesDict != null && m_positionsMultValuesDict.TryGetValue(position, out var value) ? value : 0;

    public int GetNeedleMultiplier() => GetMultiplierNumber(CalculateNeedleAreaStopped());

    public void OnMultiplierButtons()
    {
        m_lastMultiplier = GetMultiplierNumber(CalculateNeedleAreaStopped());
        GameplayEvents.SendMoneyMultiplier(m_amountBase, m_lastMultiplier);
    }

    /// <summary>
    /// Multiplies as long and clamps, so 50000 times 50000 gives 2147483647 instead of wrapping to
    /// a negative amount.
    /// </summary>
    static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
