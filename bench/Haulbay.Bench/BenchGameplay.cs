using Controller;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Haulbay.Vehicles;

namespace Haulbay.Bench;

/// <summary>The start of every gameplay bench: a fresh profile from the host's data folder, the truck and job asked for, "GamePlay" loading.</summary>
internal static class BenchGameplay
{
    /// <summary>Prepares the pool and starts loading the gameplay scene; <paramref name="jobToDo"/> -1 drives free.</summary>
    public static void Load(int carId, int jobToDo)
    {
        GameScenes.RegisterAll();
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        DataCache.Init();
        Pool.User = new Account(Config.File.User, Config.File.Inventory).LoadUser();
        Pool.CurrentCarID = carId;
        Pool.HasJobToDo = jobToDo > 0;
        Pool.JobToDo = jobToDo;
        // The pool outlives hosts: forget the previous run's truck and controller.
        Pool.Player = null;
        Pool.GameManager = null;
        SceneManager.LoadSceneAsync(GameScenes.GamePlay);
    }
}
