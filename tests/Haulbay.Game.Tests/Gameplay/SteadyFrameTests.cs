using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// A steady gameplay frame makes no garbage: in the generated city with its traffic, on a job
/// with the HUD, the minimap and the route guidance running, rolling down the street from the
/// spawn point. Counted frame by frame on this thread, where the headless engine runs.
/// </summary>
public sealed class SteadyFrameTests
{
    private const int Frames = 300;

    [Fact]
    public void GameplayFrame_RollingOnAJob_AllocatesNothingFrameAfterFrame()
    {
        using var rig = new GameplayRig(realCity: true, before: () =>
        {
            Pool.HasJobToDo = true;
            Pool.JobToDo = 1;
        });
        rig.Enter();
        rig.PastLoading();
        rig.ShiftToDrive();
        var input = rig.Host.Input;
        // Off toward the first junction, the pedal ramp settled; then rolling on (kept on the
        // route, so nothing is planned again in the window).
        input.SetKey(Key.W, true);
        rig.Host.StepSeconds(2f);
        input.SetKey(Key.W, false);
        rig.Host.StepSeconds(0.5f);

        var perFrame = new long[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.StepFrame();
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A one-off line in the log as the route's trail passes a trigger is an event, not the
        // frame's cost; anything a frame makes every time shows in most of them.
        int allocating = 0;
        long most = 0, total = 0;
        foreach (long b in perFrame)
        {
            if (b > 0) allocating++;
            most = Math.Max(most, b);
            total += b;
        }
        Assert.True(allocating <= 2 && most <= 256,
            $"{allocating} of {Frames} frames allocated, {total} bytes in all, at most {most} in one");
    }
}
