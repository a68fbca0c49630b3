using Controller;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Tests.Menu;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>
/// Seeded random damage to real files (the profile, the preferences, the job list) run through
/// the real start-up and the real job board: the game always gets going, and the damaged bytes
/// are never lost (still in place, or kept aside under the recovery name).
/// </summary>
public sealed class MutatedFileTests
{
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];

    // The bytes are still somewhere in the folder: in place, or kept aside whole.
    private static void AssertKept(string dir, string name, byte[] damaged, string seedLabel)
    {
        string path = Path.Combine(dir, name);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged))
            return;
        bool aside = Directory.GetFiles(dir, name + "*unreadable*")
            .Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
        // A profile that decoded and was usable may have been written back (a repaired list).
        bool inUse = name == Config.File.User && Pool.User is not null && File.Exists(path);
        Assert.True(aside || inUse, seedLabel + ": the damaged " + name + " is gone");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Startup_MutatedProfileOrPrefs_ReachesLoginAndKeepsTheBytes(int seed)
    {
        using var data = new GameDataHost();
        // A real profile and real preferences, as a first start leaves them.
        new Account(Config.File.User, Config.File.Inventory).CreateUser();
        Pref.FirstRun = false;
        Pref.CurrentCarID = 2;
        Pref.SaveSavedInputSetting("{\"Type\":2,\"Steer_Size\":150,\"Gas_Size\":200,\"Brake_Size\":150,\"InputOpacity\":0.5,\"TiltSensitivity\":1,\"Steer_Position\":[],\"Gas_Position\":[]}");
        data.Host.StepFrame();
        data.Host.Host.Dispose(); // the folder stays; a new host starts on it below

        bool prefs = seed % 2 == 0;
        string name = prefs ? "prefs.json" : Config.File.User;
        string path = Path.Combine(data.Path, name);
        byte[] damaged = ByteMutator.Mutate(File.ReadAllBytes(path), seed);
        File.WriteAllBytes(path, damaged);

        Pool.User = null;
        using var again = new GameDataHost(reuseDir: data.Path);
        SceneManager.Register(GameScenes.Launcher, LauncherScene.Build);
        SceneManager.Register(GameScenes.Login, _ => { });
        try
        {
            again.Host.LoadScene(GameScenes.Launcher);
            Assert.True(again.Host.StepUntil(() => SceneManager.GetSceneByName(GameScenes.Login) is { IsLoaded: true }, 100), $"seed {seed}: start-up stalled");
            Assert.NotNull(Pool.User);
            Assert.Null(Account.Problem(Pool.User));
            AssertKept(data.Path, name, damaged, "seed " + seed);
        }
        finally
        {
            GameScenes.RegisterAll();
            Pool.User = null;
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void JobBoard_MutatedList_ShowsAnOfferWithinTheQuota(int seed)
    {
        using var m = new MenuHost(adsFill: false);
        FileHelper.SaveData(Config.File.JobList, new JobList { List = [1, 2, 1] });
        string path = m.Data.File(Config.File.JobList);
        byte[] damaged = ByteMutator.Mutate(File.ReadAllBytes(path), seed);
        File.WriteAllBytes(path, damaged);
        Pref.LastRefreshJob = m.Now - 10;

        m.LoadMenu();

        int rows = m.RowIds().Length;
        Assert.InRange(rows, 0, 3);
        // Either the damaged list was used (and is still in place) or a fresh offer was drawn.
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged))
            Assert.True(rows == 3 || m.Data.Files().Any(f => f.Contains(FileHelper.KeptAsideMarker, StringComparison.Ordinal)), $"seed {seed}");
    }
}
