using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// Sizes the garage's studio picture to cover the whole screen at the picture's own aspect,
/// centred: on a screen wider or taller than the picture its edges are cut off instead of the
/// truck being stretched.
/// </summary>
public class StageFilm : Component
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt is null || parent is null) return;
        var box = parent.LocalSize;
        if (box.X <= 0f || box.Y <= 0f) return;
        var size = box.X / box.Y > aspect ? new Vector2(box.X, box.X / aspect) : new Vector2(box.Y * aspect, box.Y);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
