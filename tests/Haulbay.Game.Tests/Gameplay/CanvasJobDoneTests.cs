/*
 * Checks the job result window at two levels: the strings it makes from a job's figures, and how
 * the built window behaves and fits on screen. The figures test wires bare text labels to the
 * component by hand, so it needs no canvas. The others build the whole window under a canvas in a
 * fresh test host; the two that measure it set a screen size, step frames and force a layout
 * before reading any rectangle, as texts and sizes must have settled by then.
 */
using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The result window's figures, in a number format with "," grouping.</summary>
public class CanvasJobDoneTests
{
    /// <summary>
    /// No total is passed in: each row expects the total label to repeat the arrived amount, so
    /// 6050 (8000 × 0.75 plus 50) appears twice as "6,050". The lost amount carries its minus sign
    /// even at zero, hence "-0".
    /// </summary>
    [Theory]
    // Nothing lost: cost and total grouped, the bonus's fraction dropped.
    [InlineData(10000f, 1f, 10042.4f, 0f, 0f, 100.23f, "10,000", "100%", "10,042", "0%", "-0", "101", "10,042")]
    // A quarter lost of a job worth 8000.
    [InlineData(8000f, 0.75f, 6050f, 0.25f, 2000f, 75.23f, "8,000", "75%", "6,050", "25%", "-2,000", "76", "6,050")]
    // A whole experience gain stays as it is.
    [InlineData(500f, 1f, 510f, 0f, 0f, 50f, "500", "100%", "510", "0%", "-0", "50", "510")]
    // Any fraction of experience rounds up.
    [InlineData(500f, 1f, 510f, 0f, 0f, 50.01f, "500", "100%", "510", "0%", "-0", "51", "510")]
    public void SetData_Figures_ShownAsTheWindowPrintsThem(float cost, float arrived, float arrivedAmount, float lost, float lostAmount,
        float exp, string tCost, string tArrived, string tArrivedAmount, string tLost, string tLostAmount, string tExp, string tTotal)
    {
        // Pins the grouping sign, as a machine set to German would group with a dot and fail the
        // expected strings.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var t = TestHost.Start();
        var go = new GameObject("w");
        var w = go.AddComponent<CanvasJobDone>();
        // All seven labels can sit on one object because only their values are read, never their
        // layout.
        Text L() => go.AddComponent<Text>();
        w.txtCost = L(); w.txtLoadArrived = L(); w.txtLoadArrived_Amount = L(); w.txtLoadLost = L();
        w.txtLoadLost_Amount = L(); w.txtExp = L(); w.txtLoadTotal = L();

        w.SetData(cost, arrived, arrivedAmount, lost, lostAmount, exp);

        // Compared by position, so both lists must keep the same order.
        Assert.Equal(
            [tCost, tArrived, tArrivedAmount, tLost, tLostAmount, tExp, tTotal],
            [w.txtCost.Value, w.txtLoadArrived.Value, w.txtLoadArrived_Amount.Value, w.txtLoadLost.Value,
             w.txtLoadLost_Amount.Value, w.txtExp.Value, w.txtLoadTotal.Value]);
    }

    [Fact]
    public void ContinueButton_Clicked_HidesTheWindow()
    {
        using var t = TestHost.Start();
        var canvas = UiFactory.Canvas("c");
        var w = Haulbay.Game.Content.Gameplay.JobDoneWindow.Build(canvas.Transform);
        t.StepFrame();
        w.ShowWindow();
        Assert.True(w.Window!.ActiveInHierarchy);
        // Raises the click event directly, so this covers the button's wiring and not pointer
        // hits.
        w.btnContinue!.OnClick.Invoke();
        Assert.False(w.Window.ActiveSelf);
    }

    [Theory]
    // The reference size, 4:3 and full HD.
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Window_Shown_ButtonsApartInsideThePanelAndTextsFit(int width, int height)
    {
        using var t = TestHost.Start();
        var canvas = UiFactory.Canvas("Hud");
        var done = Haulbay.Game.Content.Gameplay.JobDoneWindow.Build(canvas.Transform);
        // The figures agree with each other: 12500 less the lost 2500 is 10000, plus 42 gives
        // 10042.
        done.SetData(12500f, 0.8f, 10042f, 0.2f, 2500f, 81.23f);
        done.Window!.SetActive(true);
        t.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        t.StepFrames(2);
        UiSystem.Current!.LayoutNow();

        var panel = done.Window.GetComponent<UiWindow>()!.Panel!.RectTransform.WindowRect;
        var a = done.btnMainMenu!.RectTransform.WindowRect;
        var b = done.btnContinue!.RectTransform.WindowRect;
        Assert.False(a.Overlaps(b), "the two buttons overlap");
        foreach (var r in new[] { a, b })
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, "a button leaves the panel");
        foreach (var text in done.Window.GetComponentsInChildren<Text>())
        {
            // Hidden or empty labels draw nothing, so they can neither collide nor overflow.
            if (!text.RectTransform.IsShown || text.ShownText.Length == 0) continue;
            // The figure rows stay above the buttons (the last row, the experience, included).
            if (text.GetComponentInParent<Button>() is null)
                foreach (var r in new[] { a, b })
                    Assert.False(text.RectTransform.WindowRect.Overlaps(r), $"'{text.ShownText}' {text.RectTransform.WindowRect} runs into a button {r} at {width}x{height}");
            // Font size is in canvas units and the rectangle in window pixels: at 1.5 pixels per
            // unit, size 20 is measured as 30. The check below allows one pixel of slack.
            float px = text.ShownFontSize * text.RectTransform.PixelsPerUnit.Y;
            Assert.True(UiServices.Measurer.Measure(text.ShownText, px).X <= text.RectTransform.WindowRect.Width + 1f, $"'{text.ShownText}' does not fit");
        }
    }

    [Fact]
    public void NextJobRow_EveryJobOfTheCatalog_NameAndDetailFitTheirLines()
    {
        using var t = TestHost.Start();
        DataCache.Init();
        var canvas = UiFactory.Canvas("Hud");
        var done = Haulbay.Game.Content.Gameplay.JobDoneWindow.Build(canvas.Transform);
        done.Window!.SetActive(true);
        t.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var row = done.nextJobRows[0];
        row.Root!.SetActive(true);
        // Collects misfits instead of stopping at the first, so one run names every job text that
        // needs attention.
        var bad = new List<string>();
        foreach (var job in DataCache.AllJob.Values)
        {
            row.txtName!.Value = job.JobName!;
            // The farthest a start place can be: across the whole city.
            row.txtDetail!.Value = CanvasJobDone.NextJobDetail(job, 3456.7f);
            // The same row is reused for each job, so it must be laid out again before its wrapped
            // text is read.
            t.StepFrames(1);
            UiSystem.Current!.LayoutNow();
            foreach (var text in new[] { row.txtName, row.txtDetail })
            {
                var rect = text.RectTransform.WindowRect;
                float px = text.ShownFontSize * text.RectTransform.PixelsPerUnit.Y;
                var lines = text.ShownText.Split('\n');
                foreach (var line in lines)
                    if (UiServices.Measurer.Measure(line, px).X > rect.Width + 1f) bad.Add($"'{line}' is too wide");
                // Wrapped onto more lines than the box holds, it would run into the row below.
                float lineHeight = UiServices.Measurer.Measure("Ag", px).Y;
                // Two lines of 20 pixels need 40, so a box of 39 still passes and one of 38 does
                // not.
                if (lines.Length * lineHeight > rect.Height + 1f) bad.Add($"'{text.ShownText}' takes {lines.Length} lines");
            }
        }
        Assert.Empty(bad);
    }
}
