/*
 * Checks Http.Post and HttpJson against loopback servers that send scripted, broken, late or no
 * answers. A test starts a TestHost, posts, and steps frames until a callback arrives, since
 * callbacks are delivered from the host's frames and not from inside Post. Failures are judged by
 * HttpError.Kind and, where a second callback could slip in, by counting calls. Http.Settings is
 * static and shared: the constructor installs a five-second time-out, some tests replace it before
 * posting, and Dispose puts the earlier settings back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Haulbay.Engine.Net;
using Haulbay.Engine.Testing;

namespace Haulbay.Game.Tests.Net;

public sealed class HttpLayerTests : IDisposable
{
    /// <summary>
    /// The declaration order of these fields is part of the expected JSON. Moving, renaming or
    /// adding one changes the exact texts compared in the tests below.
    /// </summary>
    public sealed class Sample
    {
        public int Result;
        public string? Name;
        public float Amount;
        public List<int>? Ids;
        public Inner? Child;
    }

    public sealed class Inner
    {
        public bool Flag;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// the constructor replaces them.
    /// </summary>
    private readonly HttpSettings saved = Http.Settings;

    public HttpLayerTests()
    {
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromSeconds(5) };
    }

    public void Dispose() => Http.Settings = saved;

    /// <summary>
    /// Posts and returns whatever the callbacks delivered. Both callbacks raise the same counter,
    /// so Calls is 1 only if exactly one of them ran, once. Without a body, a small sample is sent,
    /// since these callers care only about the answer.
    /// </summary>
    private static (Sample? Answer, HttpError? Error, int Calls) PostAndWait(TestHost t, string url, object? body = null)
    {
        Sample? answer = null;
        HttpError? error = null;
        int calls = 0;
        Http.Post<object?, Sample>(url, body ?? new Sample { Result = 3 }, a => { answer = a; calls++; }, e => { error = e; calls++; });
        Assert.True(NetPump.Until(t, () => calls > 0), "no callback arrived");
        // Stepping on after the first callback lets a duplicate show up in the count.
        t.StepFrames(3);
        return (answer, error, calls);
    }

    [Fact]
    public void Post_AnsweredWithJson_SendsFieldsInOrderAndDecodesOnTheMainThread()
    {
        using var t = TestHost.Start();
        // The answer names an unknown member and lists the known ones out of declaration order:
        // the first must be skipped and the others matched by name.
        using var server = new FakeHttpServer(FakeReply.Json("""{"Extra":{"x":[1]},"Name":"Budi","Result":1,"Ids":[4,5]}"""));
        int mainThread = Environment.CurrentManagedThreadId;
        Sample? answer = null;
        // No managed thread has the id -1, so the thread check below cannot pass by accident if
        // the callback never set it.
        int callbackThread = -1;
        var body = new Sample { Result = 7, Name = "a", Amount = 1.5f, Ids = [1, 2], Child = new Inner { Flag = true } };

        Http.Post<Sample, Sample>(server.BaseUrl + "/api/x", body, a => { answer = a; callbackThread = Environment.CurrentManagedThreadId; }, e => Assert.Fail(e.ToString()));
        // Even a fast server must not get its answer delivered inside Post; the callback has to
        // wait for a frame.
        Assert.Null(answer);
        Assert.True(NetPump.Until(t, () => answer != null));

        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(1, answer!.Result);
        Assert.Equal("Budi", answer.Name);
        Assert.Equal([4, 5], answer.Ids!);
        // Members the text does not name stay at their zero values.
        Assert.Equal(0f, answer.Amount);
        Assert.Null(answer.Child);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/api/x", request.Path);
        Assert.StartsWith("application/json", request.ContentType, StringComparison.Ordinal);
        Assert.Equal("""{"Result":7,"Name":"a","Amount":1.5,"Ids":[1,2],"Child":{"Flag":true}}""", request.Body);
    }

    /// <summary>
    /// Pairs a complete raw response with the failure it must cause. The 500 row has a body that
    /// would decode, so it also fixes that the status is judged before the body.
    /// </summary>
    public static TheoryData<string, HttpFailureKind> BrokenAnswers()
    {
        // 300 * 1024 letters plus 11 characters of JSON around them make 307211 bytes. The text is
        // valid JSON, so only its size can be the reason for refusing it. If the cap is raised
        // beyond this, the text must grow too.
        string huge = "{\"Name\":\"" + new string('a', 300 * 1024) + "\"}";
        return new()
        {
            // an error status, even with a well-formed body
            { FakeReply.Answer(500, """{"Result":1}"""), HttpFailureKind.Status },
            // a not-found page
            { FakeReply.Answer(404, "<html>no</html>", "text/html"), HttpFailureKind.Status },
            // not JSON at all
            { FakeReply.Answer(200, "<html>captive portal</html>", "text/html"), HttpFailureKind.Malformed },
            // empty body
            { FakeReply.Answer(200, ""), HttpFailureKind.Malformed },
            // the JSON literal null
            { FakeReply.Answer(200, "null"), HttpFailureKind.Malformed },
            // an array where the record belongs
            { FakeReply.Answer(200, "[1,2]"), HttpFailureKind.Malformed },
            // a quoted number
            { FakeReply.Answer(200, """{"Result":"1"}"""), HttpFailureKind.Malformed },
            // a string where a list belongs
            { FakeReply.Answer(200, """{"Ids":"4,5"}"""), HttpFailureKind.Malformed },
            // a number too large for a 32-bit field
            { FakeReply.Answer(200, """{"Result":4294967296}"""), HttpFailureKind.Malformed },
            // a fraction in an integer field
            { FakeReply.Answer(200, """{"Result":1.5}"""), HttpFailureKind.Malformed },
            // the same member twice
            { FakeReply.Answer(200, """{"Result":1,"Result":2}"""), HttpFailureKind.Malformed },
            // JSON cut off in the middle, with a matching length
            { FakeReply.Answer(200, """{"Result":1,"Na"""), HttpFailureKind.Malformed },
            // the connection closes before the announced length
            { "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100\r\nConnection: close\r\n\r\n{\"Result\":1", HttpFailureKind.Unreachable },
            // a body over the cap, announced by its length
            { FakeReply.Answer(200, huge), HttpFailureKind.TooLarge },
            // a body over the cap without a length: read until the cap, then given up
            { "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n" + huge, HttpFailureKind.TooLarge },
            // not HTTP
            { "SSH-2.0-OpenSSH\r\n", HttpFailureKind.Unreachable },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void Post_BrokenAnswer_EndsInTheFailureCallbackOnce(string raw, HttpFailureKind expected)
    {
        using var t = TestHost.Start();
        using var server = new FakeHttpServer(FakeReply.Raw(raw));
        var (answer, error, calls) = PostAndWait(t, server.BaseUrl + "/x");
        Assert.Null(answer);
        // Together with the missing answer, one call means that the failure callback ran and the
        // success callback did not.
        Assert.Equal(1, calls);
        Assert.Equal(expected, error!.Kind);
    }

    [Fact]
    public void Post_ClosedPort_FailsAsUnreachable()
    {
        using var t = TestHost.Start();
        // Port 0 lets the system pick a free port. Once the listener is stopped, nothing accepts
        // connections there, so the post is turned away.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var (_, error, calls) = PostAndWait(t, $"http://127.0.0.1:{port}/x");
        Assert.Equal(1, calls);
        Assert.Equal(HttpFailureKind.Unreachable, error!.Kind);
    }

    [Fact]
    public void Post_SilentServer_FailsAfterTheTimeOut()
    {
        using var t = TestHost.Start();
        // Must be set before the post. It replaces the five seconds from the constructor, so the
        // test need not wait that long.
        Http.Settings = new HttpSettings { Timeout = TimeSpan.FromMilliseconds(300) };
        using var server = new FakeHttpServer(FakeReply.Never);
        var (_, error, calls) = PostAndWait(t, server.BaseUrl + "/x");
        Assert.Equal(1, calls);
        Assert.Equal(HttpFailureKind.TimedOut, error!.Kind);
        // The request did arrive, so the time-out was spent waiting for the answer and not on
        // connecting.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Post_Disabled_FailsFromTheQueueWithoutTouchingTheNetwork()
    {
        using var t = TestHost.Start();
        Http.Settings = new HttpSettings { Disabled = true };
        // A working server is running although none should be needed: it would record a request
        // that was sent in spite of the setting.
        using var server = new FakeHttpServer(FakeReply.Json("{}"));
        HttpError? error = null;
        Http.Post<Sample, Sample>(server.BaseUrl + "/x", new Sample(), _ => Assert.Fail("no answer expected"), e => error = e);
        // Never inside the call itself: the caller finishes its own step first.
        Assert.Null(error);
        t.StepFrame();
        Assert.Equal(HttpFailureKind.Disabled, error!.Kind);
        // A request sent by mistake would travel on another thread, so it gets a moment to arrive
        // before the list is checked.
        Thread.Sleep(50);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The scheme has to be looked at, not just whether the text parses: on Unix, .NET reads a path
    /// with a leading slash as an absolute file address.
    /// </summary>
    [Theory]
    // no scheme
    [InlineData("127.0.0.1/x")]
    // not http
    [InlineData("file:///etc/passwd")]
    // not an address (an account url that was never set)
    [InlineData("/api/games/haulbay/v1/account/login")]
    public void Post_NotAnHttpAddress_FailsAsBadRequest(string uri)
    {
        using var t = TestHost.Start();
        HttpError? error = null;
        Http.Post<Sample, Sample>(uri, new Sample(), _ => Assert.Fail("no answer expected"), e => error = e);
        // One frame is enough, because the address is rejected without any network work and only
        // the callback is queued.
        t.StepFrame();
        Assert.Equal(HttpFailureKind.BadRequest, error!.Kind);
    }

    [Fact]
    public void Post_BodyWithNaN_FailsAsBadRequestWithoutSending()
    {
        using var t = TestHost.Start();
        using var server = new FakeHttpServer(FakeReply.Json("{}"));
        HttpError? error = null;
        // JSON has no NaN: the encoder throws ArgumentException, which must reach the failure callback.
        Http.Post<Sample, Sample>(server.BaseUrl + "/x", new Sample { Amount = float.NaN }, _ => Assert.Fail("no answer expected"), e => error = e);
        t.StepFrame();
        Assert.Equal(HttpFailureKind.BadRequest, error!.Kind);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Post_SuccessCallbackThrows_FailureCallbackGetsIt()
    {
        using var t = TestHost.Start();
        using var server = new FakeHttpServer(FakeReply.Json("""{"Result":1}"""));
        HttpError? error = null;
        // An exception in the success callback is passed to the failure callback as kind Handler,
        // with its message kept. A caller can therefore get both callbacks for one exchange.
        Http.Post<Sample, Sample>(server.BaseUrl + "/x", new Sample(), _ => throw new InvalidOperationException("handler broke"), e => error = e);
        Assert.True(NetPump.Until(t, () => error != null));
        Assert.Equal(HttpFailureKind.Handler, error!.Kind);
        Assert.Contains("handler broke", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cancel_BeforeTheAnswer_NoCallbackRuns()
    {
        using var t = TestHost.Start();
        // The server holds its answer until this gate is opened, so the test decides what happens
        // first without relying on timing.
        var gate = new TaskCompletionSource();
        using var server = new FakeHttpServer(FakeReply.Json("""{"Result":1}""").After(gate.Task));
        int calls = 0;
        var exchange = Http.Post<Sample, Sample>(server.BaseUrl + "/x", new Sample(), _ => calls++, _ => calls++);
        // Cancelling only after the request has reached the server makes sure that a running
        // exchange is cancelled, not one still waiting to be sent.
        Assert.True(NetPump.Until(t, () => !server.Requests.IsEmpty));
        exchange.Cancel();
        gate.SetResult();
        // The answer is released after the cancel, then given time to travel and frames to be
        // delivered in. Without both, a count of zero would prove nothing.
        Thread.Sleep(100);
        t.StepFrames(5);
        Assert.Equal(0, calls);
        // A cancelled exchange must also leave the in-flight count, or code that waits for it to
        // reach zero would hang.
        Assert.Equal(0, Http.InFlight);
    }

    [Fact]
    public void Post_HostDisposedBeforeTheAnswer_NextHostNeverSeesTheCallback()
    {
        var gate = new TaskCompletionSource();
        // Declared outside the first host's block so that the server, and the unanswered request,
        // outlive that host.
        using var server = new FakeHttpServer(FakeReply.Json("""{"Result":1}""").After(gate.Task));
        int calls = 0;
        using (var first = TestHost.Start())
        {
            Http.Post<Sample, Sample>(server.BaseUrl + "/x", new Sample(), _ => calls++, _ => calls++);
            Assert.True(NetPump.Until(first, () => !server.Requests.IsEmpty));
        }
        using var second = TestHost.Start();
        // Opened only when the second host is running. A callback left in state shared between
        // hosts would then run in the frames stepped below.
        gate.SetResult();
        Thread.Sleep(100);
        second.StepFrames(5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ToJson_Record_UsesFieldNamesInDeclarationOrder()
    {
        // Nothing is left out when writing: a null member appears as null, an empty list as [] and
        // a zero float as 0.
        var text = HttpJson.ToJson(new Sample { Result = -1, Ids = [] });
        Assert.Equal("""{"Result":-1,"Name":null,"Amount":0,"Ids":[],"Child":null}""", text);
        Assert.Equal(Encoding.UTF8.GetBytes(text), HttpJson.ToUtf8(new Sample { Result = -1, Ids = [] }));
    }
}
