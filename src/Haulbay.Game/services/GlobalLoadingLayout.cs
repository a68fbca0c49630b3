using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum.MyHelper;

namespace Sollum.Component;

/// <summary>
/// Builds the overlay object: a canvas above every screen with the loading screen, the network
/// touch blocker and indicator, and the popup (bottom to top), plus the toast layer above all.
/// Everything starts hidden. Build it once, in the first scene; it keeps itself across scene
/// changes.
/// </summary>
public static class GlobalLoadingLayout
{
    /// <summary>Sort order of the overlay's canvas; screens use lower ones.</summary>
    public const int SortOrder = 1000;

    /// <summary>Builds the overlay, or returns the one that already runs.</summary>
    public static GlobalLoading Build()
    {
        // Looked up in the running host's scenes: an instance left from an earlier host does not count.
        if (GameObject.FindObjectOfType<GlobalLoading>(true) is { IsAlive: true } running) return running;
        var host = Haulbay.Engine.Hosting.EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        return host.BuildDeferred(BuildTree);
    }

    private static GlobalLoading BuildTree()
    {
        var canvas = UiFactory.Canvas("GlobalLoading", SortOrder);
        var root = canvas.Transform;
        var gl = canvas.GameObject.AddComponent<GlobalLoading>();

        // Loading screen: opaque, with the game's name, a spinner, the bar and the percentage.
        var loading = UiFactory.Node(root, "LoadingWindow");
        loading.GameObject.AddComponent<UiWindow>();
        var bg = loading.GameObject.AddComponent<Image>();
        bg.Color = UiStyle.Panel;
        var name = UiFactory.Label(loading.Transform, Config.App.AppName, 56, TextAlign.Center, UiStyle.TextPrimary, "Title");
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 90), new Vector2(0, 120), new Vector2(0.5f, 0.5f));
        var spinner = UiFactory.Node(loading.Transform, "Spinner").Place(new Vector2(0.5f, 0.5f), new Vector2(72, 72), new Vector2(0, 10), new Vector2(0.5f, 0.5f));
        var ring = spinner.GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 8;
        ring.RingSweep = 270;
        ring.Color = UiStyle.Accent;
        var progress = UiFactory.Node(loading.Transform, "Progress");
        var track = UiFactory.Panel(progress.Transform, "ProgressTrack", UiStyle.Track, 10, border: false);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 20), new Vector2(0, -80), new Vector2(0.5f, 0.5f));
        var fill = UiFactory.Panel(track.Transform, "ProgressFill", UiStyle.Accent, 10, border: false);
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        var percent = UiFactory.Label(progress.Transform, "0%", UiStyle.FontSmall, TextAlign.Center, UiStyle.TextMuted, "Percent");
        percent.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 30), new Vector2(0, -115), new Vector2(0.5f, 0.5f));
        var message = UiFactory.Label(loading.Transform, "Memuat...", UiStyle.FontBody, TextAlign.Center, UiStyle.TextMuted, "Message");
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 40), new Vector2(0, -160), new Vector2(0.5f, 0.5f));

        // Network blocker: invisible, swallows touches and keeps the keyboard off what is below.
        var blocker = UiFactory.Blocker(root, "LoadingNetworkBlocker");
        blocker.GameObject.AddComponent<UiWindow>();

        // Network indicator: a small pill with a spinner at the top centre.
        var net = UiFactory.Panel(root, "LoadingNetwork", UiStyle.PanelRaised, 28);
        net.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(96, 56), new Vector2(0, -20), new Vector2(0.5f, 1f));
        var netSpin = UiFactory.Node(net.Transform, "Spinner").Place(new Vector2(0.5f, 0.5f), new Vector2(34, 34), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var netRing = netSpin.GameObject.AddComponent<Image>();
        netRing.Shape = ImageShape.Ring;
        netRing.RingThickness = 5;
        netRing.RingSweep = 270;
        netRing.Color = UiStyle.Accent;

        // Popup: title, message and the buttons of both forms.
        var popup = UiFactory.Window(root, "PopupWindow", new Vector2(680, 380));
        var body = popup.Body!.Transform;
        var title = UiFactory.Label(body, "", UiStyle.FontHeading, TextAlign.Center, UiStyle.TextPrimary, "Title");
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(0, 56);
        title.RectTransform.AnchoredPosition = Vector2.Zero;
        title.BestFit = true;
        title.Wrap = false;
        var text = UiFactory.Label(body, "", UiStyle.FontBody, TextAlign.Center, UiStyle.TextMuted, "Message");
        text.RectTransform.Stretch(0, 90, 0, 66);
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiStyle.FontBody;
        var yes = UiFactory.Button(body, "Ya", null, ButtonKind.Primary, "BtnPositive");
        yes.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240, UiStyle.ButtonHeight), new Vector2(-135, 0), new Vector2(0.5f, 0f));
        var no = UiFactory.Button(body, "Tidak", null, ButtonKind.Secondary, "BtnNegative");
        no.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240, UiStyle.ButtonHeight), new Vector2(135, 0), new Vector2(0.5f, 0f));
        var ok = UiFactory.Button(body, "OK", null, ButtonKind.Primary, "BtnNetral");
        ok.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240, UiStyle.ButtonHeight), Vector2.Zero, new Vector2(0.5f, 0f));

        // Toasts above everything, even popups.
        var toastCanvas = UiFactory.Canvas("Toast", SortOrder + 10);
        toastCanvas.Transform.SetParent(root, false);
        ToastOverlay.BuildInto(toastCanvas.Transform);

        gl.loadingWindow = loading.GameObject;
        gl.textLoadingMessage = message;
        gl.popupWindow = popup.GameObject;
        gl.btnPositive = yes;
        gl.btnNegative = no;
        gl.btnNetral = ok;
        gl.txtTitlePopup = title;
        gl.txtMessagePopup = text;
        gl.loadingNetwork = net.GameObject;
        gl.loadingNetworkBlocker = blocker.GameObject;
        gl.loadingProgressFill = fill.RectTransform;
        gl.txtLoadingProgress = percent;
        gl.loadingProgressGroup = progress.GameObject;
        gl.loadingSpinner = ring;
        gl.networkSpinner = netRing;

        loading.GameObject.SetActive(false);
        blocker.GameObject.SetActive(false);
        net.GameObject.SetActive(false);
        popup.GameObject.SetActive(false);
        return gl;
    }
}
