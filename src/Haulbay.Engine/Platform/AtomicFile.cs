using System.Globalization;
using System.Runtime.InteropServices;

namespace Haulbay.Engine;

/// <summary>
/// Whole-file replacement that never leaves a half-written file: write a temporary file beside
/// the target, flush it to disk, rename it over the target, then flush the folder so the rename
/// itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files younger than this may belong to a write still running in another process.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    /// <summary>Writes <paramref name="write"/>'s output to <paramref name="path"/> atomically. Throws on failure; the old file stays whole.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            FlushFolder(dir);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Removes the temporary files that killed writes left in <paramref name="dir"/>
    /// (".NAME.PID.GUID.tmp"), once older than <see cref="StaleTempAge"/>. Returns how many went.
    /// Failures are skipped: the next start tries again.
    /// </summary>
    public static int RemoveStaleTemps(string dir)
    {
        int removed = 0;
        try
        {
            var now = DateTime.UtcNow;
            foreach (var file in Directory.EnumerateFiles(dir, ".*.tmp"))
            {
                if (!IsOurTemp(Path.GetFileName(file)))
                    continue;
                try
                {
                    if (now - File.GetLastWriteTimeUtc(file) < StaleTempAge)
                        continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // ".NAME.PID.GUID.tmp": a process id of digits and a GUID of 32 hex digits before ".tmp".
    private static bool IsOurTemp(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        var parts = name[1..^4].Split('.');
        if (parts.Length < 3)
            return false;
        string guid = parts[^1], pid = parts[^2];
        return guid.Length == 32 && guid.All(char.IsAsciiHexDigit)
            && pid.Length > 0 && int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    // A rename is an entry in the folder: until the folder is flushed a power cut can bring the
    // old file back. Only POSIX systems need (and allow) this; elsewhere it is a no-op.
    private static void FlushFolder(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
            return;
        try
        {
            int fd = Open(dir, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
