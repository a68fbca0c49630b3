using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The settings window: graphics quality, render distance, the on-screen control layout, the
/// sizes of the gas, brake and steering controls, the sound volume, and the driving keys. Edits live here until OK stores them all
/// (there is no cancel). The run's quality (a level given on the command line, else the stored one)
/// is applied as soon as the menu opens.
/// </summary>
public class CanvasSetting : Component
{
    public GameObject windowMain = null!;
    public GameObject windowSize = null!;
    public Button btnSetting = null!;
    public Slider sliderQuality = null!;
    public Slider sliderRender = null!;
    /// <summary>The sound volume (percent) and its value label; the player hears a change at once, OK stores it.</summary>
    public Slider? sliderSound;
    public Text? textSound;
    public int sound = 80;
    public Slider sliderSize_Gas = null!;
    public Slider sliderSize_Brake = null!;
    public Slider sliderSize_Handling = null!;
    public Button btnType1 = null!;
    public Button btnType2 = null!;
    public Button btnType3 = null!;
    public Button btnControlSize = null!;
    public Button btnOk = null!;
    public Button btnControlSizeOk = null!;
    /// <summary>The driving keys sub-window and the button that opens it.</summary>
    public CanvasKeyBindings? keysWindow;
    public Button? btnKeys;
    public Color cSel = UiStyle.Accent;
    public Color cUnsel = UiStyle.Secondary;

    private readonly Account account = new(Config.File.User, Config.File.Inventory);
    public InputSetting inputSetting = new();
    public int quality;
    public int render;

    /// <summary>The driving keys being edited; stored with the rest by OK.</summary>
    public DriveBindings keyBindings = DriveBindings.Defaults();

    /// <summary>Raised after any edited value changed (the window's value labels follow it).</summary>
    public event Action? Edited;

    protected override void Awake()
    {
        InitUI();
        InitData();
    }

    /// <summary>Closes the size sub-window, else the settings window (storing, as OK does); false when neither is open.</summary>
    public bool CloseTopWindow()
    {
        if (keysWindow != null && keysWindow.CloseTop()) return true;
        if (windowSize.ActiveSelf)
        {
            HideSizeSetting();
            return true;
        }
        if (windowMain.ActiveSelf)
        {
            StoreAndClose();
            return true;
        }
        return false;
    }

    private void InitUI()
    {
        btnSetting.OnClick.AddListener(Show);
        btnControlSize.OnClick.AddListener(ShowSizeSetting);
        btnControlSizeOk.OnClick.AddListener(HideSizeSetting);
        btnKeys?.OnClick.AddListener(() => keysWindow?.Show());
        btnType1.OnClick.AddListener(() => ChooseType(btnType1, 1));
        btnType2.OnClick.AddListener(() => ChooseType(btnType2, 2));
        btnType3.OnClick.AddListener(() => ChooseType(btnType3, 3));
        btnOk.OnClick.AddListener(StoreAndClose);
        sliderQuality.OnValueChanged.AddListener(v => { quality = (int)v; Edited?.Invoke(); });
        sliderRender.OnValueChanged.AddListener(v => { render = (int)v; Edited?.Invoke(); });
        sliderSound?.OnValueChanged.AddListener(v => { SetSound((int)v); Edited?.Invoke(); });
        sliderSize_Gas.OnValueChanged.AddListener(v => { inputSetting.Gas_Size = v; Edited?.Invoke(); });
        sliderSize_Brake.OnValueChanged.AddListener(v => { inputSetting.Brake_Size = v; Edited?.Invoke(); });
        sliderSize_Handling.OnValueChanged.AddListener(v => { inputSetting.Steer_Size = v; Edited?.Invoke(); });
    }

    private void InitData()
    {
        inputSetting = account.LoadInputSetting("-");
        UnselectAll();
        var chosen = ButtonFor(inputSetting.Type);
        if (chosen is not null) Paint(chosen, cSel);
        quality = Pref.Quality;
        render = Pref.Setting_Render;
        keyBindings = DriveBindings.Load();
        sound = Pref.Setting_Sound;
        if (sliderSound != null) sliderSound.Value = sound;
        SetSound(sliderSound != null ? (int)sliderSound.Value : sound);
        // The change handlers are wired, so a stored value outside a slider's range comes back
        // as the slider's bound.
        sliderQuality.Value = quality;
        sliderRender.Value = render;
        sliderSize_Gas.Value = inputSetting.Gas_Size;
        sliderSize_Brake.Value = inputSetting.Brake_Size;
        sliderSize_Handling.Value = inputSetting.Steer_Size;
        // A slider already standing at the bound a stored value clamps to raises no change, so
        // take the shown values back: what OK stores is always what the window shows.
        quality = (int)sliderQuality.Value;
        render = (int)sliderRender.Value;
        inputSetting.Gas_Size = sliderSize_Gas.Value;
        inputSetting.Brake_Size = sliderSize_Brake.Value;
        inputSetting.Steer_Size = sliderSize_Handling.Value;
        QualitySettings.SetQualityLevel(quality);
        Edited?.Invoke();
    }

    private void SetSound(int percent)
    {
        sound = Math.Clamp(percent, 0, 100);
        AudioVolume.Sound = sound / 100f;
        if (textSound != null) textSound.Value = sound.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    private void ChooseType(Button button, int type)
    {
        UnselectAll();
        inputSetting.Type = type;
        Paint(button, cSel);
        Edited?.Invoke();
    }

    private void UnselectAll()
    {
        Paint(btnType1, cUnsel);
        Paint(btnType2, cUnsel);
        Paint(btnType3, cUnsel);
    }

    private Button? ButtonFor(int type) => type switch
    {
        1 => btnType1,
        2 => btnType2,
        3 => btnType3,
        _ => null,
    };

    private static void Paint(Button button, Color color)
    {
        var image = button.TargetGraphic as Image ?? button.GetComponent<Image>();
        if (image is not null) image.Color = color;
    }

    private void StoreAndClose()
    {
        // A level given for this run is not the player's choice: it is stored only once the player
        // picks another one here, and from then on that choice holds.
        if (Pref.QualityOverride is not int runLevel || runLevel != quality)
        {
            Pref.Setting_Quality = quality;
            Pref.QualityOverride = null;
        }
        Pref.Setting_Render = render;
        Pref.Setting_Sound = sound;
        account.SaveInputSetting(inputSetting);
        keyBindings.Save();
        Hide();
        QualitySettings.SetQualityLevel(quality);
    }

    private void Show() => windowMain.SetActive(true);

    private void Hide() => windowMain.SetActive(false);

    private void ShowSizeSetting() => windowSize.SetActive(true);

    private void HideSizeSetting() => windowSize.SetActive(false);
}
