using System.Diagnostics;
using Haulbay.Engine;
using Haulbay.Engine.Net;
using Haulbay.Engine.Testing;

namespace Haulbay.Game.Tests.Net;

/// <summary>
/// Waits for real network completions in a test host without letting game time run away: a frame
/// is stepped only when the main-thread queue holds something or no exchange is under way, so a
/// 10-second fallback is not reached just by waiting for a loopback answer. Bounded in wall-clock time.
/// </summary>
internal static class NetPump
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Steps until <paramref name="condition"/> holds; false when the wall-clock limit or <paramref name="maxFrames"/> ran out.</summary>
    public static bool Until(TestHost t, Func<bool> condition, int maxFrames = 5_000)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > Limit || frames >= maxFrames)
                return false;
            if (MainThread.Pending > 0 || Http.InFlight == 0)
            {
                t.StepFrame();
                frames++;
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        return true;
    }

    /// <summary>Steps until every exchange of the host has delivered.</summary>
    public static bool Settle(TestHost t) => Until(t, () => Http.InFlight == 0 && MainThread.Pending == 0);
}
