/*
 * Holds delayed calls in one list and fires those that are due when the host calls Run each frame.
 * Schedule counts from the time of the latest Run. Cancel flags entries as well as removing them,
 * because Run works from a separate due list that may still hold them.
 */
namespace Haulbay.Engine;

/// <summary>Named delayed calls of components, in game time.</summary>
internal sealed class TimerSet
{
    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];
    private float now;

    public void Schedule(Component owner, string name, Action action, float seconds, float repeat)
    {
        entries.Add(new Entry { Owner = owner, Name = name, Action = action, Due = now + Math.Max(0f, seconds), Repeat = repeat });
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Name == name && !e.Cancelled) return true;
        return false;
    }

    public void Run(float time)
    {
        // Set before the early return, so a later Schedule counts from this frame even if nothing
        // was pending.
        now = time;
        if (entries.Count == 0) return;
        due.Clear();
        foreach (var e in entries)
            if (!e.Cancelled && e.Due <= time) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; continue; }
            // Settled before the action, so IsPending is already false inside a one-shot call. A
            // repeat fires once per Run: due 1.0, repeat 0.5, run at 2.2 leaves 1.5 for the next
            // Run.
            if (e.Repeat > 0) e.Due += e.Repeat;
            else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { Debug.LogError($"{e.Owner}: delayed call {e.Name} failed: {ex}"); }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public float Due;
        public float Repeat;
        public bool Cancelled;
    }
}
