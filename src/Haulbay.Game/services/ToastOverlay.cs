using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.UI;

namespace Sollum.MyHelper;

/// <summary>
/// Shows the toast messages over the game (there is no Android system here): the newest message,
/// in a dark pill at the bottom centre, fading in and out over its seconds of real time, so a
/// paused game still shows it. A newer message replaces the one showing.
/// </summary>
public sealed class ToastOverlay : Haulbay.Engine.Component
{
    private const float fade_in = 0.2f, fade_out = 0.35f, max_width = 960f, pad = 28f;

    public CanvasGroup group = null!;
    public Image pill = null!;
    public Text label = null!;

    private ToastMessage? current;
    private EngineHost? host;

    /// <summary>The message showing now, or none.</summary>
    public ToastMessage? Current => current;

    /// <summary>Builds the toast layer under a canvas.</summary>
    public static ToastOverlay BuildInto(Transform canvas)
    {
        var root = UiFactory.Node(canvas, "ToastLayer");
        var overlay = root.GameObject.AddComponent<ToastOverlay>();
        var pill = UiFactory.Panel(root.Transform, "Pill", UiStyle.Panel.WithAlpha(0.94f), 26);
        pill.RaycastTarget = false; // a toast never swallows a tap
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 56), new Vector2(0, 48), new Vector2(0.5f, 0f));
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var label = UiFactory.Label(pill.Transform, "", UiStyle.FontBody, TextAlign.Center, UiStyle.TextPrimary, "Text");
        label.RectTransform.Stretch(pad * 0.5f, 6, pad * 0.5f, 6);
        label.BestFit = true;
        label.MinSize = 14;
        label.MaxSize = UiStyle.FontBody;
        overlay.group = group;
        overlay.pill = pill;
        overlay.label = label;
        pill.GameObject.SetActive(false);
        return overlay;
    }

    protected override void OnEnable()
    {
        host = EngineHost.Current;
        Toast.Shown += OnShown;
        // A message shown before this layer existed (during a scene build) still gets its moment.
        if (host is { Toasts.Count: > 0 } h && current == null)
        {
            var last = h.Toasts[^1];
            if (Time.UnscaledTime - last.ShownAt < last.Seconds) OnShown(last);
        }
    }

    protected override void OnDisable() => Toast.Shown -= OnShown;

    protected override void OnDestroy() => Toast.Shown -= OnShown;

    private void OnShown(ToastMessage message)
    {
        if (!IsAlive || host != EngineHost.Current) { Toast.Shown -= OnShown; return; }
        current = message;
        label.Value = message.Text;
        var size = UiServices.Measurer.Measure(message.Text, UiStyle.FontBody);
        bool twoLines = size.X + pad > max_width;
        label.Wrap = twoLines;
        pill.RectTransform.SizeDelta = new Vector2(MathF.Min(max_width, MathF.Max(160f, size.X + pad * 2)), twoLines ? 96f : 56f);
        group.Alpha = 0f;
        pill.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (current == null) return;
        float age = Time.UnscaledTime - current.ShownAt;
        float seconds = MathF.Max(fade_in + fade_out, current.Seconds);
        if (age >= seconds)
        {
            current = null;
            pill.GameObject.SetActive(false);
            return;
        }
        group.Alpha = age < fade_in ? age / fade_in : age > seconds - fade_out ? (seconds - age) / fade_out : 1f;
    }
}
