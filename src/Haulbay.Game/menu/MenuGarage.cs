using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Trucks;
using Sollum.MyHelper;

/// <summary>
/// The garage window of the main menu: browses the catalog's trucks one display model at a
/// time on the turntable, buys the focused truck with money, and selects an owned truck for
/// driving. The selection lives in <see cref="Pool.CurrentCarID"/> and the stored preference;
/// after a purchase <see cref="OnUserDataUpdated"/> lets the menu refresh its money.
/// </summary>
public class MenuGarage : Component
{
    public delegate void onUserDataUpdated();

    /// <summary>Raised after a completed purchase, and after a refused one that found the money changed.</summary>
    public static event onUserDataUpdated? OnUserDataUpdated;

    public const string NotEnoughMoney = "Tidak cukup uang.";

    /// <summary>Shown when the purchase could not be written: nothing was taken, nothing granted.</summary>
    public const string NotSaved = "Pembelian dibatalkan: penyimpanan gagal.";

    /// <summary>Where the display model of a truck is put before it is first focused.</summary>
    public static readonly Vector3 ParkedPosition = new(200f, 0f, 200f);

    private static readonly Vector3 Shown = new(1f, 1f, 1f);

    /// <summary>The focused truck stands at this point's position and rotation.</summary>
    public Transform CarPlace = null!;
    public Button btnNext = null!;
    public Button btnPrev = null!;
    public Button btnBuy = null!;
    public Button btnSelect = null!;
    public Text txtBuyPrice = null!;

    /// <summary>The marker of the selected truck.</summary>
    public GameObject txtSelected = null!;

    /// <summary>Closes the window (the back key does the same); may be absent.</summary>
    public Button? btnClose;

    /// <summary>The focused truck's name, its figures and the player's money; each may be absent.</summary>
    public Text? txtName;
    public Text? txtSpecs;
    public Text? txtMoney;

    /// <summary>
    /// The paint row, shown for an owned truck: one swatch per paint (index 0 the factory paint),
    /// the previewed paint's name, and the button that buys the previewed paint. Each may be absent.
    /// </summary>
    public GameObject? paintRow;
    public readonly List<Button> paintSwatches = [];
    public Text? txtPaintName;
    public Button? btnPaint;
    public Text? txtPaintPrice;

    /// <summary>Films the turntable for the window's stage; on only while the window is open.</summary>
    public Camera? stageCamera;

    /// <summary>Films the truck at the car place for the menu's backdrop; on only while the window is closed.</summary>
    public Camera? menuCamera;

    /// <summary>The layer of the display models, which the menu's camera films alone.</summary>
    public const int DisplayLayer = 29;

    private int currentID = 1;

    // The paint shown on the focused truck while the player picks one (-1: its own paint).
    private int previewPaint = -1;

    /// <summary>The paint the focused truck shows: the one being tried, else its own.</summary>
    public int ShownPaint => previewPaint >= 0 ? previewPaint : TruckPaint.ChosenIndex(currentID);

    /// <summary>One display model per catalog truck, by truck id.</summary>
    public readonly Dictionary<int, GameObject> CarObject = [];

    private Finance finance = null!;
    private Account account = null!;

    /// <summary>The id of the focused truck.</summary>
    public int CurrentID => currentID;

    /// <summary>The truck the gameplay will spawn: the selected one, or the first when the catalog lacks it.</summary>
    private static int SelectedID => DataCache.Car.ContainsKey(Pool.CurrentCarID) ? Pool.CurrentCarID : 1;

    protected override void OnEnable()
    {
        if (stageCamera is not null) stageCamera.Enabled = true;
        if (menuCamera is not null) menuCamera.Enabled = false;
        // The money may have changed since the garage was last open (a gift, a delivery).
        if (CarObject.Count > 0) CheckButtonToShow();
    }

    protected override void OnDisable()
    {
        // A paint only tried on goes back when the window closes: the menu shows the truck as it is.
        EndPreview();
        if (stageCamera is not null) stageCamera.Enabled = false;
        if (menuCamera is not null) menuCamera.Enabled = true;
    }

