using System.Text;

namespace Haulbay.Game.SaveFiles;

/// <summary>
/// Writes the two save records as MS-NRBF streams, record for record as .NET's binary formatter
/// lays them out, so any NRBF reader (and that formatter) reads them:
/// header, library, the root class with member types, its values (strings inline, the list by
/// reference), the list as the system class List`1[Int32] (<c>_items</c>, <c>_size</c>,
/// <c>_version</c>), its <c>_items</c> array, message end.
/// </summary>
internal static class NrbfSaveWriter
{
    /// <summary>Type name of List&lt;int&gt; as the formatter writes it (mscorlib form, a system class needing no library record).</summary>
    public const string ListOfInt32TypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>The library the record classes live in: this assembly, so the formatter can resolve them.</summary>
    public static readonly string LibraryName = typeof(User).Assembly.FullName!;

    // Record type bytes (MS-NRBF 2.1.2.1).
    private const byte SerializedStreamHeader = 0;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    // Binary type bytes (2.1.2.2) and primitive type bytes (2.1.2.3).
    private const byte BtPrimitive = 0;
    private const byte BtString = 1;
    private const byte BtSystemClass = 3;
    private const byte BtPrimitiveArray = 7;
    private const byte PtInt32 = 8;
    private const byte PtSingle = 11;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly string[] userMembers =
        ["UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory"];

    /// <summary>Encodes <paramref name="record"/> (a <see cref="User"/> or a <see cref="JobList"/>) into <paramref name="stream"/>.</summary>
    /// <exception cref="NotSupportedException">Any other record type.</exception>
    public static void Write(Stream stream, object record)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        switch (record)
        {
            case User user:
                WriteUser(w, user);
                break;
            case JobList jobList:
                WriteJobList(w, jobList);
                break;
            default:
                throw new NotSupportedException("No save format for " + record.GetType().Name);
        }
        w.Flush();
    }

    private static void WriteUser(BinaryWriter w, User user)
    {
        WriteHeader(w);
        WriteLibrary(w);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write("User");
        w.Write(userMembers.Length);
        foreach (var name in userMembers)
            w.Write(name);
        ReadOnlySpan<byte> types =
            [BtString, BtString, BtString, BtPrimitive, BtPrimitive, BtPrimitive, BtPrimitive, BtPrimitive, BtSystemClass];
        foreach (var t in types)
            w.Write(t);
        // Additional type information, for the members whose binary type carries one.
        w.Write(PtSingle);   // Money
        w.Write(PtSingle);   // Coin
        w.Write(PtSingle);   // Exp
        w.Write(PtInt32);    // JobTaken
        w.Write(PtSingle);   // Rating
        w.Write(ListOfInt32TypeName); // Inventory
        w.Write(LibraryId);

        int nextId = LibraryId + 1;
        WriteStringValue(w, user.UUID, ref nextId);
        WriteStringValue(w, user.Username, ref nextId);
        WriteStringValue(w, user.Tag, ref nextId);
        w.Write(user.Money);
        w.Write(user.Coin);
        w.Write(user.Exp);
        w.Write(user.JobTaken);
        w.Write(user.Rating);
        WriteListMemberAndBody(w, user.Inventory, ref nextId);
        w.Write(MessageEnd);
    }

    private static void WriteJobList(BinaryWriter w, JobList jobList)
    {
        WriteHeader(w);
        WriteLibrary(w);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write("JobList");
        w.Write(1);
        w.Write("List");
        w.Write(BtSystemClass);
        w.Write(ListOfInt32TypeName);
        w.Write(LibraryId);

        int nextId = LibraryId + 1;
        WriteListMemberAndBody(w, jobList.List, ref nextId);
        w.Write(MessageEnd);
    }

    private static void WriteHeader(BinaryWriter w)
    {
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1);  // major version
        w.Write(0);  // minor version
    }

    private static void WriteLibrary(BinaryWriter w)
    {
        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);
    }

    private static void WriteStringValue(BinaryWriter w, string? value, ref int nextId)
    {
        if (value is null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(nextId++);
        w.Write(value);
    }

    // The list is the last member of both records, so its body can follow the owner's values
    // directly, as the formatter writes referenced objects after the object that refers to them.
    private static void WriteListMemberAndBody(BinaryWriter w, List<int>? list, ref int nextId)
    {
        if (list is null)
        {
            w.Write(ObjectNull);
            return;
        }
        int listId = nextId++;
        int itemsId = nextId++;
        w.Write(MemberReference);
        w.Write(listId);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(listId);
        w.Write(ListOfInt32TypeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(BtPrimitiveArray);
        w.Write(BtPrimitive);
        w.Write(BtPrimitive);
        w.Write(PtInt32);
        w.Write(PtInt32);
        w.Write(PtInt32);
        w.Write(MemberReference);
        w.Write(itemsId);
        w.Write(list.Count);
        w.Write(0); // _version: a fresh list's modification counter

        w.Write(ArraySinglePrimitive);
        w.Write(itemsId);
        w.Write(list.Count);
        w.Write(PtInt32);
        foreach (int item in list)
            w.Write(item);
    }
}
