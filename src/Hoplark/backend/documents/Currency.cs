/*
 * Maps a currency's names, code, image, registration gift and purchase rules from backend keys to
 * fields.
 */
namespace TLServer.Requests;

/// <summary>A currency ("currency").</summary>
public class Currency : ServerObjectDocument
{
    public PurchaseRule[] purchaseRules;
    public string name;
    public string plural;
    /// <summary>
    /// Bank describes its balances as keyed by currency code, so this is the value that links the
    /// two.
    /// </summary>
    public string code;
    public int giftedAtRegistration;
    public string imageUrl;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("purchase_rules", nameof(purchaseRules), false);
        AddMapping("name", nameof(name), false);
        AddMapping("plural", nameof(plural), false);
        AddMapping("code", nameof(code), false);
        AddMapping("gifted_at_registration", nameof(giftedAtRegistration), false);
        AddMapping("image_url", nameof(imageUrl), false);
    }
}
