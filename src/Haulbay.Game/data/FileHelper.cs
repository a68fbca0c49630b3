using System.Globalization;
using Haulbay.Engine;
using Haulbay.Game.SaveFiles;

/// <summary>
/// Save files in the persistent data folder, one MS-NRBF record each. File names are relative
/// to that folder. Writes are atomic: the record goes to a temporary file beside the target,
/// is flushed to disk and then renamed over the old file, so a failed or interrupted write
/// leaves the previous file whole. A file that exists but does not decode is never overwritten
/// or deleted: it is moved aside under a new name and reads as absent.
/// </summary>
public static class FileHelper
{
    /// <summary>Marks a file moved aside because it could not be decoded: "NAME.unreadable-yyyyMMdd-HHmmss[-n]".</summary>
    public const string KeptAsideMarker = ".unreadable-";

    /// <summary>Name (in the data folder) of the file most recently moved aside as unreadable; none when none was.</summary>
    public static string? LastKeptAside { get; set; }

    private static string FullPath(string filename) => Application.PersistentDataPath + "/" + filename;

    public static bool CheckExists(string filename) => File.Exists(FullPath(filename));

    /// <summary>
    /// Writes <paramref name="obj"/> (a <see cref="User"/> or <see cref="JobList"/>) as the whole file.
    /// Returns false, logs the failure's message as an error and leaves the old file as it was
    /// when the write fails.
    /// </summary>
    public static bool SaveData(string filename, object obj)
    {
        try
        {
            AtomicFile.Write(FullPath(filename), stream => NrbfSaveWriter.Write(stream, obj));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The root record of the file as <typeparamref name="T"/>; none when the file does not exist
    /// (no log), cannot be read, or does not hold a <typeparamref name="T"/> (the message is logged
    /// as an error; an undecodable file is moved aside, see <see cref="LastKeptAside"/>).
    /// </summary>
    public static T? LoadData<T>(string filename) where T : class => LoadData<T>(filename, out _);

    /// <inheritdoc cref="LoadData{T}(string)"/>
    /// <param name="filename">File name in the data folder.</param>
    /// <param name="keptAsideAs">The new name of the file when it was moved aside as unreadable.</param>
    public static T? LoadData<T>(string filename, out string? keptAsideAs) where T : class
    {
        keptAsideAs = null;
        string path = FullPath(filename);
        if (!File.Exists(path))
            return null;
        if (!NrbfSaveReader.Supports<T>())
        {
            // A caller's mistake, not a damaged file: leave the file alone.
            Debug.LogError("No save format for " + typeof(T).Name);
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            // Could not read it at all (locked, no permission): leave it where it is.
            Debug.LogError(e.Message);
            return null;
        }

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfSaveReader.Read<T>(stream);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            keptAsideAs = KeepAside(filename);
            return null;
        }
    }

    /// <summary>The NRBF encoding of <paramref name="obj"/>, in memory. Failures are not caught.</summary>
    public static byte[] GetByte(object obj)
    {
        using var stream = new MemoryStream();
        NrbfSaveWriter.Write(stream, obj);
        return stream.ToArray();
    }

    /// <summary>Copies a file to another name in the data folder, replacing the target; failures are logged.</summary>
    public static void Copy(string filename, string toFilename)
    {
        try
        {
            File.Copy(FullPath(filename), FullPath(toFilename), overwrite: true);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
        }
    }

    /// <summary>Deletes the file when it exists. Failures are not caught.</summary>
    public static void DeleteFile(string filename)
    {
        string path = FullPath(filename);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>The whole file as text; "" when it does not exist or cannot be read (logged).</summary>
    public static string GetFileContent(string filename)
    {
        string path = FullPath(filename);
        if (!File.Exists(path))
            return "";
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return "";
        }
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way under a name no other file has
    /// ("NAME.unreadable-…"), so the player's data is kept for inspection while the game carries
    /// on as if the file were absent. The new name, or none when it could not be moved (logged).
    /// </summary>
    public static string? KeepAside(string filename)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = filename + KeptAsideMarker + stamp;
        for (int n = 0; n < 1000; n++)
        {
            string candidate = n == 0 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(FullPath(candidate)))
                continue;
            try
            {
                File.Move(FullPath(filename), FullPath(candidate), overwrite: false);
            }
            catch (IOException) when (File.Exists(FullPath(candidate)))
            {
                continue; // taken between the check and the move
            }
            catch (Exception e)
            {
                Debug.LogError("Could not move the unreadable file " + filename + " aside: " + e.Message);
                return null;
            }
            Debug.LogError("Unreadable file " + filename + " kept as " + candidate);
            LastKeptAside = candidate;
            return candidate;
        }
        Debug.LogError("Could not move the unreadable file " + filename + " aside: no free name");
        return null;
    }
}
