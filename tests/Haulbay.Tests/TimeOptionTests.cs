namespace Haulbay.Tests;

/// <summary>The command line's start time of the city's clock.</summary>
public sealed class TimeOptionTests
{
    [Theory]
    [InlineData("22", 22f)]   // night
    [InlineData("6.5", 6.5f)] // fractions of an hour
    [InlineData("0", 0f)]     // midnight, both ends of the day
    [InlineData("24", 24f)]
    public void Parse_Time_Kept(string value, float hours) =>
        Assert.Equal(hours, GameOptions.Parse(["--drive", "--time", value]).StartTime);

    [Fact]
    public void Parse_NoTime_None() => Assert.Null(GameOptions.Parse(["--drive"]).StartTime);

    [Theory]
    [InlineData("25")]   // past the end of the day
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("noon")]
    [InlineData("7,5")]  // the decimal point is a point whatever the machine's language
    public void Parse_BadTime_Refused(string value) =>
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--time", value]));

    [Fact]
    public void Parse_TimeWithoutValue_Refused() =>
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--time", "--drive"]));
}
