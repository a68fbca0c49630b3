/*
 * Subscribes to the static events of Server on construction and stores what each one delivers, so
 * tests can wait on Total and then inspect the payloads. Because the events are static, an
 * instance hears every client in the process until it is disposed, and one left undisposed would
 * keep counting during later tests.
 */
using Controller;

namespace Haulbay.Game.Tests.Net;

/// <summary>Records every event of <see cref="Server"/> while it lives; unsubscribes on dispose.</summary>
internal sealed class ServerEvents : IDisposable
{
    public List<(int Exists, User? User)> LoginSuccess { get; } = [];
    public int LoginError { get; private set; }
    public List<(bool Pull, User? User)> SyncSuccess { get; } = [];
    public int SyncError { get; private set; }
    public List<(int Status, List<GiftItem> Gifts)> GiftSuccess { get; } = [];
    public int GiftError { get; private set; }

    /// <summary>Runs inside the sync success event, before the record is stored (to look at the file at that moment).</summary>
    public Action? OnSyncSuccessSeen { get; set; }

    /// <summary>
    /// Rises by one for each event of any kind, so a test can wait for the first outcome and then
    /// assert that nothing else came.
    /// </summary>
    public int Total => LoginSuccess.Count + LoginError + SyncSuccess.Count + SyncError + GiftSuccess.Count + GiftError;

    public ServerEvents()
    {
        Server.OnLoginSuccess += LoginOk;
        Server.OnLoginError += LoginFailed;
        Server.OnSyncSuccess += SyncOk;
        Server.OnSyncError += SyncFailed;
        Server.OnGiftSuccess += GiftOk;
        Server.OnGiftError += GiftFailed;
    }

    private void LoginOk(int exists, User? user) => LoginSuccess.Add((exists, user));
    private void LoginFailed() => LoginError++;
    private void SyncOk(bool pull, User? user)
    {
        // Runs before the record is added, so Total does not yet include this event while the hook
        // looks at the file.
        OnSyncSuccessSeen?.Invoke();
        SyncSuccess.Add((pull, user));
    }
    private void SyncFailed() => SyncError++;
    private void GiftOk(int status, List<GiftItem> gifts) => GiftSuccess.Add((status, gifts));
    private void GiftFailed() => GiftError++;

    public void Dispose()
    {
        Server.OnLoginSuccess -= LoginOk;
        Server.OnLoginError -= LoginFailed;
        Server.OnSyncSuccess -= SyncOk;
        Server.OnSyncError -= SyncFailed;
        Server.OnGiftSuccess -= GiftOk;
        Server.OnGiftError -= GiftFailed;
    }
}
