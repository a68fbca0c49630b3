/*
 * Runs the login scene from loading to the request for the main menu, and checks which profile is
 * played afterwards. Service, profile and preferences are set up first; Pref.LoggedIn then picks
 * the exchange, login when false and sync when true. The scene moves on when the exchange ends, or
 * after about ten seconds of game time through a fallback. An answer that arrives later is merged
 * into the local profile without raising an event. Results are read from menuLoadedAt, Pool.User
 * and the stored profile.
 */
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
    /// <summary>
    /// Game time of each main menu load. The count shows whether the menu was asked for twice, and
    /// the first entry shows how long the scene waited. Tests with two starts clear it in between.
    /// </summary>
    private readonly List<float> menuLoadedAt = [];

    public LoginFlowTests()
    {
        GameScenes.RegisterAll();
        // The main menu itself is not under test here: a bare scene stands in for it.
        SceneManager.Register(GameScenes.MainMenu, (Scene s) => { new GameObject("MainMenu stand-in"); });
        SceneManager.SceneLoaded += (scene, _) =>
        {
            // The login scene raises this event as well, and its load must not be counted.
            if (scene.Name == GameScenes.MainMenu)
                menuLoadedAt.Add(Time.GameTime);
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        // The scene registry is static, so the real main menu is registered again for whatever
        // runs next.
        GameScenes.RegisterAll();
    }

    /// <summary>
    /// Returns the game time just after loading, the base for measuring the wait. Whatever the
    /// scene should find, such as service, profile and preferences, has to be in place before this
    /// call.
    /// </summary>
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

        // One second is far below the ten of the fallback, so the menu can only have come from the
        // finished exchange.
        Assert.True(menuLoadedAt[0] - start < 1f, "the menu waited for the fallback");
        Assert.True(Pref.LoggedIn);
        Assert.Equal(local.UUID, Pool.User!.UUID);
        Assert.Equal(2500f, Pool.User.Money);
        Assert.Equal(1, Overlay.Loading);
        // Steps beyond the fallback's ten seconds. If it had not been cancelled, it would load the
        // menu a second time.
        T.StepSeconds(11f);
        Assert.Single(menuLoadedAt);
    }

    [Fact]
    public void FirstStart_ServiceHoldsAFurtherCopy_ThatCopyIsPlayed()
    {
        var service = StartService();
        var local = MakeProfile();
        // Stored under the device's own UUID, so the login finds it. Its 8 deliveries put it ahead
        // of the new local profile.
        Seed(service, new ProfileRecord(local.UUID!, "u40404", "4444", 5000f, 1f, 300f, 8, 0f, [101]));
        StartLogin();
        WaitForMenu();

        Assert.True(Pref.LoggedIn);
        Assert.Equal(5000f, Pool.User!.Money);
        Assert.Equal("u40404", Pool.User.Username);
        Assert.Equal(5000f, StoredProfile().Money);
    }

    /// <summary>
    /// The columns are the service's deliveries and change count, then the expected money and
    /// deliveries. Progress and money are decided separately: with 20 deliveries but 0 changes, the
    /// 20 are taken over while the local 50 stays.
    /// </summary>
    [Theory]
    // the service's copy is further and changed later: its money is played
    [InlineData(20, 5, 9000f, 20)]
    // the service's copy is further, but the device changed its money later: that money, the service's deliveries
    [InlineData(20, 0, 50f, 20)]
    // the device is as far and changed later: its copy stays
    [InlineData(0, 0, 50f, 0)]
    public void LaterStart_Sync_PlaysTheMergeOfBothCopies(int serviceJobs, long serviceChanges, float money, int jobs)
    {
        var service = StartService();
        var local = MakeProfile(money: 50f);
        Seed(service, new ProfileRecord(local.UUID!, "u60606", "6666", 9000f, 1f, 1f, serviceJobs, 0f, [101, 104], serviceChanges));
        Pref.LoggedIn = true;
        StartLogin();
        WaitForMenu();

        // The copy in memory and the one on disk are both checked, as a merge that reached only
        // one would be lost or reappear at the next start.
        foreach (var u in new[] { Pool.User!, StoredProfile() })
        {
            Assert.Equal(money, u.Money);
            Assert.Equal(jobs, u.JobTaken);
            // The service's truck is never dropped.
            Assert.Equal([101, 104], u.Inventory!);
        }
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

        // Without this, WaitForMenu would return at once on the entry from the first start.
        menuLoadedAt.Clear();
        StartLogin();
        WaitForMenu();
        // A failed login leaves LoggedIn false, so the second start logs in again instead of
        // syncing.
        Assert.Equal(2, fake.Requests.Count);
        Assert.All(fake.Requests, r => Assert.EndsWith("/account/login", r.Path, StringComparison.Ordinal));
    }

    [Fact]
    public void LaterStart_SyncError_FallbackCancelledAndTheMenuAskedForOnce()
    {
        Config.Uri.SetBaseAddress(ClosedAddress());
        MakeProfile();
        Pref.LoggedIn = true;
        // Nullable on purpose: it stays null if the event never came or no Login object was found,
        // and Assert.False rejects null as well as true.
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
        // A failed sync does not log the player out, so the next start tries to sync again.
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
        // The second condition stops the wait after five seconds of game time, well before the
        // fallback. The check for a single request below then tells which of the two ended it.
        Assert.True(NetPump.Until(T, () => !fake.Requests.IsEmpty || Time.GameTime - start > 5f));
        Assert.Single(fake.Requests);

        // Brings the clock to 9.5 seconds after the start, less what the wait has used: after 0.2
        // seconds, 9.3 are stepped. One second more then crosses the ten-second mark.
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
    public void AnswerAfterTheFallback_MergedWithoutAnEvent_NewerLocalProgressKept(bool loggedIn)
    {
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromMinutes(1) };
        var local = MakeProfile(money: 10f);
        var gate = new TaskCompletionSource();
        // Three braces mark an inserted value here, so the JSON's own braces can stay as they are.
        // With 99 deliveries and 0 changes, this copy is behind what is played below, and its
        // 999999 money must not win.
        string profile = $$$"""{"UUID":"{{{local.UUID}}}","Username":"late","Tag":"1","Money":999999,"Coin":1,"Exp":99,"JobTaken":99,"Rating":0,"Inventory":{"List":[101,102]},"Changes":0}""";
        var fake = StartFake(FakeReply.Json($$"""{"Result":1,"Pull":true,"User":{{profile}}}""").After(gate.Task));
        Pref.LoggedIn = loggedIn;

        StartLogin();
        Assert.True(NetPump.Until(T, () => !fake.Requests.IsEmpty));
        T.StepSeconds(10.5f);
        Assert.Single(menuLoadedAt);
        // Played on after the fallback: deliveries beyond the service's copy and money spent.
        var played = StoredProfile();
        played.JobTaken = 120;
        played.Exp = 150f;
        played.Money = 4f;
        // Saved and also set as the current profile, as real play would leave it, because the late
        // merge is checked in both places.
        Assert.True(NewAccount().SaveUser(played));
        Pool.User = played;

        gate.SetResult();
        Assert.True(NetPump.Settle(T));
        T.StepFrames(3);

        foreach (var u in new[] { Pool.User!, StoredProfile() })
        {
            // Nothing played since goes back; the service's truck is added.
            Assert.Equal(120, u.JobTaken);
            Assert.Equal(150f, u.Exp);
            Assert.Equal(4f, u.Money);
            Assert.Equal([101, 102], u.Inventory!);
        }
        // A late answer leaves the flag as it was: after a first start it stays false, so the next
        // start logs in once more.
        Assert.Equal(loggedIn, Pref.LoggedIn);
        Assert.Equal(0, Events.Total);
        Assert.Contains(LogText(), l => l.Contains("merged into the local profile", StringComparison.Ordinal));
    }

    [Fact]
    public void AnswerAfterTheFallback_ServiceCopyChangedLater_TakenOverWhereItIsAhead()
    {
        // Nothing changed locally while waiting: the late copy's further progress and its later
        // money are what the player would have got in time.
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromMinutes(1) };
        var local = MakeProfile(money: 10f);
        var gate = new TaskCompletionSource();
        // The 9 changes let this copy's money of 777 replace the local 10, and its 99 deliveries
        // are ahead as well.
        string profile = $$$"""{"UUID":"{{{local.UUID}}}","Username":"late","Tag":"1","Money":777,"Coin":1,"Exp":99,"JobTaken":99,"Rating":0,"Inventory":{"List":[101]},"Changes":9}""";
        StartFake(FakeReply.Json($$"""{"Result":1,"User":{{profile}}}""").After(gate.Task));

        StartLogin();
        T.StepSeconds(10.5f);
        Assert.Single(menuLoadedAt);
        // Until the answer is released, the player is in the menu with the local profile.
        Assert.Equal(10f, Pool.User!.Money);
        gate.SetResult();
        Assert.True(NetPump.Settle(T));

        Assert.Equal(777f, Pool.User!.Money);
        Assert.Equal(99, StoredProfile().JobTaken);
        Assert.Equal(777f, StoredProfile().Money);
        Assert.Equal(0, Events.Total);
    }

    [Fact]
    public void NoAnswerAtAll_AfterTheFallback_TheLogSaysNoAnswerCame()
    {
        // Short enough for the exchange to end by its own time-out, which Settle then waits for.
        // The log must record that end differently from a late answer.
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromSeconds(2) };
        MakeProfile();
        var never = new TaskCompletionSource();
        var fake = StartFake(FakeReply.Json("""{"Result":1}""").After(never.Task));

        StartLogin();
        Assert.True(NetPump.Until(T, () => !fake.Requests.IsEmpty));
        T.StepSeconds(10.5f);
        Assert.Single(menuLoadedAt);
        Assert.True(NetPump.Settle(T));

        Assert.Contains(LogText(), l => l.Contains("No answer from the account service within", StringComparison.Ordinal));
        Assert.Contains(LogText(), l => l.Contains("login: no answer after the login screen moved on", StringComparison.Ordinal));
        Assert.DoesNotContain(LogText(), l => l.Contains("answer came", StringComparison.Ordinal));
        // Opened only after the checks, so that the fake's held reply is not left waiting.
        never.SetResult();
    }

    [Fact]
    public void FirstStart_LoginAnsweredMinusNine_NextStartSyncs()
    {
        var fake = StartFake(FakeReply.Json("""{"Result":0}"""));
        MakeProfile();
        StartLogin();
        WaitForMenu();
        // A login answer with Result 0 and no profile still counts as logged in, unlike the 503
        // case above.
        Assert.True(Pref.LoggedIn);

        fake.Reply = _ => FakeReply.Json("""{"Result":0,"Pull":false}""");
        menuLoadedAt.Clear();
        StartLogin();
        WaitForMenu();
        // Compares only the text after the last slash of each path, in order of arrival: first
        // login, then sync.
        Assert.Equal(["login", "sync"], fake.Requests.Select(r => r.Path[(r.Path.LastIndexOf('/') + 1)..]));
    }
}
