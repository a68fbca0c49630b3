/*
 * Turns a list of ids into one line of text and back, independent of the machine's culture. Parse
 * reads what Format writes and returns the same ids in the same order.
 */
using System.Globalization;
using System.Text;

namespace Haulbay.AccountService.Storage;

/// <summary>The SQLite form of an inventory: its ids in order, comma-separated ("101,102").</summary>
internal static class InventoryText
{
    public static string Format(IReadOnlyList<int> ids)
    {
        if (ids.Count == 0)
            return "";
        var sb = new StringBuilder(ids.Count * 4);
        for (int i = 0; i < ids.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static int[] Parse(string text)
    {
        // Without this, an empty text would count as one id and int.Parse would throw.
        if (text.Length == 0)
            return [];
        var span = text.AsSpan();
        // One more id than commas: "101,102" has one comma and needs two slots.
        var ids = new int[span.Count(',') + 1];
        int n = 0;
        foreach (var range in span.Split(','))
            ids[n++] = int.Parse(span[range], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return ids;
    }
}
