/*
 * Checks that Clog and AndroidTools pass their text on to the test host, which keeps log lines and
 * toasts for reading back.
 */
using Haulbay.Engine;
using Haulbay.Game.Tests.Support;
using Sollum.MyHelper;

namespace Haulbay.Game.Tests.Services;

public class LogAndToastTests : IDisposable
{
    private readonly GameDataHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Clog_Log_WritesTheObjectsTextAsInformation()
    {
        Clog.Log(42);
        // A null object is logged as the word "Null" instead of throwing.
        Clog.Log(null);
        Clog.LogError("Loads is thrown");

        var lines = host.Host.Log;
        Assert.Contains(new LogLine(LogLevel.Info, "42"), lines);
        Assert.Contains(new LogLine(LogLevel.Info, "Null"), lines);
        Assert.Contains(new LogLine(LogLevel.Error, "Loads is thrown"), lines);
    }

    [Fact]
    public void ShowAndroidToast_ShowsTheMessageInTheGame()
    {
        AndroidTools.ShowAndroidToast("Tidak cukup uang.");

        // Single also fails on a second toast, so one call must give one message.
        Assert.Equal("Tidak cukup uang.", Assert.Single(host.Host.Host.Toasts).Text);
    }
}
