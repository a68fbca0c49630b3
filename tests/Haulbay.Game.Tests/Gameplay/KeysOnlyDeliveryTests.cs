/*
 * Plays one delivery in the real city with Enter as the sole button press. Job 1 is set as pending
 * before the rig enters, the truck is teleported to the origin and then the destination, and the
 * same key must load, unload and close the result window according to where the truck stands.
 */
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>A delivery's buttons from the keyboard: nothing between the first circle and the result window needs a pointer.</summary>
public sealed class KeysOnlyDeliveryTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two taps in a row count as
    /// separate presses.
    /// </summary>
    private static void Tap(GameplayRig rig, Key key)
    {
        rig.Host.Input.SetKey(key, true);
        rig.Host.StepFrame();
        rig.Host.Input.SetKey(key, false);
        rig.Host.StepFrame();
    }

    [Fact]
    public void EnterKey_InTheCirclesAndOnTheResult_LoadsUnloadsAndCarriesOn()
    {
        using var rig = new GameplayRig(realCity: true, before: () =>
        {
            Pool.HasJobToDo = true;
            Pool.JobToDo = 1;
        });
        rig.Enter();
        rig.PastLoading();
        var job = DataCache.AllJob[1];

        // Away from any circle the key does nothing.
        var before = rig.Gm.GameState;
        Tap(rig, Key.Enter);
        Assert.Equal(before, rig.Gm.GameState);
        // Rules out a state that was GOTODEST from the start, which would let the loading check
        // below pass without the key.
        Assert.NotEqual(GameManager.State.GOTODEST, before);

        rig.Teleport(job.OriginPosition + new System.Numerics.Vector3(0f, 0.1f, 0f), job.OriginRotation);
        rig.Host.StepSeconds(0.6f);
        Tap(rig, Key.Enter);
        Assert.Equal(GameManager.State.GOTODEST, rig.Gm.GameState);

        rig.Teleport(job.DestPosition + new System.Numerics.Vector3(0f, 0.1f, 0f), job.DestRotation);
        rig.Host.StepSeconds(0.6f);
        Tap(rig, Key.Enter);
        var result = rig.Gm.canvasJobDone!;
        Assert.True(result.Window!.ActiveSelf, "the result window did not open");
        Assert.Equal(1, Pool.User!.JobTaken);

        Tap(rig, Key.Enter);
        Assert.False(result.Window.ActiveSelf, "Lanjut was not pressed");
    }
}
