using Haulbay.Ads;
using Haulbay.Ads.Testing;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Menu;

/// <summary>
/// The menu scene on a headless host: the catalog loaded, a profile in the pool, a scripted ad
/// network, a fixed Unix clock for the job board, and the scenes registered.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    private readonly GameDataHost data;
    private readonly System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;

    public MenuHost(float exp = 1f, bool adsFill = true, string? reuseDir = null)
    {
        data = new GameDataHost(reuseDir: reuseDir);
        Network = new ScriptedAdNetwork { AutoFill = adsFill };
        MobileAds.Network = Network;
        MenuJob.Clock = () => Now;
        GameScenes.RegisterAll();
        // The menu's tests only need to see that the gameplay scene is reached; its real
        // builder registers truck templates process-wide, which other tests do not expect.
        SceneManager.Register(GameScenes.GamePlay, (Scene s) => new GameObject(GameplayMarker).SetActive(true));
        DataCache.Init();
        Pool.User = new User { UUID = "0123456789abcdef-device", Username = "u12345", Money = 10000f, Coin = 3f, Exp = exp, Inventory = [101] };
        Pool.HasJobToDo = false;
        Pool.JobToDo = 0;
        MainMenuScene.OpenOnStart = null;
    }

    /// <summary>The one object of the stand-in gameplay scene.</summary>
    public const string GameplayMarker = "GamePlay (stand-in)";

    public TestHost T => data.Host;
    public GameDataHost Data => data;
    public ScriptedAdNetwork Network { get; }

    /// <summary>The Unix time the job board reads.</summary>
    public int Now { get; set; } = 1_800_000_000;

    public MainMenu Menu => GameObject.FindObjectOfType<MainMenu>()!;
    public MenuJob Jobs => GameObject.FindObjectOfType<MenuJob>()!;
    public CanvasSetting Settings => GameObject.FindObjectOfType<CanvasSetting>()!;

    /// <summary>Loads the menu scene and steps past its first frames (adverts answered).</summary>
    public void LoadMenu()
    {
        T.LoadScene(GameScenes.MainMenu);
        T.StepFrames(3);
    }

    /// <summary>Job ids of the rows on the board, in order.</summary>
    public int[] RowIds() =>
        [.. Jobs.container.Children.Select(c => c.GameObject.GetComponent<JobItem>())
            .Where(i => i is not null && !i.GameObject.IsDestroyed).Select(i => i!.job!.JobID)];

    public JobItem[] Rows() =>
        [.. Jobs.container.Children.Select(c => c.GameObject.GetComponent<JobItem>()).Where(i => i is not null && !i.GameObject.IsDestroyed)!];

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Tap(Key key)
    {
        T.Input.SetKey(key, true);
        T.StepFrame();
        T.Input.SetKey(key, false);
        T.StepFrame();
    }

    public void Dispose()
    {
        MenuJob.Clock = Sollum.Gen.GetTime;
        MainMenuScene.OpenOnStart = null;
        Pool.User = null;
        Pool.HasJobToDo = false;
        Pool.JobToDo = 0;
        Time.TimeScale = 1f;
        System.Globalization.CultureInfo.CurrentCulture = culture;
        data.Dispose();
        GameScenes.RegisterAll();
    }
}