    protected override void Start()
    {
        account = new Account(Config.File.User, Config.File.Inventory);
        finance = new Finance(account);
        InitUI();
        // A stored selection the catalog does not know stands for the first truck, which is what
        // the gameplay scene spawns then.
        currentID = SelectedID;
        foreach (var (id, car) in DataCache.Car)
        {
            var model = car.PrefabObjectTemplate?.Instantiate(ParkedPosition, Quaternion.Identity);
            if (model is null)
            {
                Clog.LogError("No display model for truck " + id);
                continue;
            }
            SetLayer(model.Transform, DisplayLayer);
            model.SetActive(false);
            CarObject[id] = model;
        }
        FocusCar(currentID);
        GameObject.SetActive(false);
    }

    private void InitUI()
    {
        btnNext.OnClick.AddListener(NextCar);
        btnPrev.OnClick.AddListener(PrevCar);
        btnBuy.OnClick.AddListener(DoBuy);
        btnSelect.OnClick.AddListener(ApplyCar);
        btnClose?.OnClick.AddListener(Close);
        btnPaint?.OnClick.AddListener(DoPaint);
        for (int i = 0; i < paintSwatches.Count; i++)
        {
            int paint = i;
            paintSwatches[i].OnClick.AddListener(() => PickPaint(paint));
        }
    }

    /// <summary>Closes the window; the focused model stays on the turntable.</summary>
    public void Close() => GameObject.SetActive(false);

    private void FocusCar(int id)
    {
        foreach (var model in CarObject.Values) model.SetActive(false);
        if (CarObject.TryGetValue(id, out var focused))
        {
            focused.SetActive(true);
            focused.Transform.SetPositionAndRotation(CarPlace.Position, CarPlace.Rotation);
        }
        CheckButtonToShow();
    }

    private void CheckButtonToShow()
    {
        var car = DataCache.Car[currentID];
        Scale(txtSelected, false);
        txtBuyPrice.Value = "Beli (" + car.PriceMoney.ToString("n0", CultureInfo.CurrentCulture) + ")";
        Scale(btnPrev.GameObject, currentID >= 2);
        Scale(btnNext.GameObject, currentID < Config.App.AvailableCar);
        var user = Pool.User;
        if (user is null)
        {
            // No profile (the start-up scene is on its way): nothing to buy or select.
            Scale(btnBuy.GameObject, false);
            Scale(btnSelect.GameObject, false);
        }
        else if (Owned(user, car))
        {
            Scale(btnBuy.GameObject, false);
            bool selected = currentID == SelectedID;
            Scale(txtSelected, selected);
            Scale(btnSelect.GameObject, !selected);
        }
        else
        {
            Scale(btnSelect.GameObject, false);
            Scale(btnBuy.GameObject, true);
        }
        ShowDetails(car, user);
        ShowPaint(user is not null && Owned(user, car));
    }

    // The paint row: its swatches in the focused truck's colours, the shown one raised, and the
    // buy button only when the shown paint is not the truck's own.
    private void ShowPaint(bool owned)
    {
        if (paintRow is null) return;
        Scale(paintRow, owned);
        int shown = ShownPaint, own = TruckPaint.ChosenIndex(currentID);
        for (int i = 0; i < paintSwatches.Count; i++)
        {
            var swatch = paintSwatches[i];
            if (swatch.Transform.Find("Chip")?.GameObject.GetComponent<Image>() is { } chip) chip.Color = TruckPaint.ColorOf(currentID, i);
            swatch.Transform.LocalScale = i == shown ? new Vector3(1.2f, 1.2f, 1f) : Shown;
        }
        if (txtPaintName is not null) txtPaintName.Value = TruckPaint.NameOf(shown) + (shown == own ? " (terpasang)" : "");
        if (btnPaint is not null) Scale(btnPaint.GameObject, owned && shown != own);
        if (txtPaintPrice is not null) txtPaintPrice.Value = "Cat (" + TruckPaint.Price.ToString("n0", CultureInfo.CurrentCulture) + ")";
    }

    /// <summary>Tries a paint on the focused truck, for free; buying it is <see cref="DoPaint"/>.</summary>
    private void PickPaint(int paint)
    {
        if (paint < 0 || paint >= TruckPaint.Count || Pool.User is not { } user || !Owned(user, DataCache.Car[currentID])) return;
        previewPaint = paint == TruckPaint.ChosenIndex(currentID) ? -1 : paint;
        ShowModelPaint();
        CheckButtonToShow();
    }

