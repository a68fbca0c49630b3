using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine.Net;

/// <summary>
/// The HTTP layer: posts a record as a JSON body and later calls back with the decoded answer or
/// with the failure. One shared <see cref="HttpClient"/> carries every exchange; certificates are
/// always validated by the platform (there is no way to switch that off). Callbacks run on the main
/// thread, from the main-thread queue after LateUpdate, never inside <see cref="Post"/>.
/// A failure of any kind (no connection, time-out, non-2xx status, an answer too large, cut short,
/// not JSON or of the wrong shape) reaches the failure callback; nothing of it is thrown.
/// </summary>
public static class Http
{
    private static readonly HttpClient client = CreateClient();
    private static HttpSettings settings = new();

    /// <summary>The settings new exchanges use.</summary>
    public static HttpSettings Settings
    {
        get => Volatile.Read(ref settings);
        set => Volatile.Write(ref settings, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Exchanges of the current host that have not delivered yet.</summary>
    public static int InFlight => EngineHost.Current?.GetSystem<HttpSystem>()?.Count ?? 0;

    /// <summary>
    /// Posts <paramref name="record"/> as JSON ("application/json") to <paramref name="uri"/>. Later,
    /// on the main thread, exactly one of the callbacks runs: <paramref name="onSuccess"/> with the
    /// decoded 2xx answer, or <paramref name="onFailure"/>. A failure thrown by
    /// <paramref name="onSuccess"/> is passed on to <paramref name="onFailure"/> (kind
    /// <see cref="HttpFailureKind.Handler"/>), so a caller can treat a broken answer and a broken
    /// handling of it alike.
    /// </summary>
    public static HttpExchange Post<TRequest, TResponse>(string uri, TRequest record, Action<TResponse> onSuccess, Action<HttpError> onFailure)
        where TResponse : class
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var host = EngineHost.Current;
        var exchange = new HttpExchange(host);
        host?.GetOrAddSystem(static () => new HttpSystem()).Track(exchange);
        var s = Settings;

        if (s.Disabled)
        {
            Fail(exchange, onFailure, new HttpError(HttpFailureKind.Disabled, "online services are off"));
            return exchange;
        }
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var target) || (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps))
        {
            Fail(exchange, onFailure, new HttpError(HttpFailureKind.BadRequest, "not an http or https address"));
            return exchange;
        }
        byte[] body;
        try
        {
            body = HttpJson.ToUtf8(record);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // ArgumentException: a NaN or infinite number, which JSON cannot hold.
            Fail(exchange, onFailure, new HttpError(HttpFailureKind.BadRequest, "the body could not be encoded: " + e.Message));
            return exchange;
        }

        _ = SendAsync(exchange, target, body, s, onSuccess, onFailure);
        return exchange;
    }

    private static async Task SendAsync<TResponse>(HttpExchange exchange, Uri target, byte[] body, HttpSettings s,
        Action<TResponse> onSuccess, Action<HttpError> onFailure) where TResponse : class
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(exchange.Token);
        HttpError? error;
        TResponse? answer = null;
        try
        {
            timeout.CancelAfter(s.Timeout > TimeSpan.Zero ? s.Timeout : HttpSettings.DefaultTimeout);
            (answer, error) = await ExchangeAsync<TResponse>(target, body, Math.Max(s.MaxResponseBytes, 0), timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (exchange.IsCancelled)
        {
            return;
        }
        catch (OperationCanceledException)
        {
            error = new HttpError(HttpFailureKind.TimedOut, $"no answer within {s.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            error = new HttpError(HttpFailureKind.Unreachable, e.Message);
        }
        catch (IOException e)
        {
            error = new HttpError(HttpFailureKind.Unreachable, e.Message);
        }
        catch (JsonException e)
        {
            error = new HttpError(HttpFailureKind.Malformed, "the answer is not the expected JSON: " + e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            error = new HttpError(HttpFailureKind.Malformed, e.Message);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the caller still hears of it exactly once.
            error = new HttpError(HttpFailureKind.Unreachable, e.Message);
        }

        if (error is not null)
        {
            Fail(exchange, onFailure, error);
            return;
        }
        var decoded = answer!;
        exchange.Deliver(() =>
        {
            try
            {
                onSuccess(decoded);
            }
            catch (Exception e)
            {
                onFailure(new HttpError(HttpFailureKind.Handler, e.Message));
            }
        });
    }

    private static async Task<(TResponse?, HttpError?)> ExchangeAsync<TResponse>(Uri target, byte[] body, int cap, CancellationToken ct)
        where TResponse : class
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);

        int status = (int)response.StatusCode;
        if (status is < 200 or > 299)
            return (null, new HttpError(HttpFailureKind.Status, "the service answered " + status + " " + response.ReasonPhrase, status));
        if (response.Content.Headers.ContentLength is long declared && declared > cap)
            return (null, new HttpError(HttpFailureKind.TooLarge, $"the answer is {declared} bytes, more than {cap}", status));

        var bytes = await ReadCappedAsync(response.Content, cap, ct).ConfigureAwait(false);
        if (bytes is null)
            return (null, new HttpError(HttpFailureKind.TooLarge, $"the answer is more than {cap} bytes", status));
        var decoded = HttpJson.FromUtf8<TResponse>(bytes);
        if (decoded is null)
            return (null, new HttpError(HttpFailureKind.Malformed, "the answer is null", status));
        return (decoded, null);
    }

    /// <summary>The whole body, or none when it is longer than <paramref name="cap"/> bytes (reading stops there).</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[Math.Min(cap + 1, 16 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > cap)
                    return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, cap + 1));
            }
            int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (n == 0)
                break;
            length += n;
            if (length > cap)
                return null;
        }
        return buffer.AsSpan(0, length).ToArray();
    }

    private static void Fail(HttpExchange exchange, Action<HttpError> onFailure, HttpError error) =>
        exchange.Deliver(() => onFailure(error));

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // No redirects: a POST that is sent elsewhere is a failure, not a silent re-post.
            AllowAutoRedirect = false,
            // The cap counts bytes on the wire; nothing is inflated behind its back.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            MaxResponseHeadersLength = 32,
            UseCookies = false,
        };
        // Time-outs are per exchange (see HttpSettings), so the client's own is off.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
