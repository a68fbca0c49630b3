using Controller;
using Haulbay.AccountService.Storage;
using Haulbay.Engine;
using Haulbay.Engine.Net;
using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Net;

/// <summary>The scene "Login" against the real service, a silent one, an unreachable one and a late one.</summary>
public sealed class LoginFlowTests : NetTestBase
{
    private readonly List<float> menuLoadedAt = [];

    public LoginFlowTests()
    {
        GameScenes.RegisterAll();
        // The main menu itself is not under test here: a bare scene stands in for it.
        SceneManager.Register(GameScenes.MainMenu, (Scene s) => { new GameObject("MainMenu stand-in"); });
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameScenes.MainMenu)
                menuLoadedAt.Add(Time.GameTime);
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        GameScenes.RegisterAll();
    }

    private float StartLogin()
    {
        T.LoadScene(GameScenes.Login);
        return Time.GameTime;
    }

    private void WaitForMenu() => Assert.True(Pump(() => menuLoadedAt.Count > 0), "the main menu was not requested");

    [Fact]
    public void FirstStart_ServiceNewToThePlayer_LoggedInWithTheLocalProfileWithoutWaiting()
    {
        StartService();
        var local = MakeProfile(money: 2500f);
        float start = StartLogin();
        WaitForMenu();

        Assert.True(menuLoadedAt[0] - start < 1f, "the menu waited for the fallback");
        Assert.True(Pref.LoggedIn);
        Assert.Equal(local.UUID, Pool.User!.UUID);
        Assert.Equal(2500f, Pool.User.Money);
        Assert.Equal(1, Overlay.Loading);
        T.StepSeconds(11f);
        Assert.Single(menuLoadedAt);
    }

    [Fact]
    public void FirstStart_ServiceHoldsAFurtherCopy_ThatCopyIsPlayed()
    {
        var service = StartService();
        var local = MakeProfile();
        Seed(service, new ProfileRecord(local.UUID!, "u40404", "4444", 5000f, 1f, 300f, 8, 0f, [101]));
        StartLogin();
        WaitForMenu();

        Assert.True(Pref.LoggedIn);
        Assert.Equal(5000f, Pool.User!.Money);
        Assert.Equal("u40404", Pool.User.Username);
        Assert.Equal(5000f, StoredProfile().Money);
    }

    [Theory]
    // the service's copy is ahead: it is played
    [InlineData(true)]
    // the device's copy is ahead: it stays
    [InlineData(false)]
    public void LaterStart_Sync_PlaysTheCopyThatIsAhead(bool serviceAhead)
    {
        var service = StartService();
        var local = MakeProfile(money: 50f);
        Seed(service, new ProfileRecord(local.UUID!, "u60606", "6666", 9000f, 1f, 1f, serviceAhead ? 20 : 0, 0f, [101]));
        Pref.LoggedIn = true;
        StartLogin();
        WaitForMenu();

        Assert.Equal(serviceAhead ? 9000f : 50f, Pool.User!.Money);
        Assert.Equal(serviceAhead ? 9000f : 50f, StoredProfile().Money);
        Assert.True(Pref.LoggedIn);
        T.StepSeconds(11f);
        Assert.Single(menuLoadedAt);
    }

    [Fact]
    public void FirstStart_ServiceUnreachable_MenuAtOnceAndTheNextStartLogsInAgain()
    {
        var fake = StartFake(FakeReply.Json("{}", status: 503));
        MakeProfile();
        float start = StartLogin();
        WaitForMenu();
        Assert.True(menuLoadedAt[0] - start < 1f);
        Assert.False(Pref.LoggedIn);

        menuLoadedAt.Clear();
        StartLogin();
        WaitForMenu();
        Assert.Equal(2, fake.Requests.Count);
        Assert.All(fake.Requests, r => Assert.EndsWith("/account/login", r.Path, StringComparison.Ordinal));
    }

    [Fact]
    public void LaterStart_SyncError_FallbackCancelledAndTheMenuAskedForOnce()
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        MakeProfile();
        Pref.LoggedIn = true;
        bool? fallbackPendingAtError = null;
        // Subscribed after the scene's handler, so it sees the state that handler left.
        onSyncError probe = () => fallbackPendingAtError = GameObject.FindObjectOfType<Login>()?.IsInvoking("ContinueInvoke");
        T.LoadScene(GameScenes.Login);
        Server.OnSyncError += probe;
        try
        {
            WaitForMenu();
        }
        finally
        {
            Server.OnSyncError -= probe;
        }
        Assert.False(fallbackPendingAtError);
        T.StepSeconds(11f);
        Assert.Single(menuLoadedAt);
        Assert.True(Pref.LoggedIn);
    }

    [Fact]
    public void LaterStart_ServiceSilent_MenuAfterTenSecondsWithTheLocalProfile()
    {
        // The exchange itself must still be under way when the fallback fires.
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromMinutes(1) };
        var fake = StartFake(FakeReply.Never);
        var local = MakeProfile(money: 321f);
        Pref.LoggedIn = true;
        float start = StartLogin();
        Assert.True(NetPump.Until(T, () => !fake.Requests.IsEmpty || Time.GameTime - start > 5f));
        Assert.Single(fake.Requests);

        T.StepSeconds(9.5f - (Time.GameTime - start));
        Assert.Empty(menuLoadedAt);
        T.StepSeconds(1f);
        Assert.Single(menuLoadedAt);
        Assert.InRange(menuLoadedAt[0] - start, 9.9f, 10.2f);
        Assert.Equal(local.UUID, Pool.User!.UUID);
        Assert.Equal(321f, Pool.User.Money);
        Assert.True(Pref.LoggedIn);
    }

    [Theory]
    // a first start whose login answer carries a further profile
    [InlineData(false)]
    // a later start whose sync answer says pull
    [InlineData(true)]
    public void AnswerAfterTheFallback_Dropped_ProfileFileAndFlagsUnchanged(bool loggedIn)
    {
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromMinutes(1) };
        var local = MakeProfile(money: 10f);
        var gate = new TaskCompletionSource();
        string profile = $$$"""{"UUID":"{{{local.UUID}}}","Username":"late","Tag":"1","Money":999999,"Coin":1,"Exp":99,"JobTaken":99,"Rating":0,"Inventory":{"List":[101,102]}}""";
        var fake = StartFake(FakeReply.Json($$"""{"Result":1,"Pull":true,"User":{{profile}}}""").After(gate.Task));
        Pref.LoggedIn = loggedIn;
        var before = ProfileBytes();

        StartLogin();
        Assert.True(NetPump.Until(T, () => !fake.Requests.IsEmpty));
        T.StepSeconds(10.5f);
        Assert.Single(menuLoadedAt);

        gate.SetResult();
        Assert.True(NetPump.Settle(T));
        T.StepFrames(3);

        Assert.Equal(before, ProfileBytes());
        Assert.Equal(10f, Pool.User!.Money);
        Assert.Equal(loggedIn, Pref.LoggedIn);
        Assert.Equal(0, Events.Total);
        Assert.Contains(LogText(), l => l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void FirstStart_LoginAnsweredMinusNine_NextStartSyncs()
    {
        var fake = StartFake(FakeReply.Json("""{"Result":0}"""));
        MakeProfile();
        StartLogin();
        WaitForMenu();
        Assert.True(Pref.LoggedIn);

        fake.Reply = _ => FakeReply.Json("""{"Result":0,"Pull":false}""");
        menuLoadedAt.Clear();
        StartLogin();
        WaitForMenu();
        Assert.Equal(["login", "sync"], fake.Requests.Select(r => r.Path[(r.Path.LastIndexOf('/') + 1)..]));
    }
}
