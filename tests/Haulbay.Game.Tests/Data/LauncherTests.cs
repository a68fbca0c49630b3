/*
 * Runs the start-up scene on a headless host and checks what it leaves in Pool, the preferences
 * and the profile file. Launch puts a new GameDataHost on the same dataDir, so two launches in one
 * test act as two runs of one installation. Pool is static and outlives a host, so tests call
 * ResetPool between runs to prove that start-up filled it again. Scene registrations and text
 * tables are shared with other tests too, which is why Dispose restores them.
 */
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Support;
using Haulbay.Vehicles;
using Sollum;

namespace Haulbay.Game.Tests.Data;

/// <summary>The start-up scene on a headless engine: first run, later runs, and damaged state.</summary>
public class LauncherTests : IDisposable
{
    /// <summary>
    /// Hosts stay alive until Dispose, because tests still read their log and preferences after
    /// Launch returns.
    /// </summary>
    private readonly List<GameDataHost> hosts = [];
    private readonly string dataDir = Directory.CreateTempSubdirectory("haulbay-launch-").FullName;

    public LauncherTests()
    {
        Sollum.I18n.I18n.Reset();
        ResetPool();
    }

    /// <summary>
    /// Hosts are disposed before their shared folder is deleted. A folder that cannot be removed is
    /// left behind, so that cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in hosts)
            h.Dispose();
        // The real scene builders again, for whoever runs next.
        GameScenes.RegisterAll();
        Sollum.I18n.I18n.Reset();
        Statis.Lang = null;
        ResetPool();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Zero is a car id that start-up does not leave behind in these tests, so a later 1 or 2 shows
    /// that it was set anew.
    /// </summary>
    private static void ResetPool()
    {
        Pool.User = null;
        Pool.CurrentCarID = 0;
    }

