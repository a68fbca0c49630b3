using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.UI;

namespace Sollum.Component;

/// <summary>
/// The one shared screen layer of the game: the full loading screen shown during scene changes
/// (with the real progress of the load under way), the small network indicator with its optional
/// touch blocker and time-out, and the one- or two-button popup. One instance lives for the whole
/// run (it survives scene changes); callers reach it through <see cref="Instance"/> and skip the
/// call when there is none. The loading screen, the indicator and the popup are independent.
/// The layout (<see cref="GlobalLoadingLayout"/>) wires the fields.
/// </summary>
public class GlobalLoading : Haulbay.Engine.Component, ILoadingOverlay
{
    private const string hide_net_loading_invoke = "HideNetLoadingInvoke";

    public GameObject loadingWindow = null!;
    public Text textLoadingMessage = null!;
    public GameObject popupWindow = null!;
    public Button btnPositive = null!;
    public Button btnNegative = null!;
    public Button btnNetral = null!;
    public Text txtTitlePopup = null!;
    public Text txtMessagePopup = null!;
    public GameObject loadingNetwork = null!;
    public GameObject loadingNetworkBlocker = null!;

    /// <summary>The loading screen's bar: its right anchor follows the progress (optional).</summary>
    public RectTransform? loadingProgressFill;

    /// <summary>The bar and percentage together, shown only once a scene load is under way (optional).</summary>
    public GameObject? loadingProgressGroup;

    /// <summary>The loading screen's percentage label (optional).</summary>
    public Text? txtLoadingProgress;

    /// <summary>Spinning rings of the loading screen and the network indicator (optional).</summary>
    public Image? loadingSpinner, networkSpinner;

    private float shownProgress;
    private int shownPercent = -1;

    /// <summary>The current overlay, or none. Set by the overlay itself when it is created.</summary>
    public static GlobalLoading? Instance { get; private set; }

    /// <summary>The progress the loading screen shows now, 0..1.</summary>
    public float ShownProgress => shownProgress;

    protected override void Awake()
    {
        Instance = this;
        LoadingOverlay.Current = this;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (LoadingOverlay.Current == this) LoadingOverlay.Current = null;
    }

    // ---- loading screen ----

    public void ShowLoading()
    {
        loadingWindow.SetActive(true);
        shownProgress = 0f;
        ShowProgress();
    }

    public void HideLoading()
    {
        Debug.Log("Loading is hidden...");
        loadingWindow.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (loadingSpinner != null && loadingSpinner.GameObject.ActiveInHierarchy) loadingSpinner.RingStart = (loadingSpinner.RingStart + 300f * dt) % 360f;
        if (networkSpinner != null && networkSpinner.GameObject.ActiveInHierarchy) networkSpinner.RingStart = (networkSpinner.RingStart + 300f * dt) % 360f;
        if (!loadingWindow.ActiveSelf) return;

        // The bar shows the scene load under way: it eases up towards the reported progress and
        // starts again from the left when the next load (the city after the gameplay scene) begins.
        var host = EngineHost.Current;
        float target = host is { IsLoadingScene: true } ? Math.Clamp(host.SceneLoadProgress, 0f, 1f) : (shownProgress > 0f ? 1f : 0f);
        if (target < shownProgress) shownProgress = target;
        else shownProgress = MathF.Min(target, shownProgress + MathF.Max(target - shownProgress, 0.02f) * MathF.Min(1f, dt * 12f));
        ShowProgress();
    }

    private void ShowProgress()
    {
        // While the screen waits for something other than a scene load (the login answer), only the spinner turns.
        bool loading = shownProgress > 0f || EngineHost.Current is { IsLoadingScene: true };
        if (loadingProgressGroup != null && loadingProgressGroup.ActiveSelf != loading) loadingProgressGroup.SetActive(loading);
        if (loadingProgressFill != null) loadingProgressFill.AnchorMax = new Vector2(shownProgress, 1f);
        int percent = (int)MathF.Round(shownProgress * 100f);
        if (txtLoadingProgress != null && percent != shownPercent)
        {
            shownPercent = percent;
            txtLoadingProgress.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }

    // ---- popups ----

    /// <summary>Two-button popup: each button runs its action (any may be none), then closes the popup.</summary>
    public void ShowPopup(string title, string message, Action? actionPositive, Action? actionNegative)
    {
        btnPositive.Transform.LocalScale = Vector3.One;
        btnNegative.Transform.LocalScale = Vector3.One;
        btnNetral.Transform.LocalScale = Vector3.Zero;
        Rewire(btnPositive, actionPositive);
        Rewire(btnNegative, actionNegative);
        ShowPopup(title, message);
    }

    /// <summary>One-button popup: the neutral button runs its action (may be none), then closes the popup.</summary>
    public void ShowPopup(string title, string message, Action? actionNetral)
    {
        btnPositive.Transform.LocalScale = Vector3.Zero;
        btnNegative.Transform.LocalScale = Vector3.Zero;
        btnNetral.Transform.LocalScale = Vector3.One;
        Rewire(btnNetral, actionNetral);
        ShowPopup(title, message);
    }

    private void Rewire(Button button, Action? action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            // The caller's action first, then the popup closes, even if the action failed.
            try { action?.Invoke(); }
            finally { HidePopup(); }
        });
    }

    private void ShowPopup(string title, string message)
    {
        txtTitlePopup.Value = title ?? "";
        txtMessagePopup.Value = message ?? "";
        popupWindow.SetActive(true);
    }

    private void HidePopup() => popupWindow.SetActive(false);

    // ---- network indicator ----

    /// <summary>Shows the indicator (and the touch blocker) until <see cref="HideNetLoading"/> or, at the latest, <paramref name="timeout"/> seconds of game time.</summary>
    public void ShowNetLoading(string title, bool useBlocker, float timeout)
    {
        Invoke(hide_net_loading_invoke, timeout);
        loadingNetwork.SetActive(true);
        if (useBlocker) loadingNetworkBlocker.SetActive(true);
    }

    public void HideNetLoading()
    {
        loadingNetwork.SetActive(false);
        loadingNetworkBlocker.SetActive(false);
        CancelInvoke(hide_net_loading_invoke);
    }

    private void HideNetLoadingInvoke() => HideNetLoading();
}
