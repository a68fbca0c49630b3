using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Sollum;

/// <summary>
/// The component of the scene "Login": once per run it settles whether the device's profile or
/// the account service's copy is played, then moves on to "MainMenu". A device that never
/// completed a login logs in; later starts synchronise. Whatever comes first continues: the
/// answer, an error, or the fallback after <see cref="FallbackSeconds"/> of game time. Once the
/// scene has moved on, the request is abandoned: a late answer raises no event here, and the
/// client merges it into the local profile by the service's own rule, so it can add what the
/// service held but never take back progress made since.
/// </summary>
public class Login : Component
{
    /// <summary>How long the scene waits for the service before going on with the local profile.</summary>
    public const float FallbackSeconds = 10f;

    private Account account = null!;
    private Server server = null!;
    private ServerRequest? pending;
    private bool continued;

    protected override void Awake()
    {
        account = new Account(Config.File.User, Config.File.Inventory);
        server = new Server(Config.App.VersionCode);
        Server.OnLoginSuccess += Server_OnLoginSuccess;
        Server.OnLoginError += Server_OnLoginError;
        Server.OnSyncSuccess += Server_OnSyncSuccess;
        Server.OnSyncError += Server_OnSyncError;
    }

    protected override void Start()
    {
        LoadingOverlay.ShowLoading();
        var user = account.LoadUser();
        if (user is not null)
            Pool.User = user;
        if (Pool.User is null)
        {
            // The profile file exists but cannot be read: there is nothing to send.
            Clog.LogError("No profile to log in with; continuing without the account service");
            ContinueScene();
            return;
        }
        Clog.Log("Use : " + Pool.User.Username);
        if (Pref.LoggedIn)
            DoSync();
        else
            pending = server.Login(Pool.User);
        Invoke(nameof(ContinueInvoke), FallbackSeconds);
    }

    protected override void OnDestroy()
    {
        Server.OnLoginSuccess -= Server_OnLoginSuccess;
        Server.OnLoginError -= Server_OnLoginError;
        Server.OnSyncSuccess -= Server_OnSyncSuccess;
        Server.OnSyncError -= Server_OnSyncError;
        pending?.Abandon();
    }

    private void DoSync() => pending = server.Sync(Pool.User!);

    private void Server_OnLoginSuccess(int exists, User? user)
    {
        if (continued || !Listening.IsLive(this))
            return;
        if (exists == 1 && user is not null)
            Pool.User = user;
        Pref.LoggedIn = true;
        ContinueLogin(false, null);
    }

    private void Server_OnLoginError()
    {
        if (continued || !Listening.IsLive(this))
            return;
        CancelInvoke(nameof(ContinueInvoke));
        ContinueScene();
    }

    private void Server_OnSyncSuccess(bool pull, User? user)
    {
        if (continued || !Listening.IsLive(this))
            return;
        ContinueLogin(pull, user);
    }

    private void Server_OnSyncError()
    {
        if (continued || !Listening.IsLive(this))
            return;
        // Like a login error: the fallback is not needed any more, so "MainMenu" is asked for once.
        CancelInvoke(nameof(ContinueInvoke));
        ContinueScene();
    }

    private void ContinueLogin(bool pull, User? user)
    {
        CancelInvoke(nameof(ContinueInvoke));
        if (pull && user is not null)
            Pool.User = user;
        ContinueScene();
    }

    private void ContinueInvoke()
    {
        Clog.Log("No answer from the account service within " + FallbackSeconds + " s; continuing with the local profile (an answer that still comes is merged into it)");
        ContinueScene();
    }

    private void ContinueScene()
    {
        if (continued)
            return;
        continued = true;
        pending?.Abandon();
        SceneManager.LoadSceneAsync(Haulbay.Game.Content.Scenes.GameScenes.MainMenu, LoadSceneMode.Single);
    }
}
