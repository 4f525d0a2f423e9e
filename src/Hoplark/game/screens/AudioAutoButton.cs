using Engine.UI;
using TLCore.Utils;

/// <summary>A click sound for every pressed control, unless the control's object is tagged to stay silent.</summary>
public sealed class AudioAutoButton : BaseBehaviour
{
    public static string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    protected override void OnLateUpdate()
    {
        if (!GameSounds.SFXEnabled || !GameSounds.HasClip(GameSounds.AutoButton)) return;
        var loop = SceneObject.Loop;
        if (!loop.Input.GetButtonDown(0)) return;
        var selected = loop.UI.Selected;
        if (selected == null || selected.IsDestroyed || selected.GetComponent<Selectable>() == null) return;
        if (selected.Tag == DONT_TRIGGER_AUTO_SOUND_TAG) return;
        GameSounds.PlayOneShot(GameSounds.AutoButton);
    }
}
