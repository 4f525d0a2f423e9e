namespace TLServer.Requests;

/// <summary>A purchase rule ("purchase_rule"): a document class whose table has no header keys.</summary>
public class PurchaseRule : ServerObjectDocument
{
    public string productCode;
    public int multiplier;
    public int quantity;

    protected override void AddMappings()
    {
        AddMapping("product_code", nameof(productCode), false);
        AddMapping("multiplier", nameof(multiplier), false);
        AddMapping("quantity", nameof(quantity), false);
    }
}
