/*
 * Answers questions about a product's price and grants without the caller having to check for
 * nulls. A missing product, array or entry gives a neutral result instead of an exception.
 */
namespace TLServer.Requests;

public static class ProductExtensions
{
    /// <summary>The first cost's value; -1 when the product has no costs.</summary>
    public static int GetCost(this Product product) =>
        product?.costs == null || product.costs.Length == 0 || product.costs[0] == null ? -1 : product.costs[0].value;

    /// <summary>The first cost's currency code; empty text when the product has no costs.</summary>
    public static string GetCostCurrency(this Product product) =>
        product?.costs == null || product.costs.Length == 0 || product.costs[0] == null ? "" : product.costs[0].relatedCode ?? "";

    /// <summary>
    /// Takes relatedCode from each non-null side effect whatever its type, so currency codes, null
    /// codes and repeats stay in the list.
    /// </summary>
    public static List<string> GetInventoryItemCodes(this Product product)
    {
        var codes = new List<string>();
        if (product?.sideEffects == null) return codes;
        foreach (var effect in product.sideEffects)
            if (effect != null) codes.Add(effect.relatedCode);
        return codes;
    }

    /// <summary>
    /// Matches on code alone: grants of coin 100, hat 1 and coin 50 give 150 for "coin".
    /// </summary>
    public static int GetCurrencyQuantity(this Product product, string currencyCode)
    {
        int sum = 0;
        if (product?.sideEffects == null) return 0;
        foreach (var effect in product.sideEffects)
            if (effect != null && effect.relatedCode == currencyCode) sum += effect.quantity;
        return sum;
    }
}
