using System.Globalization;
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The refuelling window of the gameplay scene: shows the price of a litre, fills the truck's
/// tank at half a litre per second of game time while the player holds the pump on, charges
/// every step to the saved profile through the gameplay controller, and on closing puts the
/// truck back on the road at the station's respawn point. A fuel station's forecourt opens it
/// (<see cref="FuelStationEntrance"/>).
/// </summary>
public class WindowFuelStation : Component
{
    /// <summary>Litres the pump delivers per second of game time.</summary>
    public const float LitresPerSecond = 0.5f;

    /// <summary>
    /// Room in litres below which the tank counts as full. An idling engine burns a trickle every
    /// physics step, so a tank topped up to the brim is a few drops short again by the next frame:
    /// without this margin the pump would go on topping up those drops for ever.
    /// </summary>
    public const float FullMargin = 0.01f;

    private static readonly Vector3 Shown = Vector3.One;

    /// <summary>The window panel: the component's first child.</summary>
    public GameObject? window;
    public Text? textPricePerliter;
    public Text? textFuelAdded;
    public Text? textMoneySpent;
    public Button? btnFill;
    public Button? btnStop;
    public Button? btnClose;
    public bool isFueling;

    /// <summary>Litres put in the tank since filling last started.</summary>
    public float fuelAdded;

    /// <summary>Money charged since filling last started.</summary>
    public float moneySpent;

    /// <summary>The tank's level as a bar (its width follows the share of the capacity); may be absent.</summary>
    public RectTransform? tankFill;

    /// <summary>The tank's level and capacity in litres; may be absent.</summary>
    public Text? textTank;

    private Transform? respawnPoint;

    /// <summary>Where the truck is put when the window is closed; none keeps it where it stands.</summary>
    public Transform? RespawnPoint { set => respawnPoint = value; }

    /// <summary>The window is open.</summary>
    public bool IsShown => window is not null && window.ActiveSelf;

    protected override void Awake()
    {
        if (window is null && Transform.Children.Count > 0) window = Transform.Children[0].GameObject;
        if (textPricePerliter is not null) textPricePerliter.Value = N0(Config.App.FuelPrice);
    }

    protected override void Start()
    {
        btnFill?.OnClick.AddListener(StartFueling);
        btnStop?.OnClick.AddListener(StopFueling);
        btnClose?.OnClick.AddListener(OnBtnClose);
    }

    /// <summary>Opens the window with both counters at "0", ready to fill.</summary>
    public void Show()
    {
        fuelAdded = 0f;
        moneySpent = 0f;
        if (textFuelAdded is not null) textFuelAdded.Value = "0";
        if (textMoneySpent is not null) textMoneySpent.Value = "0";
        isFueling = false;
        SetLayout(filling: false);
        ShowTank();
        window?.SetActive(true);
    }

    /// <summary>Closes the window where the truck stands; a running fill stops first.</summary>
    public void Hide()
    {
        if (isFueling) StopFueling();
        window?.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        // Enter works the pump from the keyboard: fills when idle, stops while filling.
        if (Input.GetKeyDown(Key.Enter))
        {
            if (isFueling) StopFueling();
            else StartFueling();
        }
        else if (isFueling) Step(Time.DeltaTime);
        ShowTank();
    }

    private void StartFueling()
    {
        isFueling = true;
        fuelAdded = 0f;
        moneySpent = 0f;
        ShowCounters();
        SetLayout(filling: true);
    }

    private void StopFueling()
    {
        isFueling = false;
        SetLayout(filling: false);
        // One write for the whole fill, not one per step.
        Pool.LiveGameManager?.SaveHeldProfile();
        Pool.LiveGameManager?.UpdateUI();
    }

    /// <summary>
    /// One filling step over <paramref name="dt"/> seconds. The pump never puts in more than the
    /// tank has room for, and the litres go in only once the profile has paid for them (held in memory
    /// while the pump runs and written when it stops).
    /// </summary>
    internal void Step(float dt)
    {
        var player = Pool.LivePlayer;
        var gm = Pool.LiveGameManager;
        if (player is null || gm is null || player.MaxFuel - player.Fuel < FullMargin)
        {
            StopFueling();
            return;
        }
        float litres = MathF.Min(dt * LitresPerSecond, player.MaxFuel - player.Fuel);
        // Time stands still (time scale 0): nothing flows, nothing is charged, the pump stays on.
        if (!(litres > 0f)) return;
        float price = litres * Config.App.FuelPrice;
        if (price >= gm.CurrentMoney || !gm.MinMoney(price))
        {
            StopFueling();
            return;
        }
        AddFuel(litres);
        fuelAdded += litres;
        moneySpent += price;
        ShowCounters();
    }

    private static void AddFuel(float fuel) => Pool.LivePlayer?.AddFuel(fuel);

    // Back on the road at the station's exit, standing still, engine running again.
    private void OnBtnClose()
    {
        var player = Pool.LivePlayer;
        if (player is not null && respawnPoint is { IsAlive: true } point)
        {
            var body = player.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.Position = point.Position;
                body.Rotation = point.Rotation;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            else player.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }
        player?.ForceStart();
        Hide();
    }

    private void SetLayout(bool filling)
    {
        Scale(btnFill, !filling);
        Scale(btnStop, filling);
        Scale(btnClose, !filling);
    }

    private static void Scale(Button? b, bool shown)
    {
        if (b is not null) b.Transform.LocalScale = shown ? Shown : Vector3.Zero;
    }

    private void ShowCounters()
    {
        if (textFuelAdded is not null) textFuelAdded.Value = Litres(fuelAdded);
        if (textMoneySpent is not null) textMoneySpent.Value = N0(moneySpent);
    }

    private void ShowTank()
    {
        var player = Pool.LivePlayer;
        float level = player?.Fuel ?? 0f, capacity = player?.MaxFuel ?? 0f;
        float share = capacity > 0f ? Math.Clamp(level / capacity, 0f, 1f) : 0f;
        if (tankFill is not null) tankFill.AnchorMax = new Vector2(share, 1f);
        if (textTank is not null) textTank.Value = Litres(level) + " / " + Litres(capacity) + " L";
    }

    internal static string N0(float v) => v.ToString("n0", CultureInfo.CurrentCulture);

    internal static string Litres(float v) => v.ToString("n1", CultureInfo.CurrentCulture);
}
