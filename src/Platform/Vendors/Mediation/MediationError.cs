/*
 * Pairs a failure's code with its text, both fixed at construction, for the SDK's load-failed and
 * show-failed callbacks.
 */
using System.Globalization;

namespace Vendors.Mediation;

/// <summary>A failure reported by the SDK: an integer code and a description.</summary>
public sealed class MediationError
{
    public const int NO_FILL = 509;
    public const int NO_INTERNET = 520;
    public const int NOT_LOADED = 1023;
    public const int NOT_INITIALISED = 508;

    public MediationError(int code, string description)
    {
        Code = code;
        // A null description becomes empty text, so readers need no null check.
        Description = description ?? "";
    }

    public int Code { get; }
    public string Description { get; }

    public int getCode() => Code;
    public string getDescription() => Description;

    /// <summary>
    /// Gives "509 : No fill", for example, whatever the device's culture.
    /// </summary>
    public override string ToString() => Code.ToString(CultureInfo.InvariantCulture) + " : " + Description;
}