    // Gives the focused model the paint it should show now.
    private void ShowModelPaint()
    {
        if (CarObject.TryGetValue(currentID, out var model) && model.GetComponent<TruckRig>() is { } rig)
            TruckModel.Repaint(rig, TruckPaint.ColorOf(currentID, ShownPaint));
    }

    // Puts the focused truck back in its own paint if another was being tried.
    private void EndPreview()
    {
        if (previewPaint < 0) return;
        previewPaint = -1;
        ShowModelPaint();
    }

    /// <summary>Buys the paint being tried for the focused truck: the price comes off the saved profile, then the paint is stored.</summary>
    private void DoPaint()
    {
        var user = Pool.User;
        if (user is null || previewPaint < 0 || !Owned(user, DataCache.Car[currentID])) return;
        if (user.Money < TruckPaint.Price)
        {
            AndroidTools.ShowAndroidToast(NotEnoughMoney);
            return;
        }
        if (!finance.TryBuy(TruckPaint.Price, null, out var stored))
        {
            AndroidTools.ShowAndroidToast(stored is not null && stored.Money >= TruckPaint.Price ? NotSaved : NotEnoughMoney);
            if (stored is not null)
            {
                Pool.User = stored;
                OnUserDataUpdated?.Invoke();
            }
            CheckButtonToShow();
            return;
        }
        Pool.User = stored!;
        Pref.SetTruckPaint(currentID, previewPaint);
        previewPaint = -1;
        UiSound.Play(SoundClips.PurchaseTune);
        CheckButtonToShow();
        OnUserDataUpdated?.Invoke();
    }

    private void NextCar()
    {
        if (currentID + 1 > Config.App.AvailableCar) return;
        EndPreview();
        currentID++;
        FocusCar(currentID);
        CheckButtonToShow();
    }

    private void PrevCar()
    {
        if (currentID - 1 < 1) return;
        EndPreview();
        currentID--;
        FocusCar(currentID);
        CheckButtonToShow();
    }

    private void ApplyCar()
    {
        Pool.CurrentCarID = currentID;
        Pref.CurrentCarID = currentID;
        FocusCar(currentID);
    }

    private void DoBuy()
    {
        var car = DataCache.Car[currentID];
        var user = Pool.User;
        if (user is null) return;
        if (user.Money < car.PriceMoney)
        {
            AndroidTools.ShowAndroidToast(NotEnoughMoney);
            return;
        }
        // The saved profile pays, not the copy on screen: a truck is granted only when the
        // wallet really took its price.
        // Price and truck go into the profile in one write: no money taken without the truck.
        if (!finance.TryBuy(car.PriceMoney, u => Grant(u, car), out var stored))
        {
            AndroidTools.ShowAndroidToast(stored is not null && stored.Money >= car.PriceMoney ? NotSaved : NotEnoughMoney);
            if (stored is not null)
            {
                Pool.User = stored;
                FocusCar(currentID);
                OnUserDataUpdated?.Invoke();
            }
            else FocusCar(currentID);
            return;
        }
        Pool.User = stored!;
        UiSound.Play(SoundClips.PurchaseTune);
        FocusCar(currentID);
        OnUserDataUpdated?.Invoke();
    }

    private static void Grant(User user, DataCar car)
    {
        user.Inventory ??= [];
        if (!user.Inventory.Contains(car.InventoryID)) user.Inventory.Add(car.InventoryID);
    }

    private static bool Owned(User user, DataCar car) => user.Inventory?.Contains(car.InventoryID) ?? false;

    private void ShowDetails(DataCar car, User? user)
    {
        if (txtName is not null) txtName.Value = car.Name ?? "";
        if (txtSpecs is not null)
            txtSpecs.Value = car.MaxSpeed.ToString("n0", CultureInfo.CurrentCulture) + " km/j   |   "
                + car.MaxTorque.ToString("n0", CultureInfo.CurrentCulture) + " Nm";
        if (txtMoney is not null) txtMoney.Value = (user?.Money ?? 0f).ToString("n0", CultureInfo.CurrentCulture);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static void Scale(GameObject go, bool shown) => go.Transform.LocalScale = shown ? Shown : Vector3.Zero;
}
