using System.Numerics;
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Tweening;

/// <summary>
/// Runs the tweens each frame after the components' Update, in real (unscaled) time unless a tween
/// asks for game time, so UI panels still slide while the game is paused. A new move on the same
/// target and axis replaces the running one; a new rotation first completes the running rotation of
/// that target, so back-and-forth swings (wipers) never drift. Tweens of destroyed targets stop.
/// Tween objects are pooled: starting one allocates nothing once the pool has warmed up.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tweener> running = [];
    private readonly Stack<Tweener> pool = new();

    /// <summary>The running host's tween system, added when missing.</summary>
    public static TweenSystem Get() => (EngineHost.Current ?? throw new InvalidOperationException("No engine host is running."))
        .GetOrAddSystem(static () => new TweenSystem());

    /// <summary>Number of tweens running now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.Active) n++;
            return n;
        }
    }

    internal Tweener Start(TweenKind kind, object target, Transform? transform, float to, float duration)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (!r.Active || r.Kind != kind || !ReferenceEquals(r.Target, target)) continue;
            if (kind == TweenKind.RotateBy) Kill(r, complete: true);
            else if (kind != TweenKind.Float) Kill(r, complete: false);
        }
        var t = pool.Count > 0 ? pool.Pop() : new Tweener();
        t.Active = true;
        t.Kind = kind;
        t.Target = target;
        t.Transform = transform;
        t.To = to;
        t.Duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        t.Elapsed = 0;
        t.Ease = Ease.OutQuad;
        t.GameTime = false;
        t.Started = false;
        running.Add(t);
        return t;
    }

    /// <summary>Stops every tween of a target (a transform, rect transform, canvas group or the target given to <see cref="Tweens.To"/>).</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        if (target is UI.RectTransform rt) target = rt.Transform;
        int n = 0;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue;
            var r = running[i];
            if (r.Active && ReferenceEquals(r.Target, target)) { Kill(r, complete); n++; }
        }
        return n;
    }

    internal void Kill(Tweener t, bool complete)
    {
        if (!t.Active) return;
        if (complete)
        {
            Begin(t);
            Apply(t, 1f);
        }
        Finish(t, runCallback: complete);
    }

    void IEngineSystem.Update()
    {
        float unscaled = Time.UnscaledDeltaTime, scaled = Time.DeltaTime;
        // Tweens started by callbacks wait for the next frame.
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.Active) continue;
            if (TargetGone(t)) { Finish(t, runCallback: false); continue; }
            Begin(t);
            t.Elapsed += t.GameTime ? scaled : unscaled;
            float p = t.Duration <= 0 ? 1f : t.Elapsed / t.Duration;
            if (p >= 1f)
            {
                Apply(t, 1f);
                Finish(t, runCallback: true);
            }
            else Apply(t, EaseCurves.Evaluate(t.Ease, p));
        }
        // Finished tweens go back to the pool only here, so a tween started by a callback never
        // reuses an object that is still in the list.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Active) running[w++] = t;
            else pool.Push(t);
        }
        running.RemoveRange(w, running.Count - w);
    }

    void IEngineSystem.Shutdown()
    {
        running.Clear();
        pool.Clear();
    }

    private static bool TargetGone(Tweener t) =>
        (t.Transform != null && t.Transform.GameObject.IsDestroyed) || (t.Group != null && !t.Group.IsAlive);

    private static void Begin(Tweener t)
    {
        if (t.Started) return;
        t.Started = true;
        switch (t.Kind)
        {
            case TweenKind.MoveX: t.From = t.Transform!.LocalPosition.X; break;
            case TweenKind.MoveY: t.From = t.Transform!.LocalPosition.Y; break;
            case TweenKind.RotateBy: t.StartRotation = t.Transform!.LocalRotation; break;
            case TweenKind.Fade: t.From = t.Group!.Alpha; break;
            case TweenKind.Float: t.From = t.Getter!(); break;
        }
    }

    private static void Apply(Tweener t, float e)
    {
        if (t.Kind == TweenKind.RotateBy)
        {
            // The same turn as Transform.Rotate: about the axis in the object's own frame.
            t.Transform!.LocalRotation = t.StartRotation * MathUtil.AngleAxis(t.To * e, t.Axis);
            return;
        }
        float v = e >= 1f ? t.To : t.From + (t.To - t.From) * e;
        switch (t.Kind)
        {
            case TweenKind.MoveX: { var p = t.Transform!.LocalPosition; t.Transform.LocalPosition = new Vector3(v, p.Y, p.Z); break; }
            case TweenKind.MoveY: { var p = t.Transform!.LocalPosition; t.Transform.LocalPosition = new Vector3(p.X, v, p.Z); break; }
            case TweenKind.Fade: t.Group!.Alpha = v; break;
            case TweenKind.Float: t.Setter!(v); break;
        }
    }

    private void Finish(Tweener t, bool runCallback)
    {
        var callback = runCallback ? t.OnComplete : null;
        t.Reset();
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogError($"tween completion failed: {e}"); }
        }
    }
}
