using System.Diagnostics;
using Controller;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

/// <summary>
/// A data folder that stops taking writes (a full disk, a folder made read-only): what was earned
/// is never lost, the player is told, and nothing is handed out that the file did not pay for.
/// </summary>
public sealed class FailedWriteTests : IDisposable
{
    private readonly GameDataHost folder = new();
    private readonly Account account = new(Config.File.User, Config.File.Inventory);
    private readonly Finance finance;
    private bool locked;

    public FailedWriteTests()
    {
        finance = new Finance(account);
        var user = account.CreateUser();
        user.Money = 1000f;
        Assert.True(account.SaveUser(user));
    }

    public void Dispose()
    {
        Unlock();
        folder.Dispose();
    }

    // Makes the folder refuse new files, which every atomic write needs. As root permissions do
    // not stop a write, so the folder is made immutable instead; where neither works the test skips.
    private void Lock()
    {
        string how = Environment.UserName == "root" ? "chattr" : "chmod";
        string args = how == "chattr" ? "+i " : "a-w ";
        if (!Run(how, args + folder.Path))
            Assert.Skip($"cannot make {folder.Path} refuse writes here ({how} failed)");
        locked = true;
        // The lock must really hold, or the test would pass for the wrong reason.
        if (TryCreate())
        {
            Unlock();
            Assert.Skip("the folder still takes new files after " + how);
        }
    }

    private void Unlock()
    {
        if (!locked) return;
        locked = false;
        if (Environment.UserName == "root") Run("chattr", "-i " + folder.Path);
        else Run("chmod", "u+w " + folder.Path);
    }

    private bool TryCreate()
    {
        try
        {
            File.WriteAllText(folder.File("probe"), "x");
            File.Delete(folder.File("probe"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p is null) return false;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private User Stored() => FileHelper.LoadData<User>(Config.File.User)!;

    private string[] Toasts() => [.. folder.Host.Host.Toasts.Select(m => m.Text)];

    [Fact]
    public void Delivery_WriteFails_IsHeldToldOnceAndWrittenAtTheNextChance()
    {
        Lock();
        var after = finance.Deliver(250f, 12f);
        var again = finance.Deliver(50f, 3f);

        // Both deliveries count, in memory, and later loads see them instead of the file.
        Assert.Equal(1300f, again!.Money);
        Assert.Equal(2, again.JobTaken);
        Assert.Same(after, again);
        Assert.Equal(1000f, Stored().Money);
        Assert.Equal(1300f, account.LoadUser()!.Money);
        Assert.Single(Toasts(), Account.NotSavedToast);

        Unlock();
        Assert.True(account.SaveUnsaved());
        Assert.Equal(1300f, Stored().Money);
        Assert.Equal(2, Stored().JobTaken);
        Assert.False(Account.HasUnsaved);
    }

    [Fact]
    public void Delivery_WriteFails_IsWrittenOnQuit()
    {
        Lock();
        finance.Deliver(250f, 12f);
        Unlock();
        folder.Host.Host.Dispose();
        using var next = new GameDataHost(reuseDir: folder.Path);
        Assert.Equal(1250f, Stored().Money);
        Assert.Equal(1, Stored().JobTaken);
    }

    [Fact]
    public void Purchase_WriteFails_TakesNothingAndGrantsNothing()
    {
        Lock();
        bool bought = finance.TryBuy(600f, u => u.Inventory!.Add(102), out var user);

        Assert.False(bought);
        Assert.Equal(1000f, user!.Money);
        Assert.Equal([101], user.Inventory);
        Assert.Equal(1000f, Stored().Money);
        Assert.False(Account.HasUnsaved);
    }

    [Fact]
    public void Purchase_WriteWorks_MoneyAndTruckInOneWrite()
    {
        Assert.True(finance.TryBuy(600f, u => u.Inventory!.Add(102), out _));
        Assert.Equal(400f, Stored().Money);
        Assert.Equal([101, 102], Stored().Inventory);
    }

    [Fact]
    public void Fuel_ChargedStepByStep_WrittenOnceWhenFillingStops()
    {
        File.SetLastWriteTimeUtc(folder.File(Config.File.User), new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        for (int i = 0; i < 50; i++)
            Assert.True(finance.TryMinMoneyHeld(2f, out _));
        Assert.False(finance.TryMinMoneyHeld(10_000f, out _)); // more than is left: refused

        Assert.Equal(2000, File.GetLastWriteTimeUtc(folder.File(Config.File.User)).Year); // not one write yet
        Assert.Equal(900f, account.LoadUser()!.Money);
        Assert.True(account.SaveUnsaved());
        Assert.Equal(900f, Stored().Money);
    }
}
