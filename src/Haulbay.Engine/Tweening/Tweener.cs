/*
 * Holds one tween's state: TweenSystem fills it on start, samples the start value when first
 * advanced, and resets it at the end.
 */
using System.Numerics;

namespace Haulbay.Engine.Tweening;

internal enum TweenKind { MoveX, MoveY, RotateBy, Fade, Float }

/// <summary>One running tween; pooled by the <see cref="TweenSystem"/>, reached through a <see cref="Tween"/> handle.</summary>
internal sealed class Tweener
{
    /// <summary>
    /// Handles copy this number; once Reset raises it from 4 to 5, a handle holding 4 goes dead.
    /// </summary>
    public int Generation;
    public bool Active;
    public TweenKind Kind;
    public object Target = null!;
    public Transform? Transform;
    public UI.CanvasGroup? Group;
    public float From, To, Duration, Elapsed;
    public Vector3 Axis;
    public Quaternion StartRotation;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Ease Ease;
    public bool GameTime;
    public bool Started;
    public Action? OnComplete;

    public void Reset()
    {
        Generation++;
        // The object stays in the running list until Update's closing sweep pools it.
        Active = false;
        Target = null!;
        Transform = null;
        Group = null;
        Getter = null;
        Setter = null;
        OnComplete = null;
        Started = false;
        Elapsed = 0;
    }
}
