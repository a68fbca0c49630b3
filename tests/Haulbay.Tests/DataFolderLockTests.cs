/*
 * Checks that DataFolderLock lets one holder at a time into a data folder, first within this
 * process and then against a real second copy of the game started as a child process.
 */
using System.Diagnostics;

namespace Haulbay.Tests;

/// <summary>A second copy of the game on the same data folder quits before it touches anything.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder. Nothing here creates
    /// it; TryAcquire has to cope with a missing one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haulbay-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void TryAcquire_HeldElsewhere_GivesNoneUntilReleased()
    {
        using (var first = DataFolderLock.TryAcquire(dir))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(dir));
        }
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void SecondCopy_SameFolder_SaysSoAndQuitsWithoutWriting()
    {
        // Held until the method ends, so the child meets a taken lock.
        using var held = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(held);
        string game = typeof(DataFolderLock).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", $"\"{game}\" --headless --fast --frames 30 --account-url off --data-dir \"{dir}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(start)!;
        // Output is read before waiting, since a child blocked on a full pipe would not exit.
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));

        Assert.Equal(4, p.ExitCode);
        Assert.Contains("already running", err, StringComparison.Ordinal);
        // Nothing of the first copy's was touched: no log, no preferences, no profile.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
