/*
 * Passes canvas and pop-up requests on to the scene delegate; while that is null, GetCanvas
 * returns null and the other calls do nothing.
 */
using Engine;
using Engine.UI;

namespace TLCore.UI;

/// <summary>The core canvas and the information pop-up, both given by a scene delegate.</summary>
public sealed class CoreUI
{
    public interface IDelegate
    {
        Template GetInfoPopUp();
        Template GetForceConnectionPopUp();
        Canvas GetCanvas();
        void SetCanvas(Canvas canvas);
        void SetCanvasToDontDestroy();
        Template GetIDFAPopUp();
        Template GetTovrelIDFAPopUp();
    }

    public IDelegate m_delegate;

    public void Initialise(IDelegate del) => m_delegate = del;

    public Canvas GetCanvas() => m_delegate?.GetCanvas();

    public void SetCanvas(Canvas canvas) => m_delegate?.SetCanvas(canvas);

    public void SetCanvasDontDestroy() => m_delegate?.SetCanvasToDontDestroy();

    /// <summary>
    /// If there is no delegate, template or canvas, nothing opens and closedCallback is not called.
    /// The body text is set only after the pop-up has opened.
    /// </summary>
    public void ShowInfoPopUp(Action closedCallback, string overrideBodyText = null)
    {
        if (m_delegate == null) return;
        var popup = PopUpBase.ShowPopup<PopUpInfo>(m_delegate.GetInfoPopUp(), closedCallback);
        popup?.Init(overrideBodyText);
    }
}
