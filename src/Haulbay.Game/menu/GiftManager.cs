using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum;
using Sollum.MyHelper;

/// <summary>
/// The main menu's gift button. A claim is open once every <see cref="Config.App.GiftClaimInterval"/>
/// seconds after the last successful one (stored claim time); between claims the label counts down.
/// A press starts the redemption and turns the button to waiting at once; the outcome shows as a
/// popup (success) or a toast (error). The redemption itself, with its checks, is the account
/// service client's.
/// </summary>
public class GiftManager : Component
{
    public const string WaitToastPrefix = "Mohon menunggu ";
    public const string DayWord = "Day";
    public const string PopupTitle = "Gift";
    public const string PopupPrefix = "Mendapat ";

    /// <summary>The popup text of a successful claim that carried no gift entry.</summary>
    public const string NoGiftMessage = "Tidak ada hadiah kali ini.";

    public const string ErrorToast = "Terjadi error, pastikan WiFi / data menyala.";

    public Button btnGift = null!;
    public Text txtWait = null!;

    private int lastClaimed;
    private bool giftAvailable;

    /// <summary>Whether a press starts a claim.</summary>
    public bool GiftAvailable => giftAvailable;

    /// <summary>
    /// Whether a gift can be claimed now: the menu's gift button says so while the menu is up (a
    /// claim on its way counts as made), else the stored time of the last claim.
    /// </summary>
    public static bool CanClaimNow()
    {
        var live = FindObjectOfType<GiftManager>();
        if (live is not null && live.IsAlive && live.started) return live.giftAvailable;
        return (long)Gen.GetTime() - Pref.LastClaimGift > Config.App.GiftClaimInterval;
    }

    private bool started;

    /// <summary>
    /// Builds the gift button with its countdown label below it under <paramref name="parent"/>
    /// (a UI node); the caller places the returned component's rect.
    /// </summary>
    public static GiftManager Create(Transform parent)
    {
        var root = UiFactory.Node(parent, "GiftManager");
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 110f));
        var button = UiFactory.Button(root.Transform, "Gift", name: "btnGift");
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, UiStyle.ButtonHeight), pivot: new Vector2(0.5f, 1f));
        var label = UiFactory.Label(root.Transform, "", UiStyle.FontSmall, TextAlign.Center, name: "txtWait");
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200f, 36f), pivot: new Vector2(0.5f, 0f));
        var manager = root.GameObject.AddComponent<GiftManager>();
        manager.btnGift = button;
        manager.txtWait = label;
        return manager;
    }

    protected override void Start()
    {
        lastClaimed = Pref.LastClaimGift;
        if (SecondsSinceClaim() > Config.App.GiftClaimInterval)
        {
            giftAvailable = true;
            SetWaitShown(false);
        }
        InitUI();
        started = true;
        Server.OnGiftSuccess += Server_OnGiftSuccess;
        Server.OnGiftError += Server_OnGiftError;
    }

    protected override void OnDestroy()
    {
        Server.OnGiftSuccess -= Server_OnGiftSuccess;
        Server.OnGiftError -= Server_OnGiftError;
    }

    protected override void Update()
    {
        if (giftAvailable)
            return;
        int remaining = Remaining();
        txtWait.Value = Helper.SecondToHumanTime(remaining, DayWord);
        if (remaining <= 0)
        {
            giftAvailable = true;
            SetWaitShown(false);
        }
    }

    private void InitUI() => btnGift.OnClick.AddListener(OnclickBtnGift);

    private void OnclickBtnGift()
    {
        if (!giftAvailable)
        {
            AndroidTools.ShowAndroidToast(WaitToastPrefix + Helper.SecondToHumanTime(Remaining(), DayWord));
            return;
        }
        if (Pool.User?.UUID is not { } uuid)
        {
            // No profile to credit: nothing is sent, and the button stays available.
            Clog.LogError("Gift: no profile loaded");
            AndroidTools.ShowAndroidToast(ErrorToast);
            return;
        }
        new Server(Config.App.VersionCode).RedeemGift(uuid);
        giftAvailable = false;
        SetWaitShown(true);
        lastClaimed = Gen.GetTime();
    }

    private void Server_OnGiftSuccess(int status, List<GiftItem> gifts)
    {
        if (!Listening.IsLive(this))
            return;
        if (gifts is not { Count: > 0 } || gifts[0] is not { } first)
        {
            LoadingOverlay.ShowPopup(PopupTitle, NoGiftMessage, null);
            Clog.Log("Status : " + status + " > no gift");
            return;
        }
        UiSound.Play(SoundClips.GiftTune);
        LoadingOverlay.ShowPopup(PopupTitle, PopupPrefix + first.Value.ToString("n0", CultureInfo.CurrentCulture), null);
        Clog.Log("Status : " + status + " > Type:" + first.Type + " > Val : " + first.Value);
    }

    private void Server_OnGiftError()
    {
        if (Listening.IsLive(this))
            AndroidTools.ShowAndroidToast(ErrorToast);
    }

    private long SecondsSinceClaim() => (long)Gen.GetTime() - lastClaimed;

    private int Remaining() => (int)Math.Clamp((long)lastClaimed + Config.App.GiftClaimInterval - Gen.GetTime(), int.MinValue, int.MaxValue);

    private void SetWaitShown(bool shown) => txtWait.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
