/*
 * Runs the built service in a child process and checks what can be seen from outside: exit codes,
 * console text, HTTP answers and the rows left in the SQLite file. Launch starts the process with
 * a fixed gift key in its environment, and WaitForListeningAsync reads its output until the
 * address appears, which must happen before the first request. The tests then open the same
 * database file from their own process, either directly or through a service started by the base
 * class.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>The service as its own program: options, gift key from the environment, and a crash after acknowledging.</summary>
public sealed partial class StandaloneProgramTests : ServiceTestBase
{
    protected override bool UsesPostgres => false;

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [Fact]
    public async Task Program_KilledAfterAnswering_KeepsWhatItAcknowledged()
    {
        string db = NewDatabase();
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // program's output.
        using var process = Launch("--urls", "http://127.0.0.1:0", "--db", db, "--gifts", "2:7");
        try
        {
            string baseUrl = await WaitForListeningAsync(process);
            // The trailing slash matters: without it the relative "sync" would replace "account"
            // instead of being appended to it.
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl + "/api/games/haulbay/v1/account/") };
            var profile = Bodies.Profile(Bodies.NewUuid(), jobs: 21, exp: 333.5f);
            using var sync = await http.PostAsync("sync", Json(Bodies.Sync(profile)), TestContext.Current.CancellationToken);
            Assert.True(sync.IsSuccessStatusCode);
            // The key comes from HAULBAY_GIFT_KEY, the gift list from --gifts.
            string code = "ENVKEY01";
            // The hash is MD5 over identity, key and code, as in RedeemAsync, but with the key
            // "ENV" that Launch sets rather than the base class's "TRK".
            using var gift = await http.PostAsync("redeem_gift", Json(Bodies.Redeem(profile.UUID, code, Md5.Hex(profile.UUID + "ENV" + code))), TestContext.Current.CancellationToken);
            var answer = ServiceUnderTest.Element(await gift.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
            Assert.Equal(1, answer.GetProperty("Result").GetInt32());
            // Gifts is Base64 of a JSON text; the "2:7" on the command line comes back in it as
            // Type 2, Value 7.
            Assert.Equal("""{"Props":[{"Type":2,"Value":7}]}""", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(answer.GetProperty("Gifts").GetString()!)));

            // Kill ends the process without an orderly shutdown, so only what was already stored
            // by the time of the answers can be found below. Waiting for the exit makes sure the
            // process no longer has the file open.
            process.Kill();
            await process.WaitForExitAsync(TestContext.Current.CancellationToken);

            await using var store = new SqliteAccountStore(db, TimeProvider.System);
            await store.InitializeAsync(TestContext.Current.CancellationToken);
            var stored = await store.FindProfileAsync(profile.UUID, TestContext.Current.CancellationToken);
            Assert.NotNull(stored);
            Assert.True(profile.SameAs(stored), $"after the crash the profile reads {stored}");
        }
        finally
        {
            // A failed assertion can arrive here with the program still running, and disposing a
            // Process does not end it.
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Theory]
    // an option the program does not have
    [InlineData("--port", "5000")]
    // an option without its value
    [InlineData("--db")]
    // a gift list that does not parse
    [InlineData("--gifts", "money")]
    public async Task Program_BadCommandLine_ExitsWithUsage(params string[] args)
    {
        using var process = Launch(args);
        // Standard error is drained before waiting for the exit; a child blocked on a full pipe
        // would never end.
        string error = await process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        await process.WaitForExitAsync(TestContext.Current.CancellationToken);

        Assert.Equal(2, process.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Each row names a kind of identity, because the real one is made at run time. The exit code
    /// and message must fit that kind, and a refused reset must leave the seeded profile's key in
    /// place.
    /// </summary>
    [Theory]
    // a profile bound to the key of a lost data folder
    [InlineData("keyed", 0, "cleared")]
    // an identity the database does not hold
    [InlineData("unknown", 1, "no profile")]
    // no identity the service would ever store
    [InlineData("spaces", 2, "only spaces")]
    public async Task Program_ResetDeviceKey_ClearsTheKeyOrSaysWhyNot(string which, int exitCode, string says)
    {
        string db = NewDatabase();
        // The service keeps running on the database meanwhile, as on a live server.
        await using var svc = await StartAsync(db);
        var p = Bodies.Profile(Bodies.NewUuid(), jobs: 8);
        // This first sync makes the service issue a device key and store its hash, which gives the
        // reset something to clear.
        await svc.SyncAsync(p);
        string uuid = which switch { "keyed" => p.UUID, "unknown" => Bodies.NewUuid(), _ => "   " };

        using var process = Launch("--db", db, "--reset-device-key", uuid);
        // Standard output is read in the background while standard error is awaited; reading them
        // one after the other could hang once the child fills the pipe nobody reads.
        var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        string error = await process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        await process.WaitForExitAsync(TestContext.Current.CancellationToken);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(says, await output + error, StringComparison.Ordinal);
        var stored = await svc.Store.FindProfileAsync(p.UUID, TestContext.Current.CancellationToken);
        // True on both sides only for "keyed"; in the other two rows the hash must still be there.
        Assert.Equal(which == "keyed", stored!.DeviceKeyHash is null);
        // The eight seeded deliveries survive in all three rows, so a reset touches the key and
        // not the progress.
        Assert.Equal(8, stored.JobTaken);
    }

    private static Process Launch(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The service's assembly is expected beside the test assembly and is run through the
        // dotnet command.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Haulbay.AccountService.dll"));
        // ArgumentList passes each argument whole, so the identity of three spaces reaches the
        // program unsplit and needs no quoting.
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["HAULBAY_GIFT_KEY"] = "ENV";
        return Process.Start(info)!;
    }

    /// <summary>
    /// Returns the base address once the matching line appears. A null line means the output has
    /// closed, which is reported with the program's error text; a program that stays silent but
    /// alive is cut off after 60 seconds by cancellation.
    /// </summary>
    private static async Task<string> WaitForListeningAsync(Process process)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var match = Listening().Match(line);
            if (match.Success)
                return match.Groups[1].Value;
        }
        throw new InvalidOperationException($"the service ended without listening: {await process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken)}");
    }

    private static StringContent Json(string body) => new(body, System.Text.Encoding.UTF8, "application/json");
}
