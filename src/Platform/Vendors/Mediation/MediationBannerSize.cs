namespace Vendors.Mediation;

/// <summary>A banner's size; the standard strip is the only one the stand-in draws.</summary>
public sealed class MediationBannerSize
{
    public static readonly MediationBannerSize BANNER = new("BANNER", 320, 50);

    public string Description { get; }
    public int Width { get; }
    public int Height { get; }

    MediationBannerSize(string description, int width, int height)
    {
        Description = description;
        Width = width;
        Height = height;
    }
}
