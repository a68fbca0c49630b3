using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The job result window shown after a delivery is paid: the job's pay, the shares of cargo
/// arrived and lost with their money, the total paid and the experience gained.
/// </summary>
public class CanvasJobDone : Component
{
    public GameObject? Window;
    public Text? txtExp;
    public Text? txtCost;
    public Text? txtLoadArrived;
    public Text? txtLoadArrived_Amount;
    public Text? txtLoadLost;
    public Text? txtLoadLost_Amount;
    public Text? txtLoadTotal;
    public Button? btnMainMenu;
    public Button? btnContinue;

    protected override void Start()
    {
        btnContinue?.OnClick.AddListener(HideWindow);
        // "Menu Utama" after a delivery leaves for the menu the way the pause window does.
        btnMainMenu?.OnClick.AddListener(GotoMainMenu);
    }

    private void GotoMainMenu()
    {
        HideWindow();
        Pool.LiveGameManager?.GotoMainMenu();
    }

    /// <summary>Fills the labels. Shares are fractions of the whole cargo; money and experience as paid.</summary>
    public void SetData(float cost, float loadArived, float loadArived_amount, float loadLost, float loadLost_Amount, float exp)
    {
        Set(txtCost, N0(cost));
        Set(txtLoadArrived, N0(loadArived * 100f) + "%");
        Set(txtLoadLost, N0(loadLost * 100f) + "%");
        Set(txtLoadArrived_Amount, N0(loadArived_amount));
        Set(txtLoadLost_Amount, "-" + N0(loadLost_Amount));
        // Experience is shown rounded up: any fraction earned counts as a whole point.
        Set(txtExp, N0(MathF.Ceiling(exp)));
        Set(txtLoadTotal, N0(loadArived_amount));
    }

    public void ShowWindow()
    {
        if (Window is null) return;
        if (!Window.ActiveSelf) UiSound.Play(SoundClips.ResultTune);
        Window.SetActive(true);
    }

    public void HideWindow() => Window?.SetActive(false);

    internal static string N0(float v) => v.ToString("n0", CultureInfo.CurrentCulture);

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
