namespace Engine.UI;

/// <summary>A coloured rectangle or sprite, whole, sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    float m_fillAmount = 1f;

    /// <summary>The picture; none draws a plain rectangle of the colour.</summary>
    public Sprite Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fills turn clockwise from the origin when true.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>The shown part, 0..1; anything else is clamped (not a number counts as 0).</summary>
    public float FillAmount { get => m_fillAmount; set => m_fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle drawn, in local units: the whole rectangle, or the sprite's aspect fitted and centred in it.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform?.Rect ?? default;
            if (!PreserveAspect || Sprite == null || r.Width <= 0f || r.Height <= 0f) return r;
            float spriteAspect = Sprite.Width / (float)Sprite.Height;
            float rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
            }
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
        }
    }

    /// <summary>
    /// For a linear fill, the shown part of <paramref name="full"/> and the matching part of the sprite in
    /// 0..1 texture units (v up). Radial fills and unfilled images show the whole rectangle.
    /// </summary>
    public (Rect part, Rect uv) LinearFill(Rect full)
    {
        var uvAll = new Rect(0, 0, 1, 1);
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360) return (full, uvAll);
        float a = m_fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = full.Width * a;
            return FillOrigin == 1
                ? (new Rect(full.XMax - w, full.Y, w, full.Height), new Rect(1 - a, 0, a, 1))
                : (new Rect(full.X, full.Y, w, full.Height), new Rect(0, 0, a, 1));
        }
        float h = full.Height * a;
        return FillOrigin == 1
            ? (new Rect(full.X, full.YMax - h, full.Width, h), new Rect(0, 1 - a, 1, a))
            : (new Rect(full.X, full.Y, full.Width, h), new Rect(0, 0, 1, a));
    }
}
