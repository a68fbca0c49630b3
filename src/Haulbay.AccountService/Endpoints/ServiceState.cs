using System.Security.Cryptography;
using System.Text;
using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Endpoints;

/// <summary>What the endpoints share: settings, storage, log and the gift answer that never changes.</summary>
internal sealed class ServiceState
{
    public const string LogCategory = "Haulbay.AccountService";

    public ServiceState(AccountServiceOptions options, IAccountStore store, ILogger log)
    {
        Options = options;
        Store = store;
        Log = log;
        GiftsText = GiftProtocol.EncodeGifts(options.Gifts);
    }

    public AccountServiceOptions Options { get; }

    public IAccountStore Store { get; }

    public ILogger Log { get; }

    /// <summary>The Base64 gift payload of every successful claim.</summary>
    public string GiftsText { get; }

    /// <summary>How often refused requests are reported in the log (the first at once).</summary>
    public static readonly TimeSpan RefusalReportInterval = TimeSpan.FromMinutes(1);

    private readonly Lock refusalGate = new();
    private readonly Dictionary<(string What, string From), int> refusals = [];
    private DateTimeOffset lastRefusalReport = DateTimeOffset.MinValue;

    /// <summary>
    /// Counts a refused request by what was wrong and where it came from, and writes the counts
    /// to the log at most once per <see cref="RefusalReportInterval"/>, so a flood of bad
    /// requests costs a few log lines, not one each.
    /// </summary>
    public void CountRefusal(string what, System.Net.IPAddress? from)
    {
        lock (refusalGate)
        {
            var key = (what, from?.ToString() ?? "an unknown address");
            refusals[key] = refusals.GetValueOrDefault(key) + 1;
            var now = Options.TimeProvider.GetUtcNow();
            if (now - lastRefusalReport < RefusalReportInterval)
                return;
            lastRefusalReport = now;
            foreach (var ((w, f), n) in refusals)
                Log.LogWarning("refused {Count} request(s): {What}, from {From}", n, w, f);
            refusals.Clear();
        }
    }

    /// <summary>
    /// A short, stable tag for a player in log lines: part of a hash of the identity, so lines of
    /// one player can be followed without the log holding the identity itself.
    /// </summary>
    public static string LogTag(string uuid)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(uuid), digest);
        return "player#" + Convert.ToHexStringLower(digest[..4]);
    }
}
