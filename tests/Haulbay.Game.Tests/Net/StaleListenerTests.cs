/*
 * Checks that a gift button left behind by a disposed host does not react when a later host in the
 * same process gets a gift error. Server's events are static, so a subscription could outlive the
 * host that made it.
 */
using Controller;
using Haulbay.Engine.Net;
using Haulbay.Engine.Testing;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Net;

public sealed class StaleListenerTests
{
    [Fact]
    public void GiftButton_FromAGameThatShutDown_SilentInTheNextOne()
    {
        var savedBase = Config.Uri.BaseAddress;
        using (var first = TestHost.Start())
        {
            // Placed and started, then the host goes away without tearing its scenes down.
            GiftManager.Create(UiFactory.Canvas("Menu").Transform);
            first.StepFrames(2);
        }
        using var second = TestHost.Start();
        int errors = 0;
        onGiftError counted = () => errors++;
        Server.OnGiftError += counted;
        try
        {
            // With no base address the redeem ends in the error event, which the wait below needs.
            Config.Uri.SetBaseAddress(null);
            new Server(11).RedeemGift("someone");
            Assert.True(NetPump.Until(second, () => errors > 0));
            // Gives a leftover listener two more frames to show a toast before the list is
            // checked.
            second.StepFrames(2);
        }
        finally
        {
            Server.OnGiftError -= counted;
            Config.Uri.SetBaseAddress(savedBase);
        }
        Assert.Empty(second.Host.Toasts);
        Assert.Equal(0, Http.InFlight);
    }
}
