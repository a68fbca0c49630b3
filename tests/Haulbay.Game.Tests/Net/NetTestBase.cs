using Controller;
using Haulbay.AccountService;
using Haulbay.AccountService.Storage;
using Haulbay.Engine.Net;
using Haulbay.Engine.Testing;
using Sollum;

namespace Haulbay.Game.Tests.Net;

/// <summary>
/// A headless host on a fresh data folder with a profile file, the account endpoints pointed at
/// a real service or a fake, and the client's events recorded. Restores the shared settings after.
/// </summary>
public abstract class NetTestBase : IDisposable
{
    private readonly HttpSettings savedHttp = Http.Settings;
    private readonly string savedBase = Config.Uri.BaseAddress;
    private readonly List<IDisposable> owned = [];
    private RunningService? service;
    private string? serviceDb;

    internal TestHost T { get; }
    internal ServerEvents Events { get; } = new();
    internal RecordingOverlay Overlay { get; } = new();

    protected NetTestBase()
    {
        T = TestHost.Start(deviceId: "device-" + Guid.NewGuid().ToString("N"));
        Account.LastRecovery = null;
        Account.ForgetUnsaved();
        FileHelper.LastKeptAside = null;
        Pool.User = null;
        LoadingOverlay.Current = Overlay;
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromSeconds(5) };
    }

    internal string ProfilePath => Path.Combine(T.DataDir, Config.File.User);

    internal static Account NewAccount() => new(Config.File.User, Config.File.Inventory);

    /// <summary>Writes a fresh profile file and returns it (also in <see cref="Pool.User"/>).</summary>
    internal User MakeProfile(float money = 10000f)
    {
        var user = NewAccount().CreateUser();
        user.Money = money;
        Assert.True(NewAccount().SaveUser(user));
        Pool.User = user;
        return user;
    }

    internal byte[] ProfileBytes() => File.ReadAllBytes(ProfilePath);

    internal User StoredProfile() => NewAccount().LoadUser()!;

    /// <summary>Starts the real account service on a temporary SQLite file and points the game at it.</summary>
    internal RunningService StartService(string? giftKey = null)
    {
        serviceDb = Path.Combine(Path.GetTempPath(), "haulbay-svc-" + Guid.NewGuid().ToString("N") + ".db");
        service = AccountServiceHost.StartAsync(new AccountServiceOptions
        {
            Database = serviceDb,
            Quiet = true,
            GiftKey = giftKey ?? Server.DefaultGiftKey,
        }, TestContext.Current.CancellationToken).GetAwaiter().GetResult();
        Config.Uri.SetBaseAddress(service.BaseUrl);
        return service;
    }

    /// <summary>Puts a profile into the service's store as if another device had sent it.</summary>
    internal static void Seed(RunningService s, ProfileRecord p) =>
        s.Store.UpdateProfileAsync(p.UUID, _ => new ProfileDecision<bool>(p, true), CancellationToken.None).GetAwaiter().GetResult();

    internal static ProfileRecord? Find(RunningService s, string uuid) =>
        s.Store.FindProfileAsync(uuid, CancellationToken.None).GetAwaiter().GetResult();

    internal FakeHttpServer StartFake(Func<FakeRequest, FakeReply> reply)
    {
        var fake = new FakeHttpServer(reply);
        owned.Add(fake);
        Config.Uri.SetBaseAddress(fake.BaseUrl);
        return fake;
    }

    internal FakeHttpServer StartFake(FakeReply reply) => StartFake(_ => reply);

    /// <summary>A loopback port nobody listens on.</summary>
    internal static string ClosedAddress()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    internal bool Pump(Func<bool> condition) => NetPump.Until(T, condition);

    internal string[] LogText() => [.. T.Log.Select(l => l.Message)];

    public virtual void Dispose()
    {
        Events.Dispose();
        T.Dispose();
        foreach (var d in owned) d.Dispose();
        service?.StopAsync().GetAwaiter().GetResult();
        if (serviceDb is not null)
        {
            foreach (var f in new[] { serviceDb, serviceDb + "-wal", serviceDb + "-shm" })
            {
                try { File.Delete(f); }
                catch (IOException) { }
            }
        }
        LoadingOverlay.Current = null;
        Pool.User = null;
        Http.Settings = savedHttp;
        Config.Uri.SetBaseAddress(savedBase);
        GC.SuppressFinalize(this);
    }
}