    /// <summary>Starts the game on the shared data folder and runs start-up until "Login" is in.</summary>
    private GameDataHost Launch(Action? before = null)
    {
        var host = new GameDataHost(reuseDir: dataDir);
        hosts.Add(host);
        // Start-up is tested alone: the next scene is an empty stand-in.
        SceneManager.Register(GameScenes.Launcher, LauncherScene.Build);
        SceneManager.Register(GameScenes.Login, _ => { });
        // Runs once the new host exists, so preference changes reach that host, but before the
        // scene loads, so start-up already sees them.
        before?.Invoke();
        host.Host.LoadScene(GameScenes.Launcher);
        // The limit turns a stalled start-up into a failed assertion instead of an endless wait.
        Assert.True(host.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true }, 50));
        // One more frame so the preferences are flushed to their file.
        host.Host.StepFrame();
        return host;
    }

    private string ProfilePath => Path.Combine(dataDir, Config.File.User);

    [Fact]
    public void FirstRun_FreshInstall_CreatesTheProfileAndMovesOnToLogin()
    {
        var host = Launch();

        Assert.True(File.Exists(ProfilePath));
        Assert.True(PlayerPrefs.HasKey(Config.Pref.FirstRun));
        // The default of 9 tells a stored 0 apart from a missing entry.
        Assert.Equal(0, PlayerPrefs.GetInt(Config.Pref.FirstRun, 9));
        var user = Assert.IsType<User>(Pool.User);
        Assert.Equal((10000f, 3f, 1f), (user.Money, user.Coin, user.Exp));
        Assert.Equal([101], user.Inventory);
        Assert.Equal("test-device-0001", user.UUID);
        Assert.Equal(1, Pool.CurrentCarID);
        Assert.Equal(VehicleControllerType.Custom, VehicleSettings.ControllerType);
        Assert.Equal("id", Statis.Lang);
        Assert.Null(SceneManager.GetSceneByName(GameScenes.Launcher));
        var info = host.Host.Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();
        // IndexOf gives -1 for a missing message, which would pass the order check on its own,
        // hence the test for >= 0.
        Assert.True(info.IndexOf("Haulbay ID") >= 0 && info.IndexOf("Haulbay ID") < info.IndexOf("Awake"));
        Assert.Equal(4, DataCache.Car.Count);
        Assert.Equal(30, DataCache.AllJob.Count);
    }

    [Fact]
    public void LaterRun_ProfileThere_LoadsTheSameProfileAndWritesNothing()
    {
        Launch();
        string uuid = Pool.User!.UUID!;
        // Both the time and the bytes are kept: equal bytes alone would not reveal a rewrite with
        // the same content.
        var written = File.GetLastWriteTimeUtc(ProfilePath);
        byte[] bytes = File.ReadAllBytes(ProfilePath);
        ResetPool();

        Launch(() => PlayerPrefs.SetInt(Config.Pref.CurrentCarID, 2));

        Assert.Equal(uuid, Pool.User!.UUID);
        Assert.Equal(bytes, File.ReadAllBytes(ProfilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(ProfilePath));
        Assert.Equal(2, Pool.CurrentCarID);
    }

    [Fact]
    public void FirstRun_PreferencesClearedButProfileKept_KeepsAndLoadsTheProfile()
    {
        Launch();
        var user = Pool.User!;
        // Both values move away from the new-player defaults of 10000 and [101], so a profile
        // created afresh could not pass for the kept one.
        user.Money = 123456f;
        user.Inventory!.Add(102);
        Assert.True(new Account(Config.File.User, Config.File.Inventory).SaveUser(user));
        byte[] bytes = File.ReadAllBytes(ProfilePath);
        ResetPool();

        Launch(() => PlayerPrefs.DeleteAll());

        Assert.Equal(user.UUID, Pool.User!.UUID);
        Assert.Equal(123456f, Pool.User.Money);
        Assert.Equal([101, 102], Pool.User.Inventory);
        Assert.Equal(bytes, File.ReadAllBytes(ProfilePath));
        Assert.False(Pref.FirstRun);
        Assert.Null(Account.LastRecovery);
    }

    [Theory]
    // Preferences cleared too: the first-run path meets the damaged file.
    [InlineData(true)]
    // An ordinary later run.
    [InlineData(false)]
    public void Start_ProfileUnreadable_KeepsItAsideStartsFreshAndLogsOut(bool prefsCleared)
    {
        Launch();
        // Keeps the first 40 bytes, so the file begins like a real profile but breaks off early.
        byte[] damaged = [.. File.ReadAllBytes(ProfilePath).Take(40)];
        File.WriteAllBytes(ProfilePath, damaged);
        ResetPool();

        var host = Launch(() =>
        {
            // Clearing has to come before LoggedIn is set, or it would wipe the very flag whose
            // reset is checked below.
            if (prefsCleared)
                PlayerPrefs.DeleteAll();
            Pref.LoggedIn = true;
        });
        // The notice is in the stored preferences, so quitting before the menu does not lose it.
        host.Host.StepFrame();
        Assert.Contains(Account.LastRecovery!, File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);

        Assert.NotNull(Pool.User);
        Assert.Equal(10000f, Pool.User.Money);
        Assert.NotNull(Account.LastRecovery);
        // LastRecovery holds a file name inside the data folder, and that file must contain the
        // damaged bytes unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(dataDir, Account.LastRecovery)));
        Assert.False(Pref.LoggedIn);
        Assert.False(Pref.FirstRun);
        // The fresh profile must be on disk as well as in Pool; matching ids show that both are
        // the same one.
        Assert.Equal(Pool.User.UUID, new Account(Config.File.User, Config.File.Inventory).LoadUser()!.UUID);
    }

    [Theory]
    // "Tidak": the game quits and nothing was written over the profile.
    [InlineData(false)]
    // "Ya" after the file became readable again: start-up goes on with that profile.
    [InlineData(true)]
    public void Start_ProfileCannotBeOpened_AsksInsteadOfLoopingAndNeverOverwrites(bool retryAfterFix)
    {
        Launch();
        byte[] good = File.ReadAllBytes(ProfilePath);
        string uuid = Pool.User!.UUID!;
        ResetPool();
        // Too large to read in one piece: ReadAllBytes refuses it, as it refuses a file without
        // read permission. Sparse, so it takes no disk.
        using (var f = new FileStream(ProfilePath, FileMode.Create)) f.SetLength(2_200_000_000L);

        // The steps of Launch are repeated by hand because Launch asserts that Login is reached,
        // and here start-up must stop at the question.
        var host = new GameDataHost(reuseDir: dataDir);
        hosts.Add(host);
        SceneManager.Register(GameScenes.Launcher, LauncherScene.Build);
        SceneManager.Register(GameScenes.Login, _ => { });
        host.Host.LoadScene(GameScenes.Launcher);
        // Gives start-up enough frames to move on or overwrite the file, if it were going to,
        // before the state is checked.
        host.Host.StepFrames(30);

        Assert.False(SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true });
        var overlay = Sollum.Component.GlobalLoading.Instance!;
        Assert.True(overlay.popupWindow.ActiveSelf);
        Assert.Equal(Launcher.UnopenedTitle, overlay.txtTitlePopup.Value);
        Assert.Equal(2_200_000_000L, new FileInfo(ProfilePath).Length);

        if (retryAfterFix)
        {
            // Replaces the oversized file with the good bytes before the button is pressed, since
            // the retry reads the profile again.
            File.WriteAllBytes(ProfilePath, good);
            overlay.btnPositive.OnClick.Invoke();
            Assert.True(host.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true }, 50));
            Assert.Equal(uuid, Pool.User?.UUID);
        }
        else
        {
            overlay.btnNegative.OnClick.Invoke();
            Assert.True(host.Host.Host.QuitRequested);
            Assert.Equal(2_200_000_000L, new FileInfo(ProfilePath).Length);
        }
    }

    [Fact]
    public void Start_NoTextTables_StillReachesLogin()
    {
        // Has to happen before Launch, so that start-up finds no table. The log then shows the key
        // "app.name" in place of a text.
        Sollum.I18n.I18n.Reset(_ => null);

        var host = Launch();

        Assert.NotNull(Pool.User);
        Assert.Contains(host.Host.Log, l => l.Message == "app.name");
    }
}
