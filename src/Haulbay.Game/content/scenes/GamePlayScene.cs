using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Content.Scenes;

/// <summary>
/// Builds the scene "GamePlay": the gameplay controller with its marker spawner and advert
/// placement, the camera that follows the truck, the driving HUD (money, load and unload
/// buttons) and the job result window. The city itself comes with "City1", which the
/// controller loads beside this scene.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        JobMarkerTemplates.Register();
        DriveTruckTemplates.Register();

        var camera = new GameObject("MainCamera") { Tag = "MainCamera" };
        var engineCam = camera.AddComponent<Camera>();
        engineCam.FieldOfView = 60f;
        engineCam.NearClipPlane = 0.2f;
        var cam = camera.AddComponent<VehicleCamera>();

        VehicleSceneManager.GetOrCreate();

        new GameObject("AdmobGameplay").AddComponent<AdmobGameplay>();

        var hud = GameplayHudLayout.Build();
        var result = JobDoneWindow.Build(hud.Canvas.Transform);
        FuelStationWindow.Build(hud.Canvas.Transform);
        if (MainMenuScene.OpenOnStart == "fuel") new GameObject("FuelStationVisit").AddComponent<FuelStationVisit>();

        var controller = new GameObject("GameManager");
        var jobs = controller.AddComponent<JobManager>();
        jobs.prefabStartJob = Template.Get(JobMarkerTemplates.StartJob);
        var gm = controller.AddComponent<GameManager>();
        gm.cam = cam;
        gm.jobManager = jobs;
        gm.prefabEndJob = Template.Get(JobMarkerTemplates.EndJob);
        gm.canvasJobDone = result;
        gm.btnMuat = hud.BtnMuat;
        gm.btnBongkar = hud.BtnBongkar;
        gm.txtMoney = hud.TxtMoney;
        gm.gps = Haulbay.Game.Navigation.RouteGuidance.Build(hud.Canvas, engineCam);
        Haulbay.Game.Content.Traffic.CityTraffic.Build();
    }
}
