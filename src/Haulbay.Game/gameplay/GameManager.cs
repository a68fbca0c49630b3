using Controller;
using Database;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;
using Haulbay.Vehicles;

/// <summary>
/// The controller of the gameplay scene: loads the city, spawns the selected truck, offers the
/// jobs as start markers and runs a delivery from load to pay. Registered in
/// <see cref="Pool.GameManager"/> so that markers, cargo guard, fuel station and HUD reach it.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The scene's state.</summary>
    public enum State
    {
        /// <summary>The scene has started; city, truck and jobs are not ready yet.</summary>
        PREPARING = 0,
        /// <summary>Free driving with no cargo; entering a start marker makes its job current.</summary>
        IDLE = 1,
        /// <summary>A job taken on the board is placed and the route leads to it.</summary>
        GOTOORIGIN = 2,
        /// <summary>Cargo is on board; the end marker is placed.</summary>
        GOTODEST = 3,
    }

    /// <summary>Truck id spawned when the selected one is not in the catalog.</summary>
    public const int FallbackCarID = 1;

    /// <summary>Camera that follows the truck.</summary>
    public VehicleCamera? cam;
    public JobManager? jobManager;
    /// <summary>Route guidance; may be absent.</summary>
    public IRouteGuide? gps;
    public Template? prefabEndJob;
    public CanvasJobDone? canvasJobDone;
    public Button? btnMuat;
    public Text? txtMoney;
    public AdmobGameplay? admobGameplay;
    public Button? btnBongkar;
    public Job? currentJob;
    private float penaltyJob;
    private bool removeJobAfterMuat;
    private float jobTimer;
    /// <summary>The money the fuel station tests before each fuelling step; follows the profile.</summary>
    public float CurrentMoney;
    private Account account = null!;
    private Finance finance = null!;
    public State GameState;
    private GameObject? startJobObject;
    private GameObject? endJobObject;

    private bool sceneLoadedSubscribed;

    /// <summary>Share of the current cargo lost on the way (0 = nothing lost).</summary>
    public float PenaltyJob => penaltyJob;

    /// <summary>Seconds spent driving the current cargo.</summary>
    public float JobTimer => jobTimer;

    protected override void Awake()
    {
        account = new Account(Config.File.User, Config.File.Inventory);
        finance = new Finance(account);
        Pool.GameManager = this;
        AdmobGameplay.OnInterClosed += AdmobGameplay_OnInterClosed;
        admobGameplay = FindObjectOfType<AdmobGameplay>();
    }

    protected override void Start()
    {
        InitUI();
        InitMap();
    }

    protected override void Update()
    {
        if (GameState == State.GOTODEST)
            jobTimer += Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (sceneLoadedSubscribed) SceneManager.SceneLoaded -= OnSceneLoaded;
        sceneLoadedSubscribed = false;
        AdmobGameplay.OnInterClosed -= AdmobGameplay_OnInterClosed;
    }

    private void InitUI()
    {
        btnMuat?.OnClick.AddListener(DoMuat);
        btnBongkar?.OnClick.AddListener(DoBongkar);
    }

    private void InitMap()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        sceneLoadedSubscribed = true;
        SceneManager.LoadSceneAsync(GameScenes.City1, LoadSceneMode.Additive);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Only the city brings the truck, traffic and markers: any other scene loading beside
        // the gameplay (or in its place) must not spawn a second truck.
        if (scene.Name != GameScenes.City1) return;
        SceneManager.SetActiveScene(scene);
        // The route guidance may come with either scene; without one the routes are skipped.
        if (gps is null or Component { IsAlive: false }) gps = FindObjectOfType<IRouteGuide>();
        InitPlayer();
        InitJob();
        Invoke(nameof(HideLoading), 2f);
    }

    private void HideLoading()
    {
        GameState = State.IDLE;
        GameplayLinks.HideLoading();
    }

    private void InitPlayer()
    {
        ShowMoney();
        var spawn = GameObject.FindWithTag("SpawnPoint");
        var position = spawn?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var rotation = spawn?.Transform.Rotation ?? System.Numerics.Quaternion.Identity;
        if (spawn is null) Clog.LogError("No spawn point in the city");

        var template = SelectedCar()?.PrefabDriveTemplate;
        if (template is null)
        {
            Clog.LogError("No drivable truck template for truck " + Pool.CurrentCarID);
            return;
        }
        var truck = template.Instantiate(position, rotation);
        Pool.Player = truck.GetComponent<Player>();
        var car = truck.GetComponent<CarController>();
        VehicleSceneManager.GetOrCreate().RegisterPlayerVehicle(car);
        if (cam is not null) cam.Target = car;

        var render = Pref.Setting_Render;
        QualitySettings.SetQualityLevel(Pref.Quality);
        if (cam is not null) cam.FarClip = (float)(render * 35);

        GameplayLinks.StartTraffic(truck, Pool.TrafficCount);
        if (GameplayLinks.IsNight) GameplayLinks.TrafficLightsOn();
    }

    /// <summary>The selected truck, or truck 1 when the catalog lacks the selected id.</summary>
    internal static DataCar? SelectedCar()
    {
        if (DataCache.Car.TryGetValue(Pool.CurrentCarID, out var car)) return car;
        Clog.LogError("Truck " + Pool.CurrentCarID + " is not in the catalog; using truck " + FallbackCarID);
        return DataCache.Car.GetValueOrDefault(FallbackCarID);
    }

    private void InitJob()
    {
        if (jobManager is null) return;
        if (Pool.HasJobToDo)
        {
            var job = jobManager.SpawnStartJob(Pool.JobToDo, true);
            if (job is not null && gps is not null && Pool.LivePlayer is { } p)
                gps.StartNavigation(p.Transform.Position, job.OriginPosition);
            GameState = State.GOTOORIGIN;
        }
        else
        {
            jobManager.SpawnJobLlist();
            GameState = State.IDLE;
        }
    }

    /// <summary>Leaves for the main menu behind the gameplay interstitial.</summary>
    public void GotoMainMenu()
    {
        GameplayLinks.ShowLoading();
        if (admobGameplay is not { IsAlive: true }) admobGameplay = FindObjectOfType<AdmobGameplay>();
        if (admobGameplay is not null) admobGameplay.ShowInter();
        else AdmobGameplay_OnInterClosed();
    }

    private void AdmobGameplay_OnInterClosed() =>
        SceneManager.LoadSceneAsync(GameScenes.MainMenu, LoadSceneMode.Single);

    private DriverOnFoot? onFoot;

    /// <summary>"Naik": the driver takes the seat again, from beside the driver's door.</summary>
    public void EnterDriver() => OnFoot()?.GetIn();

    /// <summary>"Turun": the driver steps out beside the cab (the handbrake is on and the truck stands).</summary>
    public void ExitDriver() => OnFoot()?.StepOut();

    private DriverOnFoot? OnFoot()
    {
        if (onFoot is not { IsAlive: true }) onFoot = FindObjectOfType<DriverOnFoot>();
        return onFoot;
    }
}
