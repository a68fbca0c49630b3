using System.Globalization;
using Controller;
using Haulbay.Ads;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;
using Sollum.Component;

/// <summary>
/// The menu scene's controller: shows the player's name, money and level, opens the job board
/// and the garage, asks before the game is left with the back key, and starts free driving
/// through the menu's interstitial. Everything it shows is read from <see cref="Pool.User"/>.
/// </summary>
public partial class MainMenu : Component
{
    public const string ExitTitle = "Keluar Game?";
    public const string ExitMessage = "Ingin keluar game?";

    /// <summary>Popup after a profile file that could not be read was kept aside and a new profile started.</summary>
    public const string RecoveryTitle = "Profil Baru";
    public const string RecoveryMessage = "Data profil lama tidak terbaca. File lama disimpan dengan nama lain dan profil baru dibuat.";

    public Button btnDrive = null!;
    public Button btnGarage = null!;
    public Button btnJob = null!;
    public Button btnAvatar = null!;
    public Text txtMoney = null!;
    public Text txtUsername = null!;
    public Text txtLevel = null!;

    /// <summary>The player's short identity and the game's version.</summary>
    public Text? txtUid;

    /// <summary>The garage component; its scene object is the garage window.</summary>
    public MenuGarage? menuGarage;

    public MenuJob menuJob = null!;

    /// <summary>The settings window, closed by the back key like the other windows.</summary>
    public CanvasSetting? canvasSetting;

    public AdmobMainMenu? admobMainMenu;

    private bool leaving;

    protected override void Awake()
    {
        if (Pool.User is null)
            SceneManager.LoadSceneAsync(GameScenes.Launcher, LoadSceneMode.Single);
        AdmobMainMenu.OnInterClosed += GotoPlayScene;
        admobMainMenu = FindObjectOfType<AdmobMainMenu>();
    }

    protected override void Start()
    {
        // A pause in the gameplay scene must not follow the player here: the job board's
        // countdown runs in game time.
        Time.TimeScale = 1f;
        GlobalLoading.Instance?.HideLoading();
        InitUI();
        ShowDataToUI();
        SubscribeProfileEvents();
        ShowRecoveryNotice();
        started = true;
        // An advert on the way here asked for a window (its call to action); opened once every
        // window of the menu has started (and hidden itself).
        if (MenuDestination.Pending != MenuDestination.Window.None) Invoke(nameof(OpenPendingWindow), 0f);
    }

    private bool started;

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) OnBackKey();
    }

    protected override void OnDestroy()
    {
        UnsubscribeProfileEvents();
        AdmobMainMenu.OnInterClosed -= GotoPlayScene;
    }

    private void InitUI()
    {
        btnDrive.OnClick.AddListener(OnBtnDrive_Clicked);
        btnGarage.OnClick.AddListener(OnBtnGarage_Clicked);
        btnJob.OnClick.AddListener(OnBtnJob);
    }

    /// <summary>Refreshes name, money ("n0" in the player's culture) and level from the pool's profile.</summary>
    public void ShowDataToUI()
    {
        var user = Pool.User;
        if (user is null) return;
        txtUsername.Value = user.Username ?? "";
        txtMoney.Value = user.Money.ToString("n0", CultureInfo.CurrentCulture);
        txtLevel.Value = Config.Game.GetLevel(user.Exp).ToString(CultureInfo.InvariantCulture);
        if (txtUid is not null) txtUid.Value = UidText.LabelText(user.UUID);
    }

    private void OnBtnJob() => menuJob.Show();

    private void OnBtnGarage_Clicked()
    {
        // The garage window is the garage component's own object.
        menuGarage?.GameObject.SetActive(true);
    }

    private void OnBtnDrive_Clicked()
    {
        // Drive never carries a job: the gameplay scene then offers the board's saved jobs in the city.
        Pool.HasJobToDo = false;
        Pool.JobToDo = -1;
        GlobalLoading.Instance?.ShowLoading();
        if (admobMainMenu is null || !admobMainMenu.IsAlive)
            admobMainMenu = FindObjectOfType<AdmobMainMenu>();
        if (admobMainMenu is not null)
            admobMainMenu.ShowInter();
        else
            // Without the placement nothing would ever lead on: go at once.
            GotoPlayScene();
    }

    private void MenuGarage_OnUserDataUpdated() => ShowDataToUI();

    /// <summary>
    /// Opens the window an advert asked for, when the menu is up and no advert is on screen; while
    /// one is, its closing comes back here through <see cref="GotoPlayScene"/>.
    /// </summary>
    public void OpenPendingWindow()
    {
        // Asked for while the menu is already on its way out (the banner stays clickable over the
        // loading screen): dropped, or it would open when the player comes back from driving.
        if (leaving) MenuDestination.Clear();
        if (!started || leaving || MenuDestination.Pending == MenuDestination.Window.None) return;
        if (admobMainMenu is { IsAlive: true, IsWaitingForAdvert: true } || MobileAds.IsShowingFullScreen) return;
        switch (MenuDestination.Take())
        {
            case MenuDestination.Window.Garage:
                OnBtnGarage_Clicked();
                break;
            case MenuDestination.Window.Jobs:
                menuJob?.Show();
                break;
            case MenuDestination.Window.Gift:
                FindObjectOfType<GiftManager>()?.btnGift.OnClick.Invoke();
                break;
        }
    }

    /// <summary>
    /// The menu interstitial has closed (or there was none): on to the gameplay scene, once. When
    /// the player pressed the advert's call to action instead, the menu stays and opens that
    /// window; a job taken on the way goes back onto the board.
    /// </summary>
    public void GotoPlayScene()
    {
        if (leaving) return;
        if (started && MenuDestination.Pending != MenuDestination.Window.None)
        {
            if (Pool.HasJobToDo) menuJob?.PutBack(Pool.JobToDo);
            GlobalLoading.Instance?.HideLoading();
            // The advert counts as closed only after this handler; open the window a frame on.
            Invoke(nameof(OpenPendingWindow), 0f);
            return;
        }
        leaving = true;
        SceneManager.LoadSceneAsync(GameScenes.GamePlay, LoadSceneMode.Single);
    }

    // The back key closes the window on top; with none open it asks before the game is left.
    // While an advert covers the screen the key is the advert's.
    private void OnBackKey()
    {
        if (MobileAds.IsShowingFullScreen || leaving) return;
        if (canvasSetting is not null && canvasSetting.CloseTopWindow()) return;
        if (menuJob is not null && menuJob.window.ActiveSelf)
        {
            menuJob.Hide();
            return;
        }
        if (menuGarage is not null && menuGarage.GameObject.ActiveSelf)
        {
            menuGarage.GameObject.SetActive(false);
            return;
        }
        GlobalLoading.Instance?.ShowPopup(ExitTitle, ExitMessage, Application.Quit, null);
    }

    // Shown once: the flag is cleared as soon as the player has been told.
    private void ShowRecoveryNotice()
    {
        if (Account.LastRecovery is null || GlobalLoading.Instance is null) return;
        Clog.Log("Profile was started anew; the old file is kept as " + Account.LastRecovery);
        GlobalLoading.Instance.ShowPopup(RecoveryTitle, RecoveryMessage, null);
        Account.LastRecovery = null;
    }
}
