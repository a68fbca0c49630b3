namespace Haulbay.AccountService.Tests;

public sealed class GiftListTextTests
{
    [Theory]
    // the default list
    [InlineData("1:1000,2:2", "1:1000 2:2")]
    // spaces around entries, one entry
    [InlineData(" 2:15 ", "2:15")]
    // nothing at all: claims hand out an empty list
    [InlineData("", "")]
    // other types pass through; the game ignores them
    [InlineData("7:1,1:5", "7:1 1:5")]
    public void TryParse_WellFormed_GivesTheListInOrder(string text, string expected)
    {
        Assert.Null(GiftListText.TryParse(text, out var gifts));

        Assert.Equal(expected, string.Join(" ", gifts.Select(g => $"{g.Type}:{g.Value}")));
    }

    [Theory]
    // no value
    [InlineData("1")]
    // a negative amount
    [InlineData("1:-5")]
    // not a number
    [InlineData("money:1000")]
    // too many parts
    [InlineData("1:2:3")]
    // beyond 32 bits
    [InlineData("1:99999999999")]
    public void TryParse_Malformed_ReportsAnError(string text)
    {
        Assert.NotNull(GiftListText.TryParse(text, out _));
    }
}
