using System.Formats.Nrbf;

namespace Haulbay.Game.SaveFiles;

/// <summary>
/// Reads the two save records from MS-NRBF streams with the framework's safe decoder. Accepts
/// whatever a conforming writer may produce for these classes: any library name, the list and
/// its array before or after their owner, strings shared by reference, null strings and lists,
/// an <c>_items</c> array longer than <c>_size</c>. Anything else is a <see cref="SaveFileException"/>.
/// </summary>
internal static class NrbfSaveReader
{
    /// <summary>Whether save files can hold records of type <typeparamref name="T"/>.</summary>
    public static bool Supports<T>() => typeof(T) == typeof(User) || typeof(T) == typeof(JobList);

    /// <summary>
    /// The longest list a save file may hold: far above a job board's offer or a garage's trucks,
    /// and small enough that a damaged or hostile file cannot make the game build a million rows.
    /// </summary>
    public const int MaxListEntries = 4096;

    /// <summary>Decodes one stream whose root must be the class of <typeparamref name="T"/>.</summary>
    public static T Read<T>(Stream stream) where T : class
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        if (root is not ClassRecord record)
            throw new SaveFileException("the root record is not a class (" + root.RecordType + ")");

        string expected = typeof(T).FullName!;
        string found = record.TypeName.FullName;
        if (found != expected)
            throw new SaveFileException("the root record is " + found + ", not " + expected);

        object result = typeof(T) == typeof(User) ? ReadUser(record)
            : typeof(T) == typeof(JobList) ? ReadJobList(record)
            : throw new NotSupportedException("No save format for " + typeof(T).Name);
        return (T)result;
    }

    private static User ReadUser(ClassRecord record) => new()
    {
        UUID = record.GetString("UUID"),
        Username = record.GetString("Username"),
        Tag = record.GetString("Tag"),
        Money = record.GetSingle("Money"),
        Coin = record.GetSingle("Coin"),
        Exp = record.GetSingle("Exp"),
        JobTaken = record.GetInt32("JobTaken"),
        Rating = record.GetSingle("Rating"),
        Inventory = ReadIntList(record, "Inventory"),
    };

    private static JobList ReadJobList(ClassRecord record) => new()
    {
        List = ReadIntList(record, "List"),
    };

    private static List<int>? ReadIntList(ClassRecord owner, string member)
    {
        ClassRecord? list = owner.GetClassRecord(member);
        if (list is null)
            return null;
        if (!list.TypeNameMatches(typeof(List<int>)))
            throw new SaveFileException(member + " is " + list.TypeName.FullName + ", not a list of integers");

        int size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items");
        if (items is null)
        {
            if (size != 0)
                throw new SaveFileException(member + " has " + size + " entries but no items");
            return [];
        }
        if (items is not SZArrayRecord<int> ints)
            throw new SaveFileException(member + "._items is not an array of integers");
        if (size < 0 || size > ints.Length)
            throw new SaveFileException(member + " has " + size + " entries in an array of " + ints.Length);
        if (size > MaxListEntries)
            throw new SaveFileException(member + " has " + size + " entries, more than the game ever keeps (" + MaxListEntries + ")");

        int[] all = ints.GetArray();
        var result = new List<int>(size);
        for (int i = 0; i < size; i++)
            result.Add(all[i]);
        return result;
    }
}

/// <summary>A save file that decodes as NRBF but does not hold the expected record.</summary>
internal sealed class SaveFileException(string message) : Exception(message);
