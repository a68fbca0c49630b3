using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Haulbay.Game.Tests.Net;

/// <summary>One request as the fake server read it.</summary>
internal sealed record FakeRequest(string Method, string Path, string ContentType, string Body);

/// <summary>
/// What the fake server does with a request: write raw bytes (a whole HTTP answer, or a broken
/// one), after an optional gate, or never answer at all.
/// </summary>
internal sealed class FakeReply
{
    public byte[]? Bytes { get; init; }
    public Task? Gate { get; init; }
    public bool Silent { get; init; }

    public static FakeReply Json(string body, int status = 200) => Raw(Answer(status, body));

    public static FakeReply Raw(string text) => new() { Bytes = Encoding.UTF8.GetBytes(text) };

    public static FakeReply Raw(byte[] bytes) => new() { Bytes = bytes };

    /// <summary>Accepts the request and keeps the connection open without a word.</summary>
    public static readonly FakeReply Never = new() { Silent = true };

    /// <summary>A complete HTTP/1.1 answer with a correct Content-Length.</summary>
    public static string Answer(int status, string body, string contentType = "application/json") =>
        $"HTTP/1.1 {status.ToString(CultureInfo.InvariantCulture)} X\r\nContent-Type: {contentType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body).ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n{body}";

    public FakeReply After(Task gate) => new() { Bytes = Bytes, Gate = gate, Silent = Silent };
}

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port for answers a real service never gives: wrong
/// types, missing members, huge or cut-short bodies, silence. Reads each request whole (by its
/// Content-Length), records it, then does what <see cref="Reply"/> says.
/// </summary>
internal sealed class FakeHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public FakeHttpServer(Func<FakeRequest, FakeReply> reply)
    {
        Reply = reply;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        loop = Task.Run(AcceptLoop);
    }

    public FakeHttpServer(FakeReply reply) : this(_ => reply) { }

    public Func<FakeRequest, FakeReply> Reply { get; set; }

    public string BaseUrl { get; }

    public ConcurrentQueue<FakeRequest> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var stream = c.GetStream();
            var request = await ReadRequest(stream);
            if (request is null)
                return;
            Requests.Enqueue(request);
            var reply = Reply(request);
            if (reply.Gate is not null)
                await reply.Gate.WaitAsync(stop.Token);
            if (reply.Silent || reply.Bytes is null)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            await stream.WriteAsync(reply.Bytes, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception) { }
    }

    private async Task<FakeRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        var first = lines[0].Split(' ');
        int length = 0;
        string contentType = "";
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(value, CultureInfo.InvariantCulture);
            else if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                contentType = value;
        }
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new FakeRequest(first[0], first.Length > 1 ? first[1] : "", contentType, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
