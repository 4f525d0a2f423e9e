using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

namespace TLCore;

/// <summary>The splash pop-up: the maker's logo fades along a curve, then the splash closes itself.</summary>
public partial class SplashScreenUI : PopUpBase
{
    public Image m_logo;
    public Text m_logoText;
    public AnimationCurve m_curve;

    // The splash closes itself when the logo has faded; the back key does not cut the start-up short.
    public override bool AllowHardBackButtonPress() => false;

    public void InitSplash(float length) => StartRoutine(LerpLogoColour(length));

    public void DestroySplash() => SceneObject.Destroy(SceneObject);

    public IEnumerator LerpLogoColour(float length)
    {
        var target = m_logo != null ? m_logo.Color : Color.White;
        var textTarget = m_logoText != null ? m_logoText.Color : Color.White;
        float t = 0f;
        while (t <= length)
        {
            float opacity = Math.Clamp(m_curve?.Evaluate(length > 0f ? t / length : 1f) ?? 1f, 0f, 1f);
            if (m_logo != null) m_logo.Color = target with { A = opacity };
            if (m_logoText != null) m_logoText.Color = textTarget with { A = opacity };
            t += Engine.Time.Delta;
            yield return null;
        }
        Close(true);
    }
}
