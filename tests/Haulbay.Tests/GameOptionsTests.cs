namespace Haulbay.Tests;

public class GameOptionsTests
{
    [Theory]
    // the default when nothing is given: the environment, else embedded
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--account-url", "embedded" }, "embedded")]
    [InlineData(new[] { "--account-url", "off" }, "off")]
    [InlineData(new[] { "--account-url", "https://accounts.example.org" }, "https://accounts.example.org")]
    [InlineData(new[] { "--account-url", "http://127.0.0.1:5080/" }, "http://127.0.0.1:5080/")]
    public void Parse_AccountUrl_Kept(string[] args, string? expected) =>
        Assert.Equal(expected, GameOptions.Parse(args).AccountUrl);

    [Theory]
    // not an address
    [InlineData("accounts")]
    // not http
    [InlineData("ftp://example.org")]
    // credentials in the address would end up in logs
    [InlineData("https://user:secret@example.org")]
    // the value missing
    [InlineData(null)]
    public void Parse_BadAccountUrl_Refused(string? value)
    {
        string[] args = value is null ? ["--account-url"] : ["--account-url", value];
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
    }

    [Fact]
    public void Usage_NamesTheAccountOption() => Assert.Contains("--account-url", GameOptions.Usage, StringComparison.Ordinal);
}
