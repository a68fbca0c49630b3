using System.Numerics;

namespace Haulbay.Engine.UI;

/// <summary>
/// Stacks the active children from the top down, each at its own height (a
/// <see cref="LayoutElement"/>'s preferred height, else its current height), with padding and spacing;
/// with <see cref="ChildControlWidth"/> they are stretched to the width inside the padding. With
/// <see cref="FitHeightToContent"/> this object's height becomes the stack's height, so a scroll
/// list's content grows with its rows. A row scaled to zero keeps its place (it is only not drawn);
/// deactivate a row to close the gap. Runs in every UI pass before the children are laid out.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool FitHeightToContent { get; set; }

    /// <summary>The stack's height at the last pass, padding included.</summary>
    public float PreferredHeight { get; private set; }

    internal void Arrange(RectTransform self, float parentLocalHeight)
    {
        float ownHeight = self.LocalSize.Y;
        float y = PaddingTop;
        int count = 0;
        var children = self.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is { IgnoreLayout: true }) continue;
            float h = le is { PreferredHeight: > 0 } ? le.PreferredHeight : (rt.AnchorMax.Y - rt.AnchorMin.Y) * ownHeight + rt.SizeDelta.Y;
            if (count > 0) y += Spacing;
            var pivot = rt.Pivot;
            var pos = rt.AnchoredPosition;
            if (ChildControlWidth)
            {
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                pos.X = PaddingLeft - pivot.X * (PaddingLeft + PaddingRight);
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            }
            pos.Y = -(y + (1 - pivot.Y) * h);
            if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
            y += h;
            count++;
        }
        PreferredHeight = y + PaddingBottom;
        if (FitHeightToContent)
        {
            float want = PreferredHeight - (self.AnchorMax.Y - self.AnchorMin.Y) * parentLocalHeight;
            if (self.SizeDelta.Y != want) self.SizeDelta = new Vector2(self.SizeDelta.X, want);
        }
    }
}

/// <summary>Tells a layout group how tall this row wants to be, or to leave it alone.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredHeight { get; set; }
    public bool IgnoreLayout { get; set; }
}
