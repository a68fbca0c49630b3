/*
 * Runs the garage purchase under a first host, then starts a second host on the same data
 * directory to stand in for a restarted game. Between the two, the static Pool values are cleared,
 * so what the second host reports has to come from stored data. Disposal resets that shared state
 * and removes the directory.
 */
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Menu;

/// <summary>A truck bought and selected in the garage is still owned and selected after the game restarts.</summary>
public sealed class GarageRestartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "haulbay-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Pool.User = null;
        Pool.CurrentCarID = 0;
        // Puts back the scene registrations, because the test swaps the Login scene for an empty
        // one.
        GameScenes.RegisterAll();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void BuyAndSelect_ThenRestart_StartUpSpawnsTheBoughtTruck()
    {
        Directory.CreateDirectory(dataDir);
        using (var m = new MenuHost(adsFill: false, reuseDir: dataDir))
        {
            // Truck 2 costs 30000, so 35000 leaves the 5000 asserted after the restart.
            Pool.User!.Money = 35000f;
            new Controller.Account(Config.File.User, Config.File.Inventory).SaveUser(Pool.User);
            PlayerPrefs.SetInt(Config.Pref.FirstRun, 0); // this profile is not a first run
            Pool.CurrentCarID = 1;
            m.LoadMenu();
            m.Menu.btnGarage.OnClick.Invoke();
            var g = m.Menu.menuGarage!;
            g.btnNext.OnClick.Invoke();
            g.btnBuy.OnClick.Invoke();
            g.btnSelect.OnClick.Invoke();
            m.T.StepFrames(2); // the preferences reach their file at the end of a frame
        }
        // Without this, the assertions could pass on values left in memory.
        Pool.User = null;
        Pool.CurrentCarID = 0;

        using var again = new GameDataHost(reuseDir: dataDir);
        SceneManager.Register(GameScenes.Launcher, LauncherScene.Build);
        // An empty Login is enough, since the test only waits for the launcher to reach it.
        SceneManager.Register(GameScenes.Login, _ => { });
        again.Host.LoadScene(GameScenes.Launcher);
        Assert.True(again.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true }, 50));

        Assert.Equal(2, Pool.CurrentCarID);
        Assert.Contains(102, Pool.User!.Inventory!);
        Assert.Equal(5000f, Pool.User.Money);
        Assert.Same(DataCache.Car[2], GameManager.SelectedCar());
    }
}
