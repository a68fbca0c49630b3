using System.Globalization;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>The result window's figures, in a number format with "," grouping.</summary>
public class CanvasJobDoneTests
{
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
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var t = TestHost.Start();
        var go = new GameObject("w");
        var w = go.AddComponent<CanvasJobDone>();
        Text L() => go.AddComponent<Text>();
        w.txtCost = L(); w.txtLoadArrived = L(); w.txtLoadArrived_Amount = L(); w.txtLoadLost = L();
        w.txtLoadLost_Amount = L(); w.txtExp = L(); w.txtLoadTotal = L();

        w.SetData(cost, arrived, arrivedAmount, lost, lostAmount, exp);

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
        w.btnContinue!.OnClick.Invoke();
        Assert.False(w.Window.ActiveSelf);
    }
}
