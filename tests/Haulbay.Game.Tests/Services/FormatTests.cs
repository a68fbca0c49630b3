using Sollum;

namespace Haulbay.Game.Tests.Services;

public class FormatTests
{
    [Theory]
    // Hours, minutes and seconds, each with two digits.
    [InlineData(0, "Day", "00:00:00")]
    [InlineData(59, "Day", "00:00:59")]
    [InlineData(500, "hari", "00:08:20")]
    [InlineData(3600, "hari", "01:00:00")]
    [InlineData(3661, "hari", "01:01:01")]
    [InlineData(86399, "hari", "23:59:59")]
    // From 24 hours on: whole days and the day word.
    [InlineData(86400, "hari", "1 hari")]
    [InlineData(90000, "hari", "1 hari")]
    [InlineData(172799, "Day", "1 Day")]
    [InlineData(172800, "Day", "2 Day")]
    // A negative count keeps the sign in the seconds.
    [InlineData(-5, "hari", "00:00:0-5")]
    [InlineData(-65, "hari", "00:0-1:0-5")]
    public void SecondToHumanTime_Seconds_GivesText(int sec, string day, string expected)
    {
        Assert.Equal(expected, Helper.SecondToHumanTime(sec, day));
    }

    [Theory]
    // A GUID shows its last 12 characters.
    [InlineData("3f2504e0-4f89-41d3-9a0c-0305e82c3301", "UID: 0305e82c3301 (V0.2-b1)")]
    // Exactly 12 characters: all of them.
    [InlineData("abcdefghijkl", "UID: abcdefghijkl (V0.2-b1)")]
    // Shorter: the whole identity.
    [InlineData("dev7", "UID: dev7 (V0.2-b1)")]
    [InlineData("", "UID:  (V0.2-b1)")]
    // None.
    [InlineData(null, "UID:  (V0.2-b1)")]
    public void UidText_LabelText_ShowsTheShortIdentityAndVersion(string? uuid, string expected)
    {
        Assert.Equal(expected, UidText.LabelText(uuid));
    }
}
