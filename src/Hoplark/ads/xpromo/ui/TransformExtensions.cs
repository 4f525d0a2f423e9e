/*
 * Helpers that work on the direct children of a transform, plus a layer setter that can carry on
 * down the whole subtree. The SetLayer overload that takes a name translates it and hands over to
 * the integer one, which calls itself for the children.
 */
using Engine;

namespace TLXPromo.UI;

public static class TransformExtensions
{
    public static void DestroyAllChildren(this Transform transform)
    {
        // Counts down so that a child leaving the list during the loop can't shift one that is
        // still to come.
        for (int i = transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(transform.GetChild(i).SceneObject);
    }

    public static void DisableAllChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--) transform.GetChild(i).SceneObject.SetActive(false);
    }

    public static void SetLayer(this SceneObject obj, int layer, bool includeInactive, bool includeChildren)
    {
        if (obj == null) return;
        obj.Layer = layer;
        if (!includeChildren) return;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            // An inactive child that is left out takes its whole subtree with it. The object the
            // caller passes in gets the layer whether it is active or not.
            if (includeInactive || child.ActiveSelf) child.SetLayer(layer, includeInactive, true);
        }
    }

    /// <summary>The UI layer is 5; other names are not known on this platform and leave the layer as it is.</summary>
    public static void SetLayer(this SceneObject obj, string layerName, bool includeInactive, bool includeChildren)
    {
        if (layerName == "UI") obj.SetLayer(5, includeInactive, includeChildren);
        else Log.Warning("[XPromo] unknown layer name " + layerName);
    }

    public static List<Transform> GetFirstLevelChildren(this Transform transform, bool includeInactive)
    {
        var list = new List<Transform>();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (ReferenceEquals(child.Parent, transform) && (includeInactive || child.SceneObject.ActiveSelf)) list.Add(child);
        }
        return list;
    }
}
