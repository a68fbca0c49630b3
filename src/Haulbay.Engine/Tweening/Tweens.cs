using System.Numerics;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Tweening;

/// <summary>
/// The tweening calls the game uses: slide a panel along its local X or Y, turn an object about one
/// of its local axes, fade a canvas group. Values animate from where the target is when the tween
/// starts (its first frame). Default ease: <see cref="Ease.OutQuad"/>; default clock: real time.
/// </summary>
public static class Tweens
{
    /// <summary>Moves the local X (for a UI object: its anchored X) to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween DOLocalMoveX(this Transform target, float to, float seconds) =>
        new(TweenSystem.Get().Start(TweenKind.MoveX, target, target, to, seconds));

    /// <summary>Moves the local Y (for a UI object: its anchored Y) to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween DOLocalMoveY(this Transform target, float to, float seconds) =>
        new(TweenSystem.Get().Start(TweenKind.MoveY, target, target, to, seconds));

    public static Tween DOLocalMoveX(this RectTransform target, float to, float seconds) => target.Transform.DOLocalMoveX(to, seconds);

    public static Tween DOLocalMoveY(this RectTransform target, float to, float seconds) => target.Transform.DOLocalMoveY(to, seconds);

    /// <summary>Turns the object by <paramref name="degrees"/> about <paramref name="localAxis"/> (its own frame) over <paramref name="seconds"/>.</summary>
    public static Tween DOLocalRotateBy(this Transform target, Vector3 localAxis, float degrees, float seconds)
    {
        var x = TweenSystem.Get().Start(TweenKind.RotateBy, target, target, degrees, seconds);
        x.Axis = localAxis.LengthSquared() > 0 ? Vector3.Normalize(localAxis) : Vector3.UnitY;
        return new Tween(x);
    }

    /// <summary>Fades a canvas group's alpha to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween DOFade(this CanvasGroup target, float to, float seconds)
    {
        var x = TweenSystem.Get().Start(TweenKind.Fade, target, null, to, seconds);
        x.Group = target;
        return new Tween(x);
    }

    /// <summary>Animates any float from its current value (read by <paramref name="getter"/> at the start) to <paramref name="to"/>.</summary>
    public static Tween To(object target, Func<float> getter, Action<float> setter, float to, float seconds)
    {
        var x = TweenSystem.Get().Start(TweenKind.Float, target, null, to, seconds);
        x.Getter = getter;
        x.Setter = setter;
        return new Tween(x);
    }

    /// <summary>Stops every tween of a target; with <paramref name="complete"/> they jump to their end values first.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Get().KillTweensOf(target, complete);
}
