using Sollum;
using Sollum.I18n;

namespace Haulbay.Game.Tests.Services;

public class TextTableTests : IDisposable
{
    public TextTableTests() => I18n.Reset();

    public void Dispose()
    {
        I18n.Reset();
        Statis.Lang = null;
    }

    [Theory]
    // The key ends at the first "=", the text keeps the rest.
    [InlineData("a=b=c", "a", "b=c")]
    // Nothing is trimmed: a leading space makes " #a" a key, not a comment.
    [InlineData(" #a=b", " #a", "b")]
    [InlineData("k = v ", "k ", " v ")]
    // A line that is only "=" is the empty key with the empty text.
    [InlineData("=", "", "")]
    // Backslash-n in the text is a line break.
    [InlineData("msg=Keluar\\nGame?", "msg", "Keluar\nGame?")]
    // A CR that does not end a line stays in the text.
    [InlineData("x=a\rb", "x", "a\rb")]
    public void Parse_Line_GivesKeyAndText(string line, string key, string text)
    {
        var table = I18n.Parse(line);

        Assert.Equal(text, Assert.Single(table, e => e.Key == key).Value);
        Assert.Single(table);
    }

    [Theory]
    // A comment.
    [InlineData("#a=b")]
    // No "=".
    [InlineData("just words")]
    // Empty lines.
    [InlineData("")]
    [InlineData("\n\r\n\n")]
    public void Parse_LineWithoutEntry_AddsNothing(string text)
    {
        Assert.Empty(I18n.Parse(text));
    }

    [Fact]
    public void Parse_CrLfAndLf_GiveTheSameTable()
    {
        const string lf = "app.name=Haulbay\n#c\nb=2\n\nc=x=y\n";
        string crlf = lf.Replace("\n", "\r\n", StringComparison.Ordinal);
        string mixed = "app.name=Haulbay\r\n#c\nb=2\r\n\nc=x=y";

        Assert.Equal(I18n.Parse(lf), I18n.Parse(crlf));
        Assert.Equal(I18n.Parse(lf), I18n.Parse(mixed));
        Assert.Equal(3, I18n.Parse(lf).Count);
    }

    [Fact]
    public void Parse_DuplicateKey_KeepsTheLast()
    {
        Assert.Equal("second", I18n.Parse("k=first\nk=second")["k"]);
    }

    [Fact]
    public void Fields_Indonesian_LoadsTheGamesTable()
    {
        Statis.Lang = "id";

        Assert.Equal("Haulbay ID", I18n.Fields["app.name"]);
        Assert.Equal("Haulbay ID", I18n.Get("app.name"));
    }

    private static Func<string, string?> Tables(params (string path, string text)[] tables) =>
        path => tables.FirstOrDefault(t => t.path == path).text;

    [Fact]
    public void Get_MissingKey_FallsBackToTheOtherLanguageThenToTheKey()
    {
        I18n.Reset(Tables(("I18n/id", "a=satu\nb=dua"), ("I18n/en", "a=one\nb=two\nc=three")));
        Statis.Lang = "id";

        Assert.Equal("satu", I18n.Get("a"));
        Assert.Equal("three", I18n.Get("c"));
        Assert.Equal("no.such.key", I18n.Get("no.such.key"));
    }

    [Fact]
    public void Get_EnglishSelectedAndKeyMissing_FallsBackToIndonesian()
    {
        I18n.Reset(Tables(("I18n/id", "only.id=hanya"), ("I18n/en", "x=y")));
        Statis.Lang = "en";

        Assert.Equal("hanya", I18n.Get("only.id"));
    }

    [Theory]
    // No table for the language: the English one is used.
    [InlineData("fr")]
    // Not a language code at all, or none set.
    [InlineData("../../secret")]
    [InlineData(null)]
    public void Fields_LanguageWithoutTable_UsesEnglish(string? lang)
    {
        I18n.Reset(Tables(("I18n/en", "app.name=Haulbay"), ("I18n/../../secret", "app.name=leak")));
        Statis.Lang = lang;

        Assert.Equal("Haulbay", Assert.Single(I18n.Fields).Value);
    }

    [Fact]
    public void Fields_NoTableAtAll_StaysEmptyAndGetGivesTheKey()
    {
        I18n.Reset(Tables());
        Statis.Lang = "id";

        Assert.Empty(I18n.Fields);
        Assert.Equal("app.name", I18n.Get("app.name"));
    }

    [Fact]
    public void ShippedTables_BothLanguages_HoldTheSameKeysAndTheAppName()
    {
        var id = I18n.Parse(Haulbay.Engine.Resources.LoadText("I18n/id")!);
        var en = I18n.Parse(Haulbay.Engine.Resources.LoadText("I18n/en")!);

        Assert.Equal(id.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Haulbay ID", id["app.name"]);
    }

    [Fact]
    public void Fields_LoadedOnce_IgnoresLaterLanguageChanges()
    {
        Statis.Lang = "id";
        string text = I18n.Get("app.name");
        var first = I18n.Fields;

        Statis.Lang = "en";

        Assert.Same(first, I18n.Fields);
        Assert.Equal(text, I18n.Get("app.name"));
    }
}
