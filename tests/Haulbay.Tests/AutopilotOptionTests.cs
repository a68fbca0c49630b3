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

    [Theory]
    // Plain --autopilot keeps the analogue pedals and steering.
    [InlineData(false, "--drive", "--job", "1", "--autopilot")]
    // The word keys: the driving keys alone.
    [InlineData(true, "--drive", "--job", "1", "--autopilot", "keys")]
    // The word may come before the other options.
    [InlineData(true, "--autopilot", "keys", "--headless", "--drive", "--job", "1")]
    // pad names the default.
    [InlineData(false, "--autopilot", "pad", "--drive", "--job", "1")]
    // The next option is not taken for the word.
    [InlineData(false, "--autopilot", "--drive", "--job", "1")]
    public void Parse_AutopilotWord_ChoosesKeysOrPad(bool keys, params string[] args)
    {
        var options = GameOptions.Parse(args);
        Assert.True(options.Autopilot);
        Assert.Equal(keys, options.AutopilotKeys);
        Assert.True(options.Extra.ContainsKey("--drive"));
        AutopilotOption.Validate(options);
    }

    [Theory]
    // Not a way of driving.
    [InlineData("wheel")]
    // Upper case is not the word.
    [InlineData("KEYS")]
    public void Parse_AutopilotUnknownWord_IsRefusedByName(string word)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--drive", "--job", "1", "--autopilot", word]));
        Assert.Contains(word, e.Message);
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
