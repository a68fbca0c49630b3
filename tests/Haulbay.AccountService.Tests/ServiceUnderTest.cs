using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>A started service, its clock and an HTTP client on its loopback address.</summary>
public sealed class ServiceUnderTest : IAsyncDisposable
{
    public ServiceUnderTest(RunningService service, ManualClock clock, AccountServiceOptions options)
    {
        Service = service;
        Clock = clock;
        Options = options;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 128 }) { BaseAddress = new Uri(service.ApiUrl + "/"), Timeout = TimeSpan.FromSeconds(60) };
    }

    public RunningService Service { get; }

    public ManualClock Clock { get; }

    public AccountServiceOptions Options { get; }

    public HttpClient Http { get; }

    public IAccountStore Store => Service.Store;

    /// <summary>Posts raw text as application/json to an endpoint below "/account/".</summary>
    public async Task<(HttpStatusCode Status, string Text)> PostAsync(string endpoint, string body, string contentType = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var response = await Http.PostAsync("account/" + endpoint, content, TestContext.Current.CancellationToken);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    /// <summary>Posts and expects 200 with a JSON object answer.</summary>
    public async Task<JsonObject> PostOkAsync(string endpoint, string body)
    {
        var (status, text) = await PostAsync(endpoint, body);
        Assert.True(status == HttpStatusCode.OK, $"{endpoint} answered {(int)status}: {text}");
        return JsonNode.Parse(text)!.AsObject();
    }

    /// <summary>
    /// Device keys the service handed out, by identity: the helpers below send them as the game
    /// does, so a test plays one device per identity unless it sends bodies of its own.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, string> DeviceKeys { get; } = new();

    public Task<JsonObject> LoginAsync(ProfileRecord p) => KeyedAsync("login", p.UUID, Bodies.Login(p, DeviceKeys.GetValueOrDefault(p.UUID)));

    public Task<JsonObject> SyncAsync(ProfileRecord p) => KeyedAsync("sync", p.UUID, Bodies.Sync(p, DeviceKeys.GetValueOrDefault(p.UUID)));

    public Task<JsonObject> SimpleSyncAsync(ProfileRecord p) => KeyedAsync("simple_sync", p.UUID, Bodies.Sync(p, DeviceKeys.GetValueOrDefault(p.UUID)));

    private async Task<JsonObject> KeyedAsync(string endpoint, string uuid, string body)
    {
        var answer = await PostOkAsync(endpoint, body);
        if (answer["DeviceKey"] is { } key)
            DeviceKeys[uuid] = (string)key!;
        return answer;
    }

    /// <summary>A gift request as the game builds it, with the key the service was given.</summary>
    public Task<(HttpStatusCode Status, string Text)> RedeemAsync(string uuid, string code, string? hash = null) =>
        PostAsync("redeem_gift", Bodies.Redeem(uuid, code, hash ?? Md5.Hex(uuid + Options.GiftKey + code)));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
    }

    /// <summary>The answer's JSON object member names in order, to check the members the game reads.</summary>
    public static string[] Members(JsonObject o) => [.. o.Select(kv => kv.Key)];

    public static JsonElement Element(string text) => JsonDocument.Parse(text).RootElement;
}
