using Haulbay.Contracts;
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
/// static events below. Every body carries the profile's change count and, once the service gave
/// one, its device key (both kept beside the profile, see <see cref="SyncState"/>); a key in an
/// answer is kept at once, even when the screen has stopped waiting. A profile handed back by the
/// service is merged into the local one by the rule the service uses (<see cref="ProfileMerge"/>),
/// so newer local progress is never overwritten, and written to the profile file before the event
/// is raised, and only when it is whole: the same identity as the one sent, within the limits both
/// sides share. An answer that comes after the screen moved on is merged the same way, without an
/// event. Log lines name the endpoint and the kind of exchange, never the identity, the device
/// key, the gift code or the request hash.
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
        var body = new LoginBody { User = Outgoing(user), Version = Version, DeviceKey = SyncState.DeviceKey(Config.File.User, user.UUID) };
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
        var body = new SyncBody { Version = Version, User = Outgoing(user), DeviceKey = SyncState.DeviceKey(Config.File.User, user.UUID) };
        string? sentUuid = user.UUID;
        Clog.Log("DoingSync");
        Clog.Log("sync: POST " + Config.Uri.Sync + " for player " + Redact(sentUuid));
        Http.Post<SyncBody, SyncResponse>(Config.Uri.Sync, body,
            response => SyncAnswered(request, sentUuid, response),
            error => Failed(request, error, () => OnSyncError?.Invoke()));
        return request;
    }

    /// <summary>Uploads the profile after a delivery without waiting: the answer and any failure are ignored, but a refusal of this device (403) is told to the player once per run.</summary>
    public void SimpleSync(User user)
    {
        var body = new SyncBody { Version = Version, User = Outgoing(user), DeviceKey = SyncState.DeviceKey(Config.File.User, user.UUID) };
        // The answer is not looked at and nothing is logged, but a refusal of this device is told
        // (and logged) once per run.
        Http.Post<SyncBody, SyncResponse>(Config.Uri.SimpleSync, body, static _ => { }, static error => DeviceRefused(error, "simple sync", logEveryTime: false));
    }

    // The profile as sent, with its change count (counting it first when it changed).
    private static UserBody Outgoing(User user) => ToBody(user, SyncState.Count(Config.File.User, user));

    /// <summary>The profile in the form request bodies carry, with <paramref name="changes"/> as its change count.</summary>
    internal static UserBody ToBody(User u, long changes) => new()
    {
        UUID = u.UUID,
        Username = u.Username,
        Tag = u.Tag,
        Money = u.Money,
        Coin = u.Coin,
        Exp = u.Exp,
        JobTaken = u.JobTaken,
        Rating = u.Rating,
        Inventory = u.Inventory,
        Changes = changes,
    };

    private static void LoginAnswered(ServerRequest request, string? sentUuid, LoginResponse response)
    {
        KeepDeviceKey(response.DeviceKey, sentUuid, request.Kind);
        if (request.IsAbandoned)
        {
            Late(request, response.Result == 1 ? response.User : null, sentUuid);
            return;
        }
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
        KeepDeviceKey(response.DeviceKey, sentUuid, request.Kind);
        if (request.IsAbandoned)
        {
            Late(request, response.Pull ? response.User : null, sentUuid);
            return;
        }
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

    // The service keeps only the key's hash from this answer on: losing the key would lock this
    // device out of its own profile, so it is kept before anything else is looked at.
    private static void KeepDeviceKey(string? key, string? sentUuid, string kind)
    {
        if (key is null || sentUuid is null)
            return;
        if (key.Length is 0 or > 64)
        {
            Clog.LogError(kind + ": the answer's device key is not one; ignored");
            return;
        }
        if (SyncState.KeepDeviceKey(Config.File.User, sentUuid, key))
            Clog.Log(kind + ": the service gave this profile its device key; kept");
        else
            Clog.LogError(kind + ": the device key could not be kept; later writes will be refused");
    }

    /// <summary>
    /// An answer after the screen stopped waiting: no event, but the service's copy is merged
    /// into the local profile, which may have moved on in the meantime; the merge keeps whatever
    /// is newer on either side.
    /// </summary>
    private static void Late(ServerRequest request, UserServer? remote, string? sentUuid)
    {
        if (request.IsDone)
            return;
        request.IsDone = true;
        if (remote is null)
        {
            Clog.Log(request.Kind + ": the answer came after the login screen moved on; the service has the profile, nothing to take over");
            return;
        }
        try
        {
            var merged = TakeOver(remote, sentUuid, request.Kind);
            if (Pool.User is { } live && live.UUID == merged.UUID)
                Pool.User = merged;
            Clog.Log(request.Kind + ": the answer came after the login screen moved on; merged into the local profile");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Clog.LogError(request.Kind + ": the late answer was not merged: " + e.Message);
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
        bool refused = DeviceRefused(error, request.Kind);
        if (request.IsAbandoned)
        {
            if (!request.IsDone && !refused)
            {
                Clog.Log(request.Kind + (error.StatusCode != 0 ? ": the answer after the login screen moved on was a failure (" : ": no answer after the login screen moved on (")
                    + error.Message + ")");
            }
            request.IsDone = true;
            return;
        }
        request.IsDone = true;
        if (!refused)
            Clog.LogError(request.Kind + " failed: " + error.Message);
        raise();
    }

    /// <summary>
    /// The notice shown when the service refuses this device's writes to the profile: another
    /// device holds its key (or this data folder lost it). Shown once per run.
    /// </summary>
    public const string DeviceRefusedToast = "Profil ini terikat ke perangkat lain. Progres tetap aman, tapi hanya tersimpan di komputer ini.";

    /// <summary>How long the notice stays up, in seconds of real time.</summary>
    public const float DeviceRefusedToastSeconds = 5f;

    // The run (engine host) the notice was shown in: once is enough, every later exchange would
    // only repeat it.
    private static WeakReference<object>? deviceRefusedToldIn;

    /// <summary>
    /// When <paramref name="error"/> is the service's 403 for a write without the profile's
    /// device key: logs it, tells the player once per run and returns true. Nothing local
    /// changes: the profile file and the key file stay as they are, and play goes on offline.
    /// </summary>
    private static bool DeviceRefused(HttpError error, string kind, bool logEveryTime = true)
    {
        if (error.Kind != HttpFailureKind.Status || error.StatusCode != 403)
            return false;
        object run = (object?)Haulbay.Engine.Hosting.EngineHost.Current ?? typeof(Server);
        bool told = deviceRefusedToldIn is not null && deviceRefusedToldIn.TryGetTarget(out var toldIn) && ReferenceEquals(toldIn, run);
        if (logEveryTime || !told)
            Clog.LogError(kind + ": the account service refuses this device's writes to the profile (403: another device holds its key); the profile is kept on this computer only");
        if (told)
            return true;
        deviceRefusedToldIn = new WeakReference<object>(run);
        // Longer than the usual toast: it is a whole sentence, and it is shown only once.
        Haulbay.Engine.Toast.Show(DeviceRefusedToast, DeviceRefusedToastSeconds);
        return true;
    }

    /// <summary>
    /// The service's copy merged into the local profile and written to the profile file, with
    /// the change count of the result. Throws (ending in the exchange's failure path, file
    /// untouched) when the copy is not whole or not the player's, when the local profile is
    /// another one by now, or when the result cannot be written.
    /// </summary>
    private static User TakeOver(UserServer? remote, string? sentUuid, string kind)
    {
        if (CheckProfile(remote, sentUuid) is { } problem)
            throw new InvalidDataException(kind + " answer refused: " + problem);
        var account = new Account(Config.File.User, Config.File.Inventory);
        var local = account.LoadUser();
        if (local is null || local.UUID != sentUuid)
            throw new InvalidDataException(kind + " answer refused: the local profile is another one now");
        long localChanges = SyncState.Count(Config.File.User, local);
        var merged = Merge(remote!, local, localChanges);
        long changes = Math.Max(remote!.Changes, localChanges);
        if (!account.SaveUser(merged, holdOnFailure: false))
            throw new IOException(kind + " answer not taken over: the profile could not be written");
        SyncState.Adopt(Config.File.User, merged, changes);
        return merged;
    }

    /// <summary>The service's copy and the local one as one profile, by the rule the service uses; the rating stays the local one.</summary>
    internal static User Merge(UserServer remote, User local, long localChanges)
    {
        var localTrucks = (IReadOnlyList<int>?)local.Inventory ?? [];
        var latestRemote = ProfileMerge.HeldIsLatest(remote.Changes, remote.JobTaken, remote.Exp, localChanges, local.JobTaken, local.Exp);
        return new User
        {
            UUID = local.UUID,
            Username = latestRemote ? remote.Username : local.Username,
            Tag = latestRemote ? remote.Tag : local.Tag,
            Money = latestRemote ? remote.Money : local.Money,
            Coin = latestRemote ? remote.Coin : local.Coin,
            Exp = Math.Max(remote.Exp, local.Exp),
            JobTaken = Math.Max(remote.JobTaken, local.JobTaken),
            Rating = local.Rating,
            Inventory = [.. ProfileMerge.Union(remote.Inventory!.List!, localTrucks)],
        };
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
        if (remote.Changes < 0)
            return "a negative change count";
        // What the service would refuse the game must not keep either, or it could never sync again.
        return ProfileLimits.Check(remote.UUID, remote.Username, remote.Tag, remote.Money, remote.Coin, remote.Exp, remote.JobTaken, remote.Rating, remote.Inventory.List);
    }

    private static bool IsAmount(float v) => float.IsFinite(v) && v >= 0f;

    /// <summary>The last four characters of an identity, for log lines.</summary>
    internal static string Redact(string? uuid) =>
        uuid is null ? "(none)" : uuid.Length <= 4 ? "…" : "…" + uuid[^4..];
}
