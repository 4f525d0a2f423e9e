using TLCore;

/// <summary>
/// Coins whose save the disk refused: the player is told, and nothing is taken as paid. A payment made
/// after its pop-up has gone (a finished video) is tried again each time the player closes the message.
/// </summary>
public static class CoinsNotStored
{
    public const string NOT_STORED = "PopupEarnings.NotStored";

    public static void Tell(Action closed = null) => Zozidovi.Core?.ShowPopUpInfo(closed, ResultsTexts.Get(NOT_STORED));

    /// <summary>Pays the coins, or says they could not be stored and tries again when the message closes; <paramref name="paid"/> runs once they are stored.</summary>
    public static void PayWhenStored(int amount, string description, Action paid = null)
    {
        if (amount <= 0 || GameCoins.DoTransaction(amount, description))
        {
            paid?.Invoke();
            return;
        }
        Engine.Log.Warning($"CoinsNotStored: '{description}' of {amount} could not be stored; the player is told and it is tried again.");
        Tell(() => PayWhenStored(amount, description, paid));
    }
}
