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
        Assert.Equal(9, seen.Count);
    }

    [Fact]
    public void GetTime_IsTheCurrentUnixTime()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int t = Gen.GetTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.InRange(t, before, after);
    }
}
