namespace Haulbay.Tests;

public class AutopilotOptionTests
{
    [Theory]
    // The autopilot delivers the job taken: it needs --drive and a job.
    [InlineData(true, "--drive", "--job", "3", "--autopilot")]
    // Headless too, in any order.
    [InlineData(true, "--autopilot", "--headless", "--fast", "--drive", "--job", "10")]
    // Without --drive the menus would wait for a player.
    [InlineData(false, "--autopilot", "--job", "3")]
    // Free driving has no job to deliver.
    [InlineData(false, "--drive", "--autopilot")]
    // Not a job number.
    [InlineData(false, "--drive", "--job", "three", "--autopilot")]
    public void Validate_AutopilotOptions_NeedsDriveAndAJob(bool accepted, params string[] args)
    {
        var options = GameOptions.Parse(args);
        Assert.True(options.Autopilot);
        if (accepted) AutopilotOption.Validate(options);
        else Assert.Throws<ArgumentException>(() => AutopilotOption.Validate(options));
    }

    [Fact]
    public void Parse_NoAutopilot_ValidatesAndExitsWithZero()
    {
        var options = GameOptions.Parse(["--drive"]);
        Assert.False(options.Autopilot);
        AutopilotOption.Validate(options);
        Assert.Equal(0, AutopilotOption.ExitCode(options));
    }
}
