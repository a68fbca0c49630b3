using Controller;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Vehicles;
using Sollum;
using Sollum.Component;

/// <summary>
/// The one component of the scene "Launcher": prepares what every later scene relies on (text
/// table language, the vehicle input mode, the catalog, the selected truck, the profile in the
/// pool) and moves on to "Login". Nothing here waits for the network.
/// </summary>
public class Launcher : Component
{
    /// <summary>The scene start-up moves on to.</summary>
    public const string NextScene = Haulbay.Game.Content.Scenes.GameScenes.Login;

    private Account _account = null!;

    protected override void Awake()
    {
        // The truck reads its inputs from the game's control hub, not from the package.
        VehicleSettings.ControllerType = VehicleControllerType.Custom;
        Statis.Lang = "id";
        // First use of the text table: it loads the language now.
        Clog.Log(Sollum.I18n.I18n.Get("app.name"));
        Clog.Log("Awake");
        _account = new Account(Config.File.User, Config.File.Inventory);
    }

    protected override void Start()
    {
        DataCache.Init();
        Pool.CurrentCarID = Pref.CurrentCarID;
        DoCheck();
    }

    private void DoCheck()
    {
        if (Pref.FirstRun)
            FirstRunSetup();
        else
            ContinueLogin();
    }

    private void FirstRunSetup()
    {
        // Preferences can be cleared while the profile stays (a reinstall that kept the data
        // folder): the profile on disk is the player's, so it is kept and loaded, not replaced.
        if (FileHelper.CheckExists(_account.fileUser))
            Clog.Log("Profile found on first run; keeping it");
        else
            _account.CreateUser();
        Pref.FirstRun = false;
        ContinueLogin();
    }

    /// <summary>Title of the popup shown when the profile file is there but cannot be opened.</summary>
    public const string UnopenedTitle = "Profil tidak bisa dibuka";

    /// <summary>Its message: the file is kept as it is; "Ya" tries again, "Tidak" quits.</summary>
    public const string UnopenedMessage = "Berkas profil ada, tetapi tidak bisa dibaca. Berkas itu tidak diubah. Coba lagi?";

    private void ContinueLogin()
    {
        var user = _account.LoadUser();
        if (user is null && FileHelper.CheckExists(_account.fileUser))
        {
            // The profile is there but cannot be opened (no permission, too large, locked). Going
            // on would reach the menu without a profile, which sends the game back here for ever;
            // writing a new one would destroy the player's. Ask instead: try again, or quit.
            Clog.LogError("Profile could not be opened; asking the player");
            if (GlobalLoading.Instance is { } overlay)
            {
                overlay.HideLoading();
                overlay.ShowPopup(UnopenedTitle, UnopenedMessage, ContinueLogin, Application.Quit);
            }
            else
                Application.Quit();
            return;
        }
        if (user is not null)
            Pool.User = user;
        else
            Clog.LogError("Profile could not be read; continuing without one");
        SceneManager.LoadSceneAsync(DriveStart.NextScene(NextScene), LoadSceneMode.Single);
    }
}
