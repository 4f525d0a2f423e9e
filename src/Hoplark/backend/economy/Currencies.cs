namespace TLMarket.Market;

/// <summary>The currency codes the game uses.</summary>
public static class Currencies
{
    /// <summary>The game's soft currency.</summary>
    public const string CURRENCY_COINS = "coin";
}
