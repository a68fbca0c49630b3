using Haulbay.Engine.Net;

namespace Controller;

public delegate void onLoginSuccess(int exists, User? user);
public delegate void onLoginError();
public delegate void onSyncSuccess(bool pull, User? user);
public delegate void onSyncError();
public delegate void onGiftSuccess(int status, List<GiftItem> gifts);
public delegate void onGiftError();

/// <summary>
/// The account service client: login, sync and simple sync here, gift redemption in the other
/// part of this class. Every call returns at once; answers arrive later on the main thread as the
/// static events below. A profile handed back by the service is written to the profile file before
/// the event is raised, and only when it is whole: the same identity as the one sent, an inventory,
/// and finite, non-negative money, coins and experience. Log lines name the endpoint and the kind
/// of exchange, never the identity, the gift code or the request hash.
/// </summary>
public partial class Server
{
    public static event onLoginSuccess? OnLoginSuccess;
    public static event onLoginError? OnLoginError;
    public static event onSyncSuccess? OnSyncSuccess;
    public static event onSyncError? OnSyncError;

    /// <summary>The version code sent with every request.</summary>
    public int Version;

    public Server(int v)
    {
        Version = v;
    }

    /// <summary>The simple sync's body: the same shape as <see cref="SyncBody"/>, which is what is sent.</summary>
    public class SimpleSyncBody
    {
        public int Version;
        public User? User;
    }

    /// <summary>Sends the profile for a first login. The answer raises <see cref="OnLoginSuccess"/> (1, -1 or -9) or <see cref="OnLoginError"/>.</summary>
    public ServerRequest Login(User user)
    {
        var request = new ServerRequest("login");
        var body = new LoginBody { User = user, Version = Version };
        string? sentUuid = user.UUID;
        Clog.Log("login: POST " + Config.Uri.Login + " for player " + Redact(sentUuid));
        Http.Post<LoginBody, LoginResponse>(Config.Uri.Login, body,
            response => LoginAnswered(request, sentUuid, response),
            error => Failed(request, error, () => OnLoginError?.Invoke()));
        return request;
    }

    /// <summary>Sends the profile for a later start. The answer raises <see cref="OnSyncSuccess"/> or <see cref="OnSyncError"/>.</summary>
    public ServerRequest Sync(User user)
    {
        var request = new ServerRequest("sync");
        var body = new SyncBody { Version = Version, User = user };
        string? sentUuid = user.UUID;
        Clog.Log("DoingSync");
        Clog.Log("sync: POST " + Config.Uri.Sync + " for player " + Redact(sentUuid));
        Http.Post<SyncBody, SyncResponse>(Config.Uri.Sync, body,
            response => SyncAnswered(request, sentUuid, response),
            error => Failed(request, error, () => OnSyncError?.Invoke()));
        return request;
    }

    /// <summary>Uploads the profile after a delivery without waiting: the answer and any failure are ignored.</summary>
    public void SimpleSync(User user)
    {
        var body = new SyncBody { Version = Version, User = user };
        Http.Post<SyncBody, SyncResponse>(Config.Uri.SimpleSync, body, static _ => { }, static _ => { });
    }

    private static void LoginAnswered(ServerRequest request, string? sentUuid, LoginResponse response)
    {
        if (Dropped(request))
            return;
        if (response.Result == 1)
        {
            var user = TakeOver(response.User, sentUuid, "login");
            request.IsDone = true;
            OnLoginSuccess?.Invoke(1, user);
        }
        else
        {
            request.IsDone = true;
            OnLoginSuccess?.Invoke(response.Result == -1 ? -1 : -9, null);
        }
    }

    private static void SyncAnswered(ServerRequest request, string? sentUuid, SyncResponse response)
    {
        if (Dropped(request))
            return;
        if (response.Pull)
        {
            var user = TakeOver(response.User, sentUuid, "sync");
            request.IsDone = true;
            OnSyncSuccess?.Invoke(true, user);
        }
        else
        {
            request.IsDone = true;
            OnSyncSuccess?.Invoke(false, null);
        }
    }

    private static void Failed(ServerRequest request, HttpError error, Action raise)
    {
        // A failure after the event was raised comes from a subscriber, not from the exchange.
        if (request.IsDone && !request.IsAbandoned)
        {
            Clog.LogError(request.Kind + ": handling the answer failed: " + error.Message);
            return;
        }
        if (Dropped(request))
            return;
        request.IsDone = true;
        Clog.LogError(request.Kind + " failed: " + error.Message);
        raise();
    }

    private static bool Dropped(ServerRequest request)
    {
        if (!request.IsAbandoned)
            return false;
        if (!request.IsDone)
            Clog.Log(request.Kind + ": the answer came after the login screen moved on; dropped");
        request.IsDone = true;
        return true;
    }

    /// <summary>
    /// The service's profile as a <see cref="User"/>, written to the profile file. Throws (ending in
    /// the exchange's failure path, file untouched) when the profile is not whole or not the
    /// player's, or when it cannot be written.
    /// </summary>
    private static User TakeOver(UserServer? remote, string? sentUuid, string kind)
    {
        if (CheckProfile(remote, sentUuid) is { } problem)
            throw new InvalidDataException(kind + " answer refused: " + problem);
        var user = new User
        {
            UUID = remote!.UUID,
            Username = remote.Username,
            Tag = remote.Tag,
            Money = remote.Money,
            Coin = remote.Coin,
            Exp = remote.Exp,
            JobTaken = remote.JobTaken,
            // Rating is not taken over from the service.
            Inventory = [.. remote.Inventory!.List!],
        };
        var account = new Account(Config.File.User, Config.File.Inventory);
        if (!account.SaveUser(user, holdOnFailure: false))
            throw new IOException(kind + " answer not taken over: the profile could not be written");
        return user;
    }

    /// <summary>What is wrong with a profile the service handed back, or none.</summary>
    internal static string? CheckProfile(UserServer? remote, string? sentUuid)
    {
        if (remote is null)
            return "no profile";
        if (remote.Inventory?.List is null)
            return "no inventory";
        if (remote.UUID is null || !string.Equals(remote.UUID, sentUuid, StringComparison.Ordinal))
            return "the profile is another player's";
        if (!IsAmount(remote.Money) || !IsAmount(remote.Coin) || !IsAmount(remote.Exp))
            return "money, coins or experience out of range";
        return null;
    }

    private static bool IsAmount(float v) => float.IsFinite(v) && v >= 0f;

    /// <summary>The last four characters of an identity, for log lines.</summary>
    internal static string Redact(string? uuid) =>
        uuid is null ? "(none)" : uuid.Length <= 4 ? "…" : "…" + uuid[^4..];
}
