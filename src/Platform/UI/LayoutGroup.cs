using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its active children out in a row or a column. A child's own size is its preferred size; with
/// "control" on an axis the group sets it (and with "force expand" as well, it grows to fill). Children
/// are pinned to the group's upper-left corner. The UI system arranges groups once a frame, parents first.
/// </summary>
public abstract class LayoutGroup : Component
{
    internal sealed override UIPart UIPart => UIPart.Layout;

    public LayoutPadding Padding { get; set; }
    public float Spacing { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>True for a column (main axis y), false for a row.</summary>
    protected abstract bool Vertical { get; }

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        if (Transform is not RectTransform self) return;
        var box = self.Size;
        var inner = new Vector2(MathF.Max(0f, box.X - Padding.Left - Padding.Right), MathF.Max(0f, box.Y - Padding.Top - Padding.Bottom));
        var children = Transform.Children;
        int n = 0;
        float total = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var rt)) continue;
            total += Main(rt.Size);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);

        bool vertical = Vertical;
        float mainAvail = vertical ? inner.Y : inner.X;
        float crossAvail = vertical ? inner.X : inner.Y;
        bool controlMain = vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = vertical ? ChildControlWidth : ChildControlHeight;
        bool expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignMain = vertical ? AlignFromTop(ChildAlignment) : AlignFromLeft(ChildAlignment);
        float alignCross = vertical ? AlignFromLeft(ChildAlignment) : AlignFromTop(ChildAlignment);

        float extra = MathF.Max(0f, mainAvail - total);
        float perChildExtra = expandMain ? extra / n : 0f;
        float cursor = expandMain ? 0f : extra * alignMain;

        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var rt)) continue;
            var size = rt.Size;
            float main = vertical ? size.Y : size.X;
            float cross = vertical ? size.X : size.Y;
            float cell = main + perChildExtra;
            if (controlMain) main = cell;
            if (controlCross && expandCross) cross = crossAvail;
            float mainPos = cursor + (cell - main) * alignMain;
            float crossPos = (crossAvail - cross) * alignCross;
            cursor += cell + Spacing;

            // From the group's upper-left corner: x grows right, y grows down.
            float left = Padding.Left + (vertical ? crossPos : mainPos);
            float top = Padding.Top + (vertical ? mainPos : crossPos);
            float w = vertical ? cross : main, h = vertical ? main : cross;
            var pivot = rt.Pivot;
            rt.SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(left + pivot.X * w, -top - (1f - pivot.Y) * h), new Vector2(w, h));
        }
    }

    float Main(Vector2 size) => Vertical ? size.Y : size.X;

    static bool IsLaidOut(Transform t, out RectTransform rt)
    {
        rt = t as RectTransform;
        return rt != null && t.SceneObject.ActiveSelf;
    }

    static float AlignFromLeft(Alignment a) => ((int)a % 3) * 0.5f;
    static float AlignFromTop(Alignment a) => ((int)a / 3) * 0.5f;
}
