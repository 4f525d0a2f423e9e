using Engine;

namespace TLMarket.Market;

/// <summary>The market's delegate on the start-up object; the market keeps it and reads nothing from it.</summary>
public class MarketInterface : Component
{
}
