using System.Text;

namespace Haulbay.Game.Tests.Support;

/// <summary>
/// A deliberately independent, record-by-record MS-NRBF encoder for the tests. It lets a test
/// lay out a stream the way some other conforming writer might: records in any order, any
/// ids, any library name, shared strings, nulls, padded arrays.
/// </summary>
internal sealed class NrbfTestEncoder
{
    public const string ListTypeMscorlib =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    public const string ListTypeCoreLib =
        "System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]";

    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter w;

    public NrbfTestEncoder() => w = new BinaryWriter(buffer, Encoding.UTF8);

    public byte[] ToArray()
    {
        w.Flush();
        return buffer.ToArray();
    }

    public NrbfTestEncoder Header(int rootId)
    {
        w.Write((byte)0); w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0);
        return this;
    }

    public NrbfTestEncoder Library(int id, string name)
    {
        w.Write((byte)12); w.Write(id); w.Write(name);
        return this;
    }

    /// <summary>The User class record (members and types), without its values.</summary>
    public NrbfTestEncoder UserClass(int id, int libraryId, string className = "User", string listType = ListTypeMscorlib)
    {
        w.Write((byte)5); w.Write(id); w.Write(className); w.Write(9);
        foreach (var n in new[] { "UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory" })
            w.Write(n);
        foreach (var t in new byte[] { 1, 1, 1, 0, 0, 0, 0, 0, 3 })
            w.Write(t);
        w.Write((byte)11); w.Write((byte)11); w.Write((byte)11); w.Write((byte)8); w.Write((byte)11);
        w.Write(listType);
        w.Write(libraryId);
        return this;
    }

    /// <summary>
    /// The User class record naming the list as an ordinary class of the library
    /// <paramref name="listLibraryId"/> (a writer that does not map it to mscorlib).
    /// </summary>
    public NrbfTestEncoder UserClassWithListInLibrary(int id, int libraryId, int listLibraryId)
    {
        w.Write((byte)5); w.Write(id); w.Write("User"); w.Write(9);
        foreach (var n in new[] { "UUID", "Username", "Tag", "Money", "Coin", "Exp", "JobTaken", "Rating", "Inventory" })
            w.Write(n);
        foreach (var t in new byte[] { 1, 1, 1, 0, 0, 0, 0, 0, 4 })
            w.Write(t);
        w.Write((byte)11); w.Write((byte)11); w.Write((byte)11); w.Write((byte)8); w.Write((byte)11);
        w.Write("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]");
        w.Write(listLibraryId);
        w.Write(libraryId);
        return this;
    }

    /// <summary>A List&lt;int&gt; written as an ordinary class with its own library.</summary>
    public NrbfTestEncoder IntListInLibrary(int id, int itemsRef, int size, int libraryId)
    {
        w.Write((byte)5); w.Write(id); w.Write("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]"); w.Write(3);
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write((byte)7); w.Write((byte)0); w.Write((byte)0);
        w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
        w.Write(libraryId);
        w.Write((byte)9); w.Write(itemsRef);
        w.Write(size);
        w.Write(0);
        return this;
    }

    /// <summary>The JobList class record, without its value.</summary>
    public NrbfTestEncoder JobListClass(int id, int libraryId, string className = "JobList", string listType = ListTypeMscorlib)
    {
        w.Write((byte)5); w.Write(id); w.Write(className); w.Write(1);
        w.Write("List");
        w.Write((byte)3);
        w.Write(listType);
        w.Write(libraryId);
        return this;
    }

    /// <summary>A List&lt;int&gt; record with its three values; <c>_items</c> is a reference to <paramref name="itemsRef"/>.</summary>
    public NrbfTestEncoder IntList(int id, int itemsRef, int size, int version = 7, string listType = ListTypeMscorlib)
    {
        w.Write((byte)4); w.Write(id); w.Write(listType); w.Write(3);
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write((byte)7); w.Write((byte)0); w.Write((byte)0);
        w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
        w.Write((byte)9); w.Write(itemsRef);
        w.Write(size);
        w.Write(version);
        return this;
    }

    public NrbfTestEncoder IntArray(int id, params int[] values)
    {
        w.Write((byte)15); w.Write(id); w.Write(values.Length); w.Write((byte)8);
        foreach (var v in values)
            w.Write(v);
        return this;
    }

    public NrbfTestEncoder String(int id, string value)
    {
        w.Write((byte)6); w.Write(id); w.Write(value);
        return this;
    }

    public NrbfTestEncoder Ref(int id)
    {
        w.Write((byte)9); w.Write(id);
        return this;
    }

    public NrbfTestEncoder Null()
    {
        w.Write((byte)10);
        return this;
    }

    public NrbfTestEncoder Single(float v)
    {
        w.Write(v);
        return this;
    }

    public NrbfTestEncoder Int32(int v)
    {
        w.Write(v);
        return this;
    }

    public NrbfTestEncoder End()
    {
        w.Write((byte)11);
        return this;
    }
}
