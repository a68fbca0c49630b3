namespace Haulbay.Engine.Tweening;

/// <summary>
/// A handle to a running tween. It stays safe to use after the tween ended (its calls then do
/// nothing), because the tween objects are reused.
/// </summary>
public readonly struct Tween
{
    private readonly Tweener? t;
    private readonly int generation;

    internal Tween(Tweener t)
    {
        this.t = t;
        generation = t.Generation;
    }

    private Tweener? Live => t != null && t.Active && t.Generation == generation ? t : null;

    /// <summary>True while the tween runs.</summary>
    public bool IsActive => Live != null;

    public Tween SetEase(Ease ease)
    {
        if (Live is Tweener x) x.Ease = ease;
        return this;
    }

    /// <summary>Runs on the main thread once the tween reaches its end value (not when killed).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is Tweener x) x.OnComplete = action;
        return this;
    }

    /// <summary>Runs in game time (held by a time scale of 0) instead of real time.</summary>
    public Tween SetGameTime(bool gameTime = true)
    {
        if (Live is Tweener x) x.GameTime = gameTime;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps to its end value first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is Tweener x) TweenSystem.Get().Kill(x, complete);
    }
}
