using System.Security.Cryptography;
using System.Text;
using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;
using Microsoft.Extensions.Logging;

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
