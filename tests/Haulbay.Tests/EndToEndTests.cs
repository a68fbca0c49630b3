using System.Diagnostics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Net;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Tests;

/// <summary>
/// The game headless on a fresh data folder with its embedded account service, started the way
/// the executable starts it: first start (login), second start (sync), one gift and a refused
/// second claim. Each start is its own host and its own service on the same folder.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haulbay-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly HttpSettings savedHttp = Http.Settings;

    public void Dispose()
    {
        Http.Settings = savedHttp;
        Config.Uri.SetBaseAddress(null);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Steps frames, waiting for network completions without running game time ahead, until <paramref name="condition"/> holds.</summary>
    private static bool Pump(TestHost t, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                return false;
            if (MainThread.Pending > 0 || Http.InFlight == 0)
                t.StepFrame();
            else
                Thread.Sleep(1);
        }
        return true;
    }

    private sealed class Run : IDisposable
    {
        public TestHost Host { get; }
        public EmbeddedAccountService Service { get; private set; }
        public float MenuAt { get; private set; } = -1f;

        public Run(string dir, string mode = EmbeddedAccountService.Embedded)
        {
            Host = TestHost.Start(dataDir: dir, deviceId: "e2e-device-0001");
            Service = EmbeddedAccountService.Start(mode, dir);
            GameScenes.RegisterAll();
            SceneManager.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == GameScenes.MainMenu && MenuAt < 0)
                    MenuAt = Time.GameTime;
            };
            SceneManager.LoadSceneAsync(GameScenes.Launcher);
            Assert.True(Pump(Host, () => MenuAt >= 0), "the main menu was not reached");
            // The menu's components start on the next frame.
            Host.StepFrames(2);
        }

        public string[] Log => [.. Host.Log.Select(l => l.Message)];

        /// <summary>The service comes up while the game runs (the player's network came back).</summary>
        public void StartServiceNow(string dir)
        {
            Service.Dispose();
            Service = EmbeddedAccountService.Start(EmbeddedAccountService.Embedded, dir);
        }

        public void Dispose()
        {
            // Leave the scenes as the game does on quit, so their components stop listening.
            foreach (var scene in SceneManager.LoadedScenes.ToArray())
                foreach (var root in scene.RootObjects.ToArray())
                    GameObject.Destroy(root);
            Host.StepFrame();
            Service.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void Game_FreshFolderTwoStartsAndGifts_LoginThenSyncThenOneGiftPerInterval()
    {
        string uuid;
        using (var first = new Run(dir))
        {
            Assert.Equal(EmbeddedAccountService.Embedded, first.Service.Mode);
            Assert.True(File.Exists(Path.Combine(dir, EmbeddedAccountService.DatabaseFileName)));
            Assert.True(Pref.LoggedIn);
            Assert.True(first.MenuAt < Login.FallbackSeconds, "the first start waited for the fallback");
            Assert.Contains(first.Log, l => l.Contains("login: POST", StringComparison.Ordinal));
            uuid = Pool.User!.UUID!;
        }

        using var second = new Run(dir);
        Assert.True(second.MenuAt < Login.FallbackSeconds, "the second start waited for the fallback");
        Assert.Contains("DoingSync", second.Log);
        Assert.DoesNotContain(second.Log, l => l.Contains("login: POST", StringComparison.Ordinal));
        Assert.Equal(uuid, Pool.User!.UUID);
        Assert.DoesNotContain(second.Host.Log, l => l.Level == Haulbay.Engine.LogLevel.Error);

        float money = Pool.User.Money;
        int ok = 0, failed = 0;
        onGiftSuccess success = (_, _) => ok++;
        onGiftError error = () => failed++;
        Server.OnGiftSuccess += success;
        Server.OnGiftError += error;
        try
        {
            // The player presses the menu's gift button.
            var button = GameObject.FindObjectOfType<GiftManager>();
            Assert.NotNull(button);
            Assert.True(button.GiftAvailable);
            button.btnGift.OnClick.Invoke();
            Assert.True(Pump(second.Host, () => ok + failed == 1));
            Assert.Equal(1, ok);
            Assert.Equal(money + 1000.33f, new Account(Config.File.User, Config.File.Inventory).LoadUser()!.Money);
            Assert.Equal(money + 1000.33f, Pool.User.Money);

            // Pressed again: the button itself asks the player to wait.
            button.btnGift.OnClick.Invoke();
            second.Host.StepFrame();
            Assert.StartsWith(GiftManager.WaitToastPrefix, second.Host.Host.Toasts[^1].Text, StringComparison.Ordinal);

            // Within 12 hours the service refuses, even when the device forgot its claim time.
            Pref.LastClaimGift = 0;
            new Server(Config.App.VersionCode).RedeemGift(uuid);
            Assert.True(Pump(second.Host, () => ok + failed == 2));
            Assert.Equal(1, failed);
            Assert.Equal(money + 1000.33f, new Account(Config.File.User, Config.File.Inventory).LoadUser()!.Money);
        }
        finally
        {
            Server.OnGiftSuccess -= success;
            Server.OnGiftError -= error;
        }
    }

    [Theory]
    // the next start syncs (an earlier login had completed)
    [InlineData(true)]
    // the next start logs in (the device never completed a login)
    [InlineData(false)]
    public async Task Game_GiftAndPurchaseWhileLoggedOut_SurviveTheNextStart(bool loggedIn)
    {
        const int truck = 105;
        string uuid;
        float money;
        using (var first = new Run(dir))
        {
            // The service holds this profile from now on, with the same deliveries and experience.
            Assert.True(Pref.LoggedIn);
            uuid = Pool.User!.UUID!;
            money = Pool.User.Money;
        }

        using (var offline = new Run(dir, EmbeddedAccountService.Off))
        {
            // Started without the service: the start's exchange failed and the local profile is played.
            Assert.Equal(uuid, Pool.User!.UUID);
            offline.StartServiceNow(dir);
            int ok = 0, failed = 0;
            onGiftSuccess success = (_, _) => ok++;
            onGiftError error = () => failed++;
            Server.OnGiftSuccess += success;
            Server.OnGiftError += error;
            try
            {
                var button = GameObject.FindObjectOfType<GiftManager>();
                Assert.NotNull(button);
                button.btnGift.OnClick.Invoke();
                Assert.True(Pump(offline.Host, () => ok + failed == 1));
                Assert.Equal(1, ok);
            }
            finally
            {
                Server.OnGiftSuccess -= success;
                Server.OnGiftError -= error;
            }
            // A truck bought in the garage: price and truck in one write, as the shop does.
            Assert.True(new Finance(new Account(Config.File.User, Config.File.Inventory)).TryBuy(500f, u => u.Inventory!.Add(truck), out _));
            Pref.LoggedIn = loggedIn;
        }

        float expected = money + 1000.33f - 500f;
        using (var next = new Run(dir))
        {
            Assert.Contains(next.Log, l => l.Contains(loggedIn ? "sync: POST" : "login: POST", StringComparison.Ordinal));
            Assert.DoesNotContain(next.Host.Log, l => l.Level == Haulbay.Engine.LogLevel.Error);
            foreach (var u in new[] { Pool.User!, new Account(Config.File.User, Config.File.Inventory).LoadUser()! })
            {
                Assert.Equal(expected, u.Money);
                Assert.Contains(truck, u.Inventory!);
            }
        }

        // The service took the merged copy too (the start's write carried the device key).
        await using var store = new Haulbay.AccountService.Storage.SqliteAccountStore(Path.Combine(dir, EmbeddedAccountService.DatabaseFileName), TimeProvider.System);
        await store.InitializeAsync(TestContext.Current.CancellationToken);
        var held = await store.FindProfileAsync(uuid, TestContext.Current.CancellationToken);
        Assert.NotNull(held);
        Assert.Equal(expected, held.Money);
        Assert.Contains(truck, held.Inventory);
        Assert.NotNull(held.DeviceKeyHash);
    }

    [Fact]
    public void Start_Off_EveryExchangeFailsAtOnceWithoutAService()
    {
        using var t = TestHost.Start(dataDir: dir);
        using var service = EmbeddedAccountService.Start(EmbeddedAccountService.Off, dir);
        Assert.Equal(EmbeddedAccountService.Off, service.Mode);
        Assert.False(File.Exists(Path.Combine(dir, EmbeddedAccountService.DatabaseFileName)));
        int errors = 0;
        onLoginError counted = () => errors++;
        Server.OnLoginError += counted;
        try
        {
            new Server(11).Login(new User { UUID = "x", Inventory = [101] });
            t.StepFrame();
            Assert.Equal(1, errors);
        }
        finally
        {
            Server.OnLoginError -= counted;
        }
    }

    [Fact]
    public void Dispose_EmbeddedService_StopsListening()
    {
        using var t = TestHost.Start(dataDir: dir);
        string address;
        using (var service = EmbeddedAccountService.Start(null, dir))
        {
            address = service.BaseAddress;
            Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
            Assert.Equal(address, Config.Uri.BaseAddress);
        }
        using var client = new HttpClient();
        Assert.ThrowsAny<HttpRequestException>(() => client.PostAsync(address + "/api/games/haulbay/v1/account/login", null, TestContext.Current.CancellationToken).GetAwaiter().GetResult());
    }

    [Fact]
    public void Start_RemoteAddress_EndpointsPointThere()
    {
        using var t = TestHost.Start(dataDir: dir);
        using var service = EmbeddedAccountService.Start("https://accounts.example.org/", dir);
        Assert.Equal("https://accounts.example.org/api/games/haulbay/v1/account/login", Config.Uri.Login);
        Assert.False(Http.Settings.Disabled);
    }
}
