using Haulbay.Engine;

namespace Sollum.I18n;

/// <summary>
/// The text table: key → text for the language in <see cref="Statis.Lang"/>, loaded from the
/// resource "I18n/&lt;lang&gt;" on first use and never reloaded. Resource format, one entry a line
/// (CR LF or LF): <c>key=text</c>, cut at the first "=", nothing trimmed; lines without "=" and
/// lines starting with "#" are skipped; "\n" (backslash, n) in a text is a line break.
/// A key given twice keeps its last text.
/// </summary>
public static class I18n
{
    /// <summary>The language used when the selected one has no table, and the first fallback for a missing key.</summary>
    public const string FallbackLang = "en";

    private static Dictionary<string, string>? fields;
    private static Dictionary<string, string>? secondary;
    private static string? loadedLang;
    private static Func<string, string?> textSource = Resources.LoadText;

    /// <summary>The loaded table of the selected language.</summary>
    public static IReadOnlyDictionary<string, string> Fields
    {
        get
        {
            if (fields is null)
                LoadLanguage();
            return fields!;
        }
    }

    /// <summary>
    /// The text of <paramref name="key"/>: from the selected language, else from the other
    /// language ("en" for "id", "id" for "en"), else the key itself. Never throws.
    /// </summary>
    public static string Get(string key)
    {
        if (Fields.TryGetValue(key, out var text))
            return text;
        secondary ??= LoadTable(OtherLanguage(loadedLang)) ?? [];
        return secondary.TryGetValue(key, out text) ? text : key;
    }

    /// <summary>Parses the text of one table resource (format in the class summary).</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        int start = 0;
        while (start <= text.Length)
        {
            int lf = text.IndexOf('\n', start);
            int end = lf < 0 ? text.Length : lf;
            // CR LF ends a line just like a lone LF; a CR elsewhere is part of the text.
            int lineEnd = end > start && text[end - 1] == '\r' && lf >= 0 ? end - 1 : end;
            AddLine(table, text.AsSpan(start, lineEnd - start));
            if (lf < 0)
                break;
            start = lf + 1;
        }
        return table;
    }

    private static void AddLine(Dictionary<string, string> table, ReadOnlySpan<char> line)
    {
        int eq = line.IndexOf('=');
        if (eq < 0 || line[0] == '#')
            return;
        string key = line[..eq].ToString();
        string value = line[(eq + 1)..].ToString().Replace("\\n", "\n", StringComparison.Ordinal);
        table[key] = value;
    }

    /// <summary>Forgets the loaded tables so the next use loads again, optionally from another text source (tests).</summary>
    internal static void Reset(Func<string, string?>? source = null)
    {
        textSource = source ?? Resources.LoadText;
        fields = null;
        secondary = null;
        loadedLang = null;
    }

    private static void LoadLanguage()
    {
        string? lang = Statis.Lang;
        var table = LoadTable(lang);
        loadedLang = lang;
        if (table is null)
        {
            table = LoadTable(FallbackLang);
            loadedLang = FallbackLang;
        }
        if (table is null)
        {
            Debug.LogError("File not found for I18n: Assets/Resources/I18n/" + lang + ".txt");
            table = [];
        }
        fields = table;
    }

    private static Dictionary<string, string>? LoadTable(string? lang)
    {
        // A language code is letters, digits, "-" and "_" ("id", "pt-BR"); anything else cannot name a table.
        if (string.IsNullOrEmpty(lang) || !lang.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return null;
        string? text;
        try
        {
            text = textSource("I18n/" + lang);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return null;
        }
        return text is null ? null : Parse(text);
    }

    private static string OtherLanguage(string? lang) => lang == FallbackLang ? "id" : FallbackLang;
}
