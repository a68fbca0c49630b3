/*
 * Runs iterator routines in slices, each slice ending at a yield that sets what to wait for. Start
 * takes the first slice itself, and Run then visits the unfinished routines, skipping those whose
 * wait still holds. Ending a routine only sets IsDone; Run drops the finished ones after its pass.
 */
using System.Collections;

namespace Haulbay.Engine;

/// <summary>A yield instruction that waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A yield instruction that waits a number of real seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A yield instruction that waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine started by <see cref="Component.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested routines, innermost on top; just the top one is advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// Negative infinity means no time wait, as any clock value is past it.
    /// </summary>
    internal float WaitUntilGame = float.NegativeInfinity;
    internal float WaitUntilReal = float.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitFor;

    public bool IsDone { get; internal set; }
}

/// <summary>Steps the coroutines of all components once per frame after Update.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> scratch = [];

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        running.Add(co);
        // A routine runs to its first yield at once, as callers expect.
        Step(co, Time.GameTime, Time.UnscaledTime);
        return co;
    }

    /// <summary>
    /// The list is left alone, so a routine can stop itself or others while a pass is under way.
    /// </summary>
    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.Owner == owner) co.IsDone = true;
    }

    public void Run(TimeState time)
    {
        if (running.Count == 0) return;
        scratch.Clear();
        // Steps can start routines and so grow the running list; looping over a copy allows that,
        // and newcomers get their second slice in the next pass.
        scratch.AddRange(running);
        foreach (var co in scratch)
        {
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive) { co.IsDone = true; continue; }
            if (time.Time < co.WaitUntilGame || time.UnscaledTime < co.WaitUntilReal) continue;
            if (co.WaitCondition != null && !SafeCheck(co)) continue;
            // If the awaited routine finishes earlier in this same pass, the waiter goes on
            // without losing a frame.
            if (co.WaitFor is { IsDone: false }) continue;
            Step(co, time.Time, time.UnscaledTime);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    private static bool SafeCheck(Coroutine co)
    {
        // A condition that throws is logged and ends its routine, while the others carry on.
        try { return co.WaitCondition!(); }
        catch (Exception e) { Debug.LogError($"{co.Owner}: wait condition failed: {e.Message}"); co.IsDone = true; return false; }
    }

    private void Step(Coroutine co, float now, float realNow)
    {
        co.WaitUntilGame = co.WaitUntilReal = float.NegativeInfinity;
        co.WaitCondition = null;
        co.WaitFor = null;
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"{co.Owner}: coroutine failed: {e}");
                // An exception in a nested routine ends the whole stack; the outer routines are
                // not resumed.
                co.IsDone = true;
                return;
            }
            // The outer routine continues within the same step once a nested one finishes.
            if (!more) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // Yielded at 10 with 0.5 seconds, it resumes in the first pass whose game time is
                // at least 10.5.
                case WaitForSeconds w: co.WaitUntilGame = now + w.Seconds; return;
                case WaitForSecondsRealtime r: co.WaitUntilReal = realNow + r.Seconds; return;
                case WaitUntil u: co.WaitCondition = u.Condition; return;
                case Coroutine other: co.WaitFor = other; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: return;
            }
        }
        if (co.Stack.Count == 0) co.IsDone = true;
    }
}
