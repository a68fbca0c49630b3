using Haulbay.AccountService.Storage;
using Microsoft.Data.Sqlite;

namespace Haulbay.AccountService.Tests;

/// <summary>A database file written before change counts and device keys opens and keeps its rows.</summary>
public sealed class SqliteSchemaTests : ServiceTestBase
{
    protected override bool UsesPostgres => false;

    [Fact]
    public async Task Open_FileWithoutTheNewColumns_AddsThemAndOldRowsCountNoChangesAndHaveNoKey()
    {
        string db = NewDatabase();
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The first release's table, one profile in it.
            cmd.CommandText =
                "CREATE TABLE profiles (uuid TEXT PRIMARY KEY NOT NULL, username TEXT NULL, tag TEXT NULL, "
                + "money REAL NOT NULL, coin REAL NOT NULL, exp REAL NOT NULL, job_taken INTEGER NOT NULL, "
                + "rating REAL NOT NULL, inventory TEXT NOT NULL, updated_at INTEGER NOT NULL);"
                + "INSERT INTO profiles VALUES ('old-player', 'u1', '0001', 2500, 3, 40, 4, 0, '101,102', 0);";
            cmd.ExecuteNonQuery();
        }

        await using var svc = await StartAsync(db);
        var old = await svc.Store.FindProfileAsync("old-player", TestContext.Current.CancellationToken);

        Assert.NotNull(old);
        Assert.Equal(0, old.Changes);
        Assert.Null(old.DeviceKeyHash);
        Assert.Equal([101, 102], old.Inventory);
        // A game that counts its changes wins the money with its first counted change.
        var answer = await svc.SyncAsync(new ProfileRecord("old-player", "u1", "0001", 2600f, 3f, 40f, 4, 0f, [101, 102], Changes: 1));
        Assert.False((bool)answer["Pull"]!);
        Assert.NotNull(answer["DeviceKey"]);
        Assert.Equal(2600f, (await svc.Store.FindProfileAsync("old-player", TestContext.Current.CancellationToken))!.Money);
    }
}
