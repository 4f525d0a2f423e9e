namespace Engine.UI;

/// <summary>Fades, disables or lets presses through a whole subtree. Alphas multiply down the tree until a group ignores its parents.</summary>
public sealed class CanvasGroup : Component
{
    internal override UIPart UIPart => UIPart.Group;

    float m_alpha = 1f;

    public float Alpha { get => m_alpha; set => m_alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>False makes the buttons below not interactable.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets presses pass through the elements below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the alpha, interactable and blocking of the groups above from reaching below.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the enabled groups' alphas from <paramref name="t"/> up.</summary>
    public static float EffectiveAlphaOf(Transform t)
    {
        float a = 1f;
        for (; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.m_alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool BlocksRaycastsAt(Transform t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool InteractableAt(Transform t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
