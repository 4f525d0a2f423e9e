using Engine;

namespace TLCore.UI;

/// <summary>A pop-up that waits until the device leaves airplane mode; the back key does not close it.</summary>
public partial class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1.0f;
    float m_timer = CHECK_TIME;

    public override bool AllowHardBackButtonPress() => false;

    protected override void OnUpdate()
    {
        m_timer -= Time.Delta;
        if (m_timer > 0f) return;
        var core = Zozidovi.Core;
        if (core != null && !core.IsAirplaneMode()) Close(true);
        m_timer = CHECK_TIME;
    }
}
