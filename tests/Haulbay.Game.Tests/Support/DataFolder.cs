using Haulbay.Engine;
using Controller;

namespace Haulbay.Game.Tests.Support;

/// <summary>A fresh, empty data folder and cleared preferences for one test; removed afterwards.</summary>
internal sealed class DataFolder : IDisposable
{
    public string Path { get; }

    public DataFolder()
    {
        Path = Directory.CreateTempSubdirectory("haulbay-data-").FullName;
        Application.PersistentDataPath = Path;
        PlayerPrefs.DeleteAll();
        Account.LastRecovery = null;
        FileHelper.LastKeptAside = null;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files in the folder, sorted.</summary>
    public string[] Files() =>
        [.. Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
