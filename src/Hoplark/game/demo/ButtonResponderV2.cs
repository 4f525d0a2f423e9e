/*
 * Routes one set of buttons to whichever model is selected. CurrentModel indexes Models, and
 * Select caches that model's AnimateV2, to which the pose and walk buttons are passed on. The
 * material and blend buttons instead look up their components under the model on each press.
 * Changing the model moves the camera's target and the label but does not switch any model on or
 * off.
 */
using Engine;
using Engine.UI;

/// <summary>The pose demonstration's button panel: picks the shown model and forwards every button to it.</summary>
public sealed class ButtonResponderV2 : Component
{
    public SceneObject[] Models = Array.Empty<SceneObject>();
    public int CurrentModel;
    public AnimateV2 CurrentModelSelected;
    public SceneObject Camera;

    protected override void OnStart()
    {
        Camera = SceneObject.Find("Camera");
        Select();
    }

    public void ButtonResponderClicked()
    {
        if (Models.Length == 0) return;
        // Wraps round to the first model: with three models, index 2 is followed by 0.
        CurrentModel = (CurrentModel + 1) % Models.Length;
        Select();
        var model = Models[CurrentModel];
        var orbit = Camera?.GetComponent<MouseOrbitImprovedMod>();
        // An empty slot in Models leaves the camera on its former target and the label unchanged.
        if (orbit != null && model != null) orbit.target = model.Transform;
        var label = GetComponentInChildren<Text>();
        if (label != null && model != null) label.Value = model.Name;
    }

    /// <summary>
    /// Must run after each change of CurrentModel, or the pose buttons keep driving the former
    /// model. An index out of range or an empty slot selects nothing, and those buttons then do
    /// nothing.
    /// </summary>
    void Select()
    {
        var model = CurrentModel >= 0 && CurrentModel < Models.Length ? Models[CurrentModel] : null;
        CurrentModelSelected = model?.GetComponentInChildren<AnimateV2>();
    }

    public void StandButtonClicked() => CurrentModelSelected?.StandButtonClicked();
    public void SitButtonClicked() => CurrentModelSelected?.SitButtonClicked();
    public void LayButtonClicked() => CurrentModelSelected?.LayButtonClicked();
    public void ConsumeButtonClicked() => CurrentModelSelected?.ConsumeButtonClicked();
    public void AggressiveButtonClicked() => CurrentModelSelected?.AggressiveButtonClicked();
    public void WalkButtonClicked() => CurrentModelSelected?.WalkButtonClicked();

    public void ChangeMatButtonClicked()
    {
        foreach (var c in Children<ChangeShader>()) c.ChangeShaderButtonClicked();
    }

    public void ChangeBlendButtonClicked()
    {
        foreach (var c in Children<ChangeBlendShape>()) c.ChangeBlend();
    }

    /// <summary>
    /// Returns an empty list rather than null when no model is selected, so callers can loop
    /// without a check.
    /// </summary>
    List<T> Children<T>() where T : class
    {
        var model = CurrentModel >= 0 && CurrentModel < Models.Length ? Models[CurrentModel] : null;
        return model?.GetComponentsInChildren<T>() ?? new List<T>();
    }
}
