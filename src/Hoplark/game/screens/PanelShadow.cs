using Engine;

/// <summary>
/// Keeps a rounded panel's shadow shown only while the panel is: the shadow is a sibling drawn under it, so
/// hiding the panel alone would leave an empty grey pill where a button was.
/// </summary>
internal sealed class PanelShadow : Component
{
    public SceneObject m_shadow;

    protected override void OnEnabled() => m_shadow?.SetActive(true);

    protected override void OnDisabled() => m_shadow?.SetActive(false);
}
