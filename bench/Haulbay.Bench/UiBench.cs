using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulbay.Engine.Testing;
using Haulbay.Engine.Tweening;
using Haulbay.Engine.UI;
using Sollum.Component;

namespace Haulbay.Bench;

/// <summary>
/// A menu-sized UI (a job board window with 30 rows in a scroll list, a HUD with a dozen buttons,
/// a slider, the loading overlay) laid out, hit-tested and drawn every frame, with the mouse
/// hovering and a panel tween running: time and managed bytes per frame, beside the same host
/// stepping frames with no UI at all. Steady frames should allocate nothing.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public string Description => "UI layout + events + draw list per frame vs an empty frame (time, bytes allocated)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        using var host = TestHost.Start(deviceId: "bench-device");
        host.Input.ScreenSize = new Vector2(1920, 1080);

        var empty = Measure(host, frames);

        var hud = UiFactory.Canvas("hud", 0);
        for (int i = 0; i < 12; i++)
        {
            var b = UiFactory.RoundButton(hud.Transform, "B" + i, 90);
            b.RectTransform.Place(new Vector2(1, 0), new Vector2(90, 90), new Vector2(-60 - (i % 4) * 100, 60 + (i / 4) * 100));
        }
        var gear = UiFactory.Slider(hud.Transform, -1, 1, 0, wholeNumbers: true);
        gear.RectTransform.Place(new Vector2(0, 0), new Vector2(300, 40), new Vector2(40, 40));
        var speed = UiFactory.Label(hud.Transform, "0", 48);
        speed.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(0, 20));
        var menu = UiFactory.Canvas("menu", 10);
        var window = UiFactory.Window(menu.Transform, "JobBoard", new Vector2(1000, 600), "Pekerjaan");
        var list = UiFactory.ScrollList(window.Body!.Transform);
        for (int i = 0; i < 30; i++)
        {
            var row = UiFactory.Panel(list.Content!.Transform, "Row" + i, UiStyle.PanelRaised);
            row.RectTransform.SizeDelta = new Vector2(0, UiStyle.RowHeight);
            var name = UiFactory.Label(row.Transform, "Antar semen ke gudang " + i, UiStyle.FontBody);
            name.RectTransform.Stretch(20, 40, 300, 10);
            var take = UiFactory.Button(row.Transform, "Ambil");
            take.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(200, 60), new Vector2(-20, 0));
        }
        GlobalLoadingLayout.Build();
        host.StepFrames(30);
        host.Input.MousePosition = new Vector2(960, 540);
        var side = UiFactory.Node(hud.Transform, "side");

        // Warm up past the JIT's tiering, then measure with a tween sliding a panel back and forth.
        Measure(host, 3000);
        side.DOLocalMoveX(-300, 1000f);
        var ui = Measure(host, frames);

        int commands = UiServices.DrawList.Count;
        Console.WriteLine($"{frames} frames at 1920×1080, {commands} draw commands per frame");
        Console.WriteLine($"{"frame",-28} {"µs/frame",10} {"bytes/frame",12} {"time ×",8}");
        Row("empty host (baseline)", empty, empty);
        Row("with UI", ui, empty);
        if (ui.BytesPerFrame > 0.5)
        {
            Console.Error.WriteLine("steady UI frames allocate");
            return 1;
        }
        return 0;
    }

    private readonly record struct Figures(double MicrosPerFrame, double BytesPerFrame);

    private static Figures Measure(TestHost host, int frames)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.StepFrame();
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Figures(sw.Elapsed.TotalMicroseconds / frames, (double)alloc / frames);
    }

    private static void Row(string label, Figures f, Figures baseline) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-28} {f.MicrosPerFrame,10:F1} {f.BytesPerFrame,12:F1} {f.MicrosPerFrame / baseline.MicrosPerFrame,8:F2}"));
}
