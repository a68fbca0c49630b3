using System.Collections.Concurrent;

namespace Haulbay.Engine;

/// <summary>
/// Work handed to the main thread from other threads (HTTP completions, ad callbacks). Runs each
/// frame after LateUpdate, in the order posted. Safe to call from any thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public static int Pending => queue.Count;

    internal static void Drain()
    {
        // Only what was queued before this frame's drain runs now; later posts wait a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"main-thread call failed: {e}"); }
        }
    }

    internal static void Clear() => queue.Clear();
}
