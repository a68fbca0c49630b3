/*
 * Drives the real truck and loose bodies into job circles and checks which of them bring up the
 * load button, and how taking a job changes the saved list. A test seeds the list in the rig's
 * before callback, calls Enter and PastLoading, then moves bodies and steps the host so that the
 * triggers can react. Buttons are pressed by invoking OnClick directly, so the key and pointer
 * paths are not covered here. Expected positions come from the job that the marker itself holds.
 */
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>Job circles on the real trigger volumes: who counts as the truck, and the saved list's markers.</summary>
public class JobMarkerTests
{
    /// <summary>
    /// Single throws when no marker or more than one carries the id, so the lookup also checks that
    /// a repeated id did not spawn two circles.
    /// </summary>
    private static StartJob MarkerOf(int jobId) =>
        GameObject.FindObjectsOfType<StartJob>().Single(s => s.Job!.JobID == jobId);

    private static GameObject Box(string name, Vector3 at, bool withBody, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.4f, 4f);
        if (withBody) go.AddComponent<Rigidbody>().Mass = 1200f;
        return go;
    }

    [Fact]
    public void StartJob_TruckDrivesThrough_ButtonFollowsTheTrucksCollidersInAndOut()
    {
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(2));
        rig.Enter();
        rig.PastLoading();
        var marker = MarkerOf(2);
        var job = marker.Job!;
        var forward = Vector3.Transform(Vector3.UnitZ, job.OriginRotation);
        // Starts 10 m behind the circle's centre, facing along the job's heading, so that driving
        // straight ahead crosses the whole circle.
        rig.Teleport(job.OriginPosition - forward * 10f + new Vector3(0, 0.05f, 0), job.OriginRotation);
        rig.Host.StepSeconds(0.3f);

        int maxInside = 0;
        bool partlyOutWhileShown = false, everShown = false;
        // && binds tighter than ||, so at least 10 frames run whatever the distance. After that
        // the loop ends once the truck is 12 m from the centre, which from a start at 10 m means
        // out on the far side, or at 600 frames.
        for (int frame = 0; frame < 600 && Vector3.Distance(rig.Body.Position, job.OriginPosition) < 12f || frame < 10; frame++)
        {
            // The forward speed is set anew before the step so that friction cannot stall the
            // truck; the vertical part is kept, leaving gravity and the suspension to act.
            rig.Body.Velocity = forward * 3f + new Vector3(0, rig.Body.Velocity.Y, 0);
            rig.Host.StepFrame();
            int inside = marker.InsideCount;
            bool shown = GameplayRig.Shown(rig.Gm.btnMuat);
            Assert.Equal(inside > 0, shown);
            everShown |= shown;
            // Compared before maxInside is raised, so it takes a real drop: counts of 1, 2, 3
            // leave the flag unset, and a following 2 sets it.
            if (inside < maxInside && inside > 0) partlyOutWhileShown = true;
            maxInside = Math.Max(maxInside, inside);
        }
        Assert.True(everShown);
        Assert.True(maxInside > 1, "the truck is built of several colliders");
        Assert.True(partlyOutWhileShown, "the button stays while part of the truck is still in the circle");
        Assert.False(GameplayRig.Shown(rig.Gm.btnMuat));
        Assert.Equal(0, marker.state);
    }

    [Theory]
    // A traffic car: a moving body that is not the player's truck.
    [InlineData("traffic", "Untagged")]
    // A cargo item lying loose on the road.
    [InlineData("loose cargo", "Loads")]
    public void StartJob_OtherBodyEnters_NoButtonAndJobUnchanged(string name, string tag)
    {
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(2));
        rig.Enter();
        rig.PastLoading();
        var marker = MarkerOf(2);
        // Dropped from 6 m above the centre, so the body enters the trigger by moving and does not
        // start inside it.
        var other = Box(name, marker.Job!.OriginPosition + new Vector3(0, 6f, 0), withBody: true, tag);
        if (tag == "Loads") other.AddComponent<LoadIndividual>().penaltyAmount = 0.5f;

        rig.Host.StepSeconds(2f); // falls through the circle onto the road
        Assert.True(other.Transform.Position.Y < 2f);
        Assert.False(GameplayRig.Shown(rig.Gm.btnMuat));
        Assert.Equal(0, marker.state);
        Assert.Null(rig.Gm.currentJob);
    }

    [Fact]
    public void SpawnJobLlist_RepeatedIds_OneMarkerPerJobInListOrder()
    {
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(5, 3, 5, 8));
        rig.Enter();
        Assert.Equal(GameManager.State.IDLE, rig.Gm.GameState);
        // The second 5 is skipped and the first keeps its place, so 5, 3, 5, 8 gives 5, 3, 8.
        Assert.Equal([5, 3, 8], rig.Gm.jobManager!.startJobs.Select(m => m.GetComponent<StartJob>()!.Job!.JobID));
    }

    [Fact]
    public void DoMuat_ListJobBeforeFirstDelivery_LeavesTheSavedListAtOnce()
    {
        // Left in the list, the same job would be offered again and paid twice.
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(5, 3, 5, 8));
        rig.Enter();
        rig.PastLoading();
        var job5 = MarkerOf(5).Job!;
        rig.Teleport(job5.OriginPosition + new Vector3(0, 0.05f, 0), job5.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        // Standing in the circle already makes this the current job; the list changes with the
        // button press below.
        Assert.Same(job5, rig.Gm.currentJob);
        rig.Gm.btnMuat!.OnClick.Invoke();
        // One copy goes, the first: 5, 3, 5, 8 becomes 3, 5, 8.
        Assert.Equal([3, 5, 8], GameplayRig.SavedJobList());
        rig.Host.StepFrames(2);
        Assert.Empty(GameObject.FindObjectsOfType<StartJob>());

        // Deliver, and the list's jobs stand in the city again; the next load takes its id out too.
        rig.Teleport(job5.DestPosition + new Vector3(0, 0.05f, 0), job5.DestRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnBongkar!.OnClick.Invoke();
        rig.Host.StepFrames(2);
        // Job 5 is back because its second copy is still saved. The ids are sorted so that the
        // order of the object search does not matter.
        Assert.Equal([3, 5, 8], GameObject.FindObjectsOfType<StartJob>().Select(s => s.Job!.JobID).Order());
        var job8 = MarkerOf(8).Job!;
        rig.Teleport(job8.OriginPosition + new Vector3(0, 0.05f, 0), job8.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnMuat.OnClick.Invoke();
        Assert.Equal([3, 5], GameplayRig.SavedJobList());
    }

    [Fact]
    public void EndJob_Entered_ShowsUnloadButtonAndNeverChangesTheJob()
    {
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(2, 7));
        rig.Enter();
        rig.PastLoading();
        var job2 = MarkerOf(2).Job!;
        rig.Teleport(job2.OriginPosition + new Vector3(0, 0.05f, 0), job2.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Teleport(job2.DestPosition + new Vector3(0, 0.05f, 0), job2.DestRotation);
        rig.Host.StepSeconds(0.5f);
        Assert.True(GameplayRig.Shown(rig.Gm.btnBongkar));
        // Arriving just offers the button; the job and state stay until it is pressed.
        Assert.Same(job2, rig.Gm.currentJob);
        Assert.Equal(GameManager.State.GOTODEST, rig.Gm.GameState);
    }
}
