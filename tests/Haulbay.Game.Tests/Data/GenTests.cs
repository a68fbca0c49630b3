/*
 * Checks the values Gen produces for a new player: random names and tags, the current time, and
 * the player id. The random ones are drawn many times and tested against their pattern and range.
 * The id tests create a GameDataHost with a chosen device id first, because Gen takes the id from
 * the running platform.
 */
using Sollum;

namespace Haulbay.Game.Tests.Data;

public class GenTests
{
    [Fact]
    public void GetNewUsername_ManyDraws_AreUAndFiveDigitsInRange()
    {
        for (int i = 0; i < 5000; i++)
        {
            string name = Gen.GetNewUsername();
            Assert.Matches("^u[0-9]{5}$", name);
            int n = int.Parse(name[1..], System.Globalization.CultureInfo.InvariantCulture);
            // Both ends are inclusive, so 99998 is accepted and 99999 would fail.
            Assert.InRange(n, 10000, 99998);
        }
    }

    [Fact]
    public void GetNewTag_ManyDraws_AreFourDigitsZeroToEight()
    {
        var seen = new HashSet<char>();
        for (int i = 0; i < 2000; i++)
        {
            string tag = Gen.GetNewTag();
            Assert.Matches("^[0-8]{4}$", tag);
            seen.UnionWith(tag);
        }
        // 2000 tags give 8000 digits, so with an even draw a missing digit among 0 to 8 is
        // practically impossible.
        Assert.Equal(9, seen.Count);
    }

    [Fact]
    public void GetTime_IsTheCurrentUnixTime()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int t = Gen.GetTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // Reading the clock on both sides keeps the test valid when a second boundary passes
        // between the calls.
        Assert.InRange(t, before, after);
    }
}

public class GenDeviceIdTests
{
    [Theory]
    // The platform has no identifier.
    [InlineData("n/a")]
    // Empty or blank identifiers would make every such device one player.
    [InlineData("")]
    [InlineData("   ")]
    public void GetNewUUID_NoUsableDeviceId_MakesALowerCaseGuid(string deviceId)
    {
        using var host = new Support.GameDataHost(deviceId: deviceId);

        string id = Gen.GetNewUUID();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // A second call gives another id, so a caller that needs a lasting id has to store the
        // first.
        Assert.NotEqual(id, Gen.GetNewUUID());
    }

    [Theory]
    // The engine's hashed machine id.
    [InlineData("3b1f0c9a2d4e5f60718293a4b5c6d7e8f9012345")]
    // Anything else is used as it is, case and all.
    [InlineData("N/A-device")]
    public void GetNewUUID_DeviceId_IsUsedUnchanged(string deviceId)
    {
        using var host = new Support.GameDataHost(deviceId: deviceId);

        Assert.Equal(deviceId, Gen.GetNewUUID());
    }
}
