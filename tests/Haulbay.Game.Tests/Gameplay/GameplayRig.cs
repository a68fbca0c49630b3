using System.Numerics;
using Controller;
using Haulbay.Ads;
using Haulbay.Ads.Testing;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The gameplay scene on a headless engine with a fresh profile: the catalog loaded, truck 1
/// selected, and either the generated city or a flat stand-in (a ground slab and a spawn point)
/// as "City1". Steps until the truck stands in the city.
/// </summary>
internal sealed class GameplayRig : IDisposable
{
    /// <summary>Where the flat stand-in city puts its spawn point.</summary>
    public static readonly Vector3 FlatSpawn = new(0f, 0.05f, 0f);

    private const string EmptyScene = "Test/Empty";

    private readonly GameDataHost data;

    public TestHost Host => data.Host;

    public GameDataHost Data => data;

    public GameManager Gm => Pool.LiveGameManager ?? throw new InvalidOperationException("no gameplay controller");

    public Player Truck => Pool.LivePlayer ?? throw new InvalidOperationException("no truck");

    public Rigidbody Body => Truck.GetComponent<Rigidbody>()!;

    private readonly IAdNetwork savedAds = MobileAds.Network;

    /// <summary>The advert network of the run: adverts fill only when a test asks for it.</summary>
    public ScriptedAdNetwork Ads { get; } = new() { AutoFill = false };

    public GameplayRig(bool realCity = false, int carId = 1, Action? before = null)
    {
        data = new GameDataHost();
        MobileAds.Network = Ads;
        Host.Delta = 0.02f;
        Reset();
        GameScenes.RegisterAll();
        if (!realCity) SceneManager.Register(GameScenes.City1, BuildFlatCity);
        DataCache.Init();
        TestCargo.Register();
        TestCargo.StandInForMissingJobCargo();
        Pool.User = new Account(Config.File.User, Config.File.Inventory).LoadUser();
        Pool.CurrentCarID = carId;
        before?.Invoke();
    }

    /// <summary>Loads "GamePlay" and steps until the city is in and the truck spawned.</summary>
    public void Enter()
    {
        Host.LoadScene(GameScenes.GamePlay);
        Assert.True(Host.StepUntil(() => Pool.LivePlayer is not null, 3000), "the truck never spawned");
        Host.StepFrames(2);
    }

    /// <summary>Steps past the 2 s after the city loaded, when the scene is ready to drive.</summary>
    public void PastLoading() => Host.StepSeconds(2.2f);

    /// <summary>The HUD's gear slider.</summary>
    public static SliderGear Gear => Component.FindObjectOfType<SliderGear>() ?? throw new InvalidOperationException("no gear slider");

    /// <summary>
    /// The truck starts in neutral: moves the HUD's gear slider to "D", as a player does, and
    /// steps past the gear change.
    /// </summary>
    public void ShiftToDrive()
    {
        var gear = Gear;
        Assert.True(Host.StepUntil(() => gear.Ready, 200), "the gear slider never found the truck");
        gear.Slider!.Value = 1f;
        Assert.Equal("D", gear.GearText);
        Host.StepSeconds(0.4f);
    }

    /// <summary>Puts the truck down at a place, standing still.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Body.Position = position;
        Body.Rotation = rotation;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Pushes the truck along the ground towards <paramref name="target"/> at a walking pace
    /// until its origin is within <paramref name="within"/> metres, then stops it.
    /// </summary>
    public void CreepTo(Vector3 target, float within = 0.5f, float speed = 2f, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - Body.Position;
            d.Y = 0f;
            if (d.Length() <= within) break;
            var v = Vector3.Normalize(d) * speed;
            Body.Velocity = new Vector3(v.X, Body.Velocity.Y, v.Z);
            Host.StepFrame();
        }
        Body.Velocity = Vector3.Zero;
        Host.StepFrames(3);
    }

    /// <summary>The saved job list, or none.</summary>
    public static List<int>? SavedJobList() => FileHelper.LoadData<JobList>(Config.File.JobList)?.List;

    public static void SaveJobList(params int[] ids) =>
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [.. ids] });

    public static bool Shown(Haulbay.Engine.UI.Button? b) =>
        b is not null && b.Interactable && b.Transform.LocalScale == new Vector3(1f, 1f, 0f);

    private static void BuildFlatCity(Scene scene)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        var spawn = new GameObject("SpawnPoint") { Tag = "SpawnPoint" };
        spawn.Transform.Position = FlatSpawn;
    }

    private static void Reset()
    {
        Pool.User = null;
        Pool.CurrentCarID = 0;
        Pool.HasJobToDo = false;
        Pool.JobToDo = -1;
        Pool.GameManager = null;
        Pool.Player = null;
        DriveStart.Clear();
    }

    public void Dispose()
    {
        // Tear the scenes down so the truck's hub and the scene's components unregister
        // themselves from their static registrations before the next test's host starts.
        SceneManager.Register(EmptyScene, static _ => { });
        Host.LoadScene(EmptyScene);
        Host.StepFrames(2);
        data.Dispose();
        MobileAds.Network = savedAds;
        Reset();
        GameScenes.RegisterAll();
    }
}
