/*
 * Hands out the editor-set canvas and pop-up templates through CoreUI.IDelegate, returning null
 * for those left unset.
 */
using Engine;
using Engine.UI;
using TLCore.Events;
using TLCore.UI;

namespace TLCore.Interface;

/// <summary>Gives core UI its canvas and pop-up templates.</summary>
public sealed class CoreUIInterface : Component, CoreUI.IDelegate
{
    public Template m_infoPopUp;
    public Template m_forceConnectionPopUp;
    public Template m_idfaPopUp;
    public Template m_tovrelIdfaPopUp;
    public Canvas m_canvas;

    public Template GetInfoPopUp() => m_infoPopUp;
    public Template GetForceConnectionPopUp() => m_forceConnectionPopUp;
    public Canvas GetCanvas() => m_canvas;

    /// <summary>
    /// The field is set before the event goes out, so a listener calling GetCanvas gets the new
    /// canvas.
    /// </summary>
    public void SetCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        CoreEvents.SendOnCanvasChangedEvent();
    }

    public void SetCanvasToDontDestroy()
    {
        // Keeps the canvas's parent when it has one, otherwise the canvas itself; without a canvas
        // nothing happens.
        var holder = m_canvas?.Transform.Parent?.SceneObject ?? m_canvas?.SceneObject;
        holder?.KeepAcrossLoads();
    }

    public Template GetIDFAPopUp() => m_idfaPopUp;
    public Template GetTovrelIDFAPopUp() => m_tovrelIdfaPopUp;
}
