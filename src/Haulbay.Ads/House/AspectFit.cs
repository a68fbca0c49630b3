using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Ads.House;

/// <summary>Sizes its rectangle to the largest box of <see cref="Aspect"/> (width / height) that fits its parent, centred.</summary>
internal sealed class AspectFit : Component
{
    public float Aspect { get; set; } = 1f;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null) return;
        var box = parent.LocalSize * 0.88f;
        if (box.X <= 0 || box.Y <= 0) return;
        var size = box.X / box.Y > Aspect ? new Vector2(box.Y * Aspect, box.Y) : new Vector2(box.X, box.X / Aspect);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
