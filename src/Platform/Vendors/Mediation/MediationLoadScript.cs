namespace Vendors.Mediation;

/// <summary>A scripted answer to one load request: a fill with a revenue, or a failure with a code.</summary>
public sealed class MediationLoadScript
{
    MediationLoadScript(bool fills, double? revenue, int code, string description)
    {
        Fills = fills;
        Revenue = revenue;
        Code = code;
        Description = description;
    }

    public bool Fills { get; }
    public double? Revenue { get; }
    public int Code { get; }
    public string Description { get; }

    public static MediationLoadScript Fill(double? revenue = 0.01) => new(true, revenue, 0, null);
    public static MediationLoadScript Fail(int code = MediationError.NO_FILL, string description = "No fill") => new(false, null, code, description);
}
