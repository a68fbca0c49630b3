/*
 * Feeds InterstitialBackstop elapsed time through Tick to check when it expires.
 */
namespace Haulbay.Ads.Tests;

public sealed class BackstopTests
{
    [Fact]
    public void Backstop_NeverOpened_ExpiresOnceAfterOpenTimeout()
    {
        var b = new InterstitialBackstop(openTimeout: 2f, closeTimeout: 10f);
        b.Arm();
        Assert.False(b.Tick(1.9f));
        // 1.9 + 0.2 = 2.1 passes the open timeout of 2.
        Assert.True(b.Tick(0.2f));
        Assert.False(b.Tick(100f)); // once only
        Assert.False(b.IsArmed);
    }

    [Fact]
    public void Backstop_Opened_WaitsTheCloseTimeoutFromOpening()
    {
        var b = new InterstitialBackstop(openTimeout: 2f, closeTimeout: 10f);
        b.Arm();
        b.Tick(1.5f);
        b.Opened();
        // Opening restarts the count: had the earlier 1.5 been kept, 11.4 would already have
        // passed 10.
        Assert.False(b.Tick(9.9f));
        Assert.True(b.Tick(0.2f));
    }

    [Fact]
    public void Backstop_Disarmed_NeverExpires()
    {
        var b = new InterstitialBackstop(openTimeout: 1f, closeTimeout: 1f);
        b.Arm();
        b.Disarm();
        Assert.False(b.Tick(50f));
    }
}
