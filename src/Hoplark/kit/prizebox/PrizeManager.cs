using Engine;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLGameplay;

/// <summary>Counts the prize-box keys that levels earn, computes the box's prizes and opens the box.</summary>
public sealed class PrizeManager : MonoSingleton<PrizeManager>
{
    public const int NUMBER_OF_PRIZES = 9;
    public const int KEYS_NEEDED_FOR_UNLOCK = 3;
    public const string PRIZE_BOX_KEYS = "prize_box_keys";
    public const string PRIZE_BOX_CURRENT_INDEX = "prize_box_current_index";
    public const string VISITS_TO_PRIZE_BOX_SCREEN = "visits_to_prize_box_screen";
    public const string VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC = "visits_to_prize_box_screen_no_cosmetic";

    protected override void Init() { }

    /// <summary>The settings' prize-box group; none when the document lacks it or its gameplay group.</summary>
    internal static GameSettings.PrizeBoxSettings Settings() => Tovrel.GetGameSettings()?.gameplaySettings?.prizeBoxSettings;

    public bool IsEnabled => Settings()?.enabled ?? false;

    public bool WillLevelGiveKey(int level)
    {
        var settings = Settings();
        if (settings == null || !settings.enabled) return false;
        int every = settings.giveKeyEveryX;
        // Every 0 levels gives none; the remainder by 0 would be a fault.
        return level != 0 && every != 0 && level % every == 0;
    }

    public bool TryGiveKey(int level)
    {
        if (!WillLevelGiveKey(level)) return false;
        Tovrel.IncrementAndSetInt(PRIZE_BOX_KEYS, null, 1);
        return true;
    }

    public int GetKeyCount() => Tovrel.GetInt(PRIZE_BOX_KEYS, 0);

    public int GetWrappedPrize(int index)
    {
        var settings = Settings();
        var order = settings?.prizeOrder;
        if (order == null || order.Length == 0) return 0;
        index = WrapInto(index, order.Length, settings.repeatLastXPrizeOrder);
        return GetPrizeAmountScaled(order[index]);
    }

    /// <summary>
    /// Past the end, steps back by the repeat count until inside; a negative index is 0. A repeat of 0 or
    /// less would never come back inside, so the last entry is used then.
    /// </summary>
    internal static int WrapInto(int index, int length, int repeat)
    {
        if (index > length - 1)
        {
            if (repeat <= 0) return length - 1;
            long steps = ((long)index - (length - 1) + repeat - 1) / repeat;
            index = (int)Math.Max(-1L, index - steps * repeat);
        }
        return Math.Max(0, index);
    }

    public int GetPrizeAmountScaled(int amount)
    {
        float scalar = Settings()?.prizeOrderScalar ?? 1f;
        int visits = Tovrel.GetInt(VISITS_TO_PRIZE_BOX_SCREEN, 0);
        float scaled = scalar * (float)((long)visits + 1) * amount;
        if (float.IsNaN(scaled)) return 0;
        return (int)Math.Clamp(MathF.Round(scaled, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    public int[] GetNextUnlocks()
    {
        int start = Tovrel.GetInt(PRIZE_BOX_CURRENT_INDEX, 0);
        var unlocks = new int[NUMBER_OF_PRIZES];
        for (int i = 0; i < NUMBER_OF_PRIZES; i++) unlocks[i] = GetWrappedPrize(start + i);
        return unlocks;
    }

    public bool TryDoUnlockFlow(Action callback)
    {
        if (PopUpPrizeBox.IsShowing) return false;
        if (IsEnabled && GetKeyCount() > KEYS_NEEDED_FOR_UNLOCK - 1)
        {
            var popup = PopUpBase.ShowPopup<PopUpPrizeBox>(PopUpPrizeBox.PREFAB_NAME, callback);
            if (popup != null)
            {
                popup.Config(GetNextUnlocks());
                return true;
            }
            Log.Warning("PrizeManager: the prize box could not be shown.");
        }
        callback?.Invoke();
        return false;
    }
}
