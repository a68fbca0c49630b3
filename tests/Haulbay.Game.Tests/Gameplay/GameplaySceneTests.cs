/*
 * Runs the gameplay scene on the headless rig and checks what start-up and leaving do to the
 * truck, settings, pending job, money and loaded scenes. Each test builds its own GameplayRig,
 * which clears the shared Pool, loads the profile and then runs the `before` callback, so settings
 * and saved jobs the scene reads while loading go in there. Enter then loads the scene and steps
 * until a truck is live, and PastLoading steps through the delay after that. Disposing the rig
 * unloads the scenes and clears Pool again, because that static state would otherwise reach the
 * next test.
 */
using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The gameplay scene's start-up, the truck it spawns, and the money it handles.</summary>
public class GameplaySceneTests
{
    [Theory]
    // The selected truck.
    [InlineData(2, "Truck2")]
    // An id the catalog lacks falls back to truck 1.
    [InlineData(99, "Truck1")]
    // No selection at all.
    [InlineData(0, "Truck1")]
    public void InitPlayer_SelectedTruck_SpawnsItsDrivableTemplateAtTheSpawnPoint(int carId, string expected)
    {
        // The id goes straight into Pool.CurrentCarID without a check, and 0 is also the value the
        // rig's reset leaves there.
        using var rig = new GameplayRig(carId: carId);
        rig.Enter();
        Assert.Equal(expected, rig.Truck.Name);
        Assert.Single(GameObject.FindObjectsOfType<Player>());
        // The spawn point is 5 cm above the slab, whose top is at height 0, so the half metre
        // leaves room for the truck to settle during the two frames Enter steps after the spawn.
        Assert.True(Vector3.Distance(GameplayRig.FlatSpawn, rig.Truck.Transform.Position) < 0.5f);
    }

    [Fact]
    public void SceneLoaded_AnotherSceneLoadsBeside_NoSecondTruckOrMarkers()
    {
        // The two saved ids are what the marker count of 2 below rests on.
        using var rig = new GameplayRig(before: () => GameplayRig.SaveJobList(1, 2));
        SceneManager.Register("Extra", (Scene s) => { new GameObject("extra").Tag = "Untagged"; });
        rig.Enter();
        rig.PastLoading();
        SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        // Longer than the 2 s start-up delay, so a start-up wrongly repeated for the extra scene
        // would have had time to show.
        rig.Host.StepSeconds(2.5f);
        Assert.Single(GameObject.FindObjectsOfType<Player>());
        Assert.Equal(2, GameObject.FindObjectsOfType<StartJob>().Length);
        Assert.Equal(GameScenes.City1, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Scene_CityLoaded_CameraFarClipAndQualityFromSettings()
    {
        using var rig = new GameplayRig(before: () => { Pref.Setting_Render = 6; Pref.Setting_Quality = 2; });
        rig.Enter();
        Assert.Equal(210f, rig.Gm.cam!.Camera!.FarClipPlane);
        Assert.Equal(2, QualitySettings.Level);
    }

    [Fact]
    public void Scene_QualityGivenForTheRun_WinsOverTheStoredLevelUnstored()
    {
        using var rig = new GameplayRig(before: () => { Pref.Setting_Quality = 4; Pref.QualityOverride = 1; });
        rig.Enter();
        Assert.Equal(1, QualitySettings.Level);
        // The override must not leak into the stored setting, which still holds 4.
        Assert.Equal(4, Pref.Setting_Quality);
    }

    [Fact]
    public void MinMoney_FuelBought_ChargedToTheSavedProfileAndShown()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        using var rig = new GameplayRig();
        rig.Enter();
        float start = Pool.User!.Money;
        Assert.Equal(start, rig.Gm.CurrentMoney);

        rig.Gm.MinMoney(2500f);
        rig.Gm.UpdateUI();
        // A new Account reads the profile back from storage, so a charge made only to the object
        // in Pool would fail here.
        var saved = new Account(Config.File.User, Config.File.Inventory).LoadUser()!;
        Assert.Equal(start - 2500f, saved.Money);
        Assert.Equal(saved.Money, Pool.User.Money);
        Assert.Equal(saved.Money, rig.Gm.CurrentMoney);
        Assert.Equal(saved.Money.ToString("n0", CultureInfo.InvariantCulture), rig.Gm.txtMoney!.Value);

        // More than the balance: the wallet refuses and nothing changes.
        rig.Gm.MinMoney(saved.Money + 1f);
        Assert.Equal(saved.Money, new Account(Config.File.User, Config.File.Inventory).LoadUser()!.Money);
        Assert.Equal(saved.Money, rig.Gm.CurrentMoney);
    }

    [Theory]
    // A job that is in the catalog waits at its circle.
    [InlineData(3, true)]
    // An id the catalog lacks: free driving.
    [InlineData(99, false)]
    public void Launcher_DriveRequested_GoesStraightToGameplay(int jobId, bool waits)
    {
        using var rig = new GameplayRig();
        // Must come after the rig is built, because its constructor clears any pending drive
        // request.
        DriveStart.Request(jobId);
        rig.Host.LoadScene(GameScenes.Launcher);
        // Enter is not used here, since it would load the gameplay scene directly and bypass the
        // launcher.
        Assert.True(rig.Host.StepUntil(() => Pool.LivePlayer is not null, 3000));
        Assert.Equal(waits, Pool.HasJobToDo);
        // -1 is the "no job" value the rig's reset also sets.
        Assert.Equal(waits ? jobId : -1, Pool.JobToDo);
        Assert.Equal(waits ? GameManager.State.GOTOORIGIN : GameManager.State.IDLE, rig.Gm.GameState);
        Assert.Null(SceneManager.GetSceneByName(GameScenes.Login));
    }

    [Theory]
    // No advert ready: straight to the menu.
    [InlineData(false)]
    // An advert shows first; the menu loads once it is closed.
    [InlineData(true)]
    public void GotoMainMenu_PauseWindowsMenuButton_LeavesForTheMainMenuBehindTheAdvert(bool advert)
    {
        using var rig = new GameplayRig();
        rig.Ads.AutoFill = advert;
        rig.Enter();
        rig.PastLoading();
        rig.Gm.GotoMainMenu();
        if (advert)
        {
            rig.Host.StepSeconds(1f);
            var shown = rig.Ads.Last(Haulbay.Ads.Testing.ScriptedAdKind.Interstitial);
            Assert.True(shown.IsOpen);
            // The gameplay scene has to stay loaded while the advert is open; closing it is what
            // lets the menu load.
            Assert.NotNull(SceneManager.GetSceneByName(GameScenes.GamePlay));
            shown.Close();
        }
        Assert.True(rig.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.MainMenu) is { IsLoaded: true }, 600));
        Assert.Null(SceneManager.GetSceneByName(GameScenes.GamePlay));
        Assert.Null(SceneManager.GetSceneByName(GameScenes.City1));
        // Asked of Pool directly, because rig.Gm throws once no controller is live.
        Assert.Null(Pool.LiveGameManager);
    }

    [Fact]
    public void ResultWindow_MainMenuButton_LeavesForTheMainMenu()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var done = rig.Gm.canvasJobDone!;
        done.ShowWindow();
        rig.Host.StepFrame();
        // Raises the click handler directly, so the button's wiring is tested without pointer
        // input or layout.
        done.btnMainMenu!.OnClick.Invoke();
        Assert.True(rig.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.MainMenu) is { IsLoaded: true }, 600));
        Assert.Null(SceneManager.GetSceneByName(GameScenes.GamePlay));
    }
}
