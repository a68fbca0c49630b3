namespace Haulbay;

/// <summary>
/// One running game per data folder. Two copies on one folder would run two account services on
/// one database, write one log over each other and let the last save win; the second copy holds
/// no lock, says so and quits before it touches anything. The lock is the operating system's on
/// an open file ("haulbay.lock"), so it goes with the process however that ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "haulbay.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or returns none when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Who holds it, for a person looking at the folder; the lock itself is the open file.
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we cannot write: no lock can be taken, and no other copy could take one
            // either. Go on; the save path reports its own failures.
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
