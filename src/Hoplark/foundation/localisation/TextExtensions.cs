using Engine.UI;

namespace TLLocalisation.Localisation;

public static class TextExtensions
{
    /// <summary>Keeps the text's colour and sets its opacity, capped at 1 (no lower bound).</summary>
    public static void SetTextAlpha(this Text text, float alpha)
    {
        if (text == null) return;
        text.Color = text.Color with { A = Math.Min(alpha, 1f) };
    }
}
