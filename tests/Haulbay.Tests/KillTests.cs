using System.Diagnostics;
using Controller;
using Haulbay.Engine.Testing;

namespace Haulbay.Tests;

/// <summary>
/// The built game killed at random instants while it starts, writes its profile and preferences
/// and runs its menu: the profile that a start created is the one every later start finds.
/// (The `robustness` benchmark does this a thousand times.)
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haulbay-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Game_KilledAtRandomInstants_KeepsOneWholeProfile()
    {
        var rng = new Random(7);
        string game = typeof(DataFolderLock).Assembly.Location;
        string? uuid = null;
        for (int i = 0; i < 6; i++)
        {
            using (var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{game}\" --headless --fast --account-url off --no-ads --data-dir \"{dir}\"")
                   { RedirectStandardOutput = true, RedirectStandardError = true })!)
            {
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                Thread.Sleep(300 + rng.Next(900));
                Assert.False(p.HasExited, "the game ended by itself");
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            using var t = TestHost.Start(dataDir: dir, deviceId: "kill-test");
            if (!File.Exists(Path.Combine(dir, Config.File.User)))
                continue; // killed before the first profile was written: nothing to lose yet
            Account.ForgetUnsaved();
            var user = new Account(Config.File.User, Config.File.Inventory).LoadUser();
            Assert.NotNull(user);
            Assert.Null(Account.LastRecovery);
            uuid ??= user.UUID;
            Assert.Equal(uuid, user.UUID);
        }
        Assert.NotNull(uuid);
    }
}
