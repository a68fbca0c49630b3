using System.Globalization;

namespace Haulbay.AccountService;

/// <summary>The command-line form of a gift list: "TYPE:VALUE,TYPE:VALUE" (type 1 money, 2 coins).</summary>
public static class GiftListText
{
    /// <summary>Parses <paramref name="text"/>; returns a short error, or none with the list in <paramref name="gifts"/>.</summary>
    public static string? TryParse(string text, out IReadOnlyList<GiftItem> gifts)
    {
        var list = new List<GiftItem>();
        gifts = list;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split(':');
            if (pair.Length != 2
                || !int.TryParse(pair[0], NumberStyles.None, CultureInfo.InvariantCulture, out int type)
                || !int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                return $"'{part}' is not TYPE:VALUE with whole non-negative numbers";
            list.Add(new GiftItem { Type = type, Value = value });
        }
        return null;
    }
}
