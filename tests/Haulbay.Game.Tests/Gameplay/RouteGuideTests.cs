using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The route guidance the controller finds in the scene: routes to the origin, to the destination, and the end.</summary>
public class RouteGuideTests
{
    private sealed class RecordingGuide : Component, IRouteGuide
    {
        public readonly List<string> Calls = [];

        public void StartNavigation(Vector3 init, Vector3 dest) => Calls.Add($"start {dest.X:0.##} {dest.Z:0.##}");

        public void Reset() => Calls.Add("reset");
    }

    [Fact]
    public void Delivery_WithRouteGuide_RoutesToOriginThenDestinationThenStops()
    {
        RecordingGuide? guide = null;
        using var rig = new GameplayRig(before: () => { Pool.HasJobToDo = true; Pool.JobToDo = 4; });
        // The guidance arrives with the city, before the controller hears of it.
        void CityIn(Haulbay.Engine.Scenes.Scene scene, Haulbay.Engine.Scenes.LoadSceneMode _)
        {
            if (scene.Name == Haulbay.Game.Content.Scenes.GameScenes.City1)
            {
                guide ??= new GameObject("Gps").AddComponent<RecordingGuide>();
                // In place of the scene's own route guidance.
                Pool.LiveGameManager!.gps = guide;
            }
        }
        Haulbay.Engine.Scenes.SceneManager.SceneLoaded += CityIn;
        try { rig.Enter(); }
        finally { Haulbay.Engine.Scenes.SceneManager.SceneLoaded -= CityIn; }
        rig.PastLoading();
        var job = DataCache.AllJob[4];
        rig.Teleport(job.OriginPosition, job.OriginRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Teleport(job.DestPosition, job.DestRotation);
        rig.Host.StepSeconds(0.5f);
        rig.Gm.btnBongkar!.OnClick.Invoke();

        Assert.Equal(
            [$"start {job.OriginPosition.X:0.##} {job.OriginPosition.Z:0.##}", $"start {job.DestPosition.X:0.##} {job.DestPosition.Z:0.##}", "reset"],
            guide!.Calls);
    }
}
