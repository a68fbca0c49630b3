using Controller;
using Haulbay.Engine;
using Sollum.Component;

/// <summary>
/// Opens one of the menu's windows shortly after the scene starts, as if the player had pressed
/// its button: for screenshots of every window and for checking the layouts by eye
/// (the option <c>--open jobs|settings|size|quit|recovery|inter|rewarded|gift|drive|garage|garage2|fuel</c>; garage2 shows the second truck, fuel drives to a fuel station).
/// </summary>
public class MenuOpener : Component
{
    /// <summary>Seconds after the start (adverts have answered by then).</summary>
    public const float Delay = 1f;

    public string what = "";
    public MainMenu menu = null!;
    public MenuJob jobs = null!;
    public CanvasSetting settings = null!;
    public MenuGarage? garage;

    private float waited;
    private bool done;

    protected override void Awake()
    {
        // The notice is shown at the scene's start, so the flag goes up before it.
        if (what == "recovery") Account.LastRecovery ??= Config.File.User + FileHelper.KeptAsideMarker + "example";
    }

    protected override void Update()
    {
        if (done) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < Delay) return;
        done = true;
        switch (what)
        {
            case "jobs":
                menu.btnJob.OnClick.Invoke();
                break;
            case "settings":
                settings.btnSetting.OnClick.Invoke();
                break;
            case "size":
                settings.btnSetting.OnClick.Invoke();
                settings.btnControlSize.OnClick.Invoke();
                break;
            case "keys":
                settings.btnSetting.OnClick.Invoke();
                settings.btnKeys?.OnClick.Invoke();
                break;
            case "quit":
                GlobalLoading.Instance?.ShowPopup(MainMenu.ExitTitle, MainMenu.ExitMessage, Application.Quit, null);
                break;
            case "gift":
                GameObject.Find(Haulbay.Game.Content.Scenes.MainMenuScene.GiftButtonName)?.GetComponent<Haulbay.Engine.UI.Button>()?.OnClick.Invoke();
                break;
            case "drive":
            case "fuel":
                menu.btnDrive.OnClick.Invoke();
                break;
            case "garage":
                menu.btnGarage.OnClick.Invoke();
                break;
            case "garage2":
                menu.btnGarage.OnClick.Invoke();
                garage?.btnNext.OnClick.Invoke();
                break;
            case "inter":
                FindObjectOfType<AdmobMainMenu>()?.ShowInter();
                break;
            case "recovery":
                break; // the menu shows the notice itself as it starts
            case "rewarded":
                menu.btnJob.OnClick.Invoke();
                jobs.btnRefreshNow.OnClick.Invoke();
                break;
            default:
                Clog.LogError("--open: no window called '" + what + "'");
                break;
        }
    }
}
