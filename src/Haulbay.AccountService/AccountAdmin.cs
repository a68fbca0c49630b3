using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;
using Haulbay.Contracts;
using Microsoft.Data.Sqlite;

namespace Haulbay.AccountService;

/// <summary>
/// Operator commands run against a service's database, with or without the service running
/// (SQLite waits for a running service's write to finish; PostgreSQL takes the row lock like any
/// request).
/// </summary>
public static class AccountAdmin
{
    /// <summary>
    /// Clears the device key of the profile <paramref name="uuid"/> in <paramref name="database"/>
    /// (a SQLite file or connection string, or an Npgsql connection string), leaving its progress
    /// as it is.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="uuid"/> is no identity the service would store.</exception>
    /// <exception cref="FileNotFoundException">The SQLite file does not exist (none is made).</exception>
    /// <exception cref="System.Data.Common.DbException">The database cannot be opened or written.</exception>
    public static async Task<DeviceKeyReset> ResetDeviceKeyAsync(string database, string uuid, TimeProvider clock, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (ProfileLimits.CheckText(uuid, "UUID", 1, ProfileLimits.MaxUuidLength) is { } problem)
            throw new ArgumentException(problem, nameof(uuid));
        bool postgres = AccountServiceOptions.IsPostgres(database);
        if (!postgres)
        {
            string path = database.Contains('=', StringComparison.Ordinal) ? new SqliteConnectionStringBuilder(database).DataSource : database;
            if (!File.Exists(path))
                throw new FileNotFoundException("no account database at " + Path.GetFullPath(path), path);
        }
        IAccountStore store = postgres ? new PostgresAccountStore(database, clock) : new SqliteAccountStore(database, clock);
        await using (store.ConfigureAwait(false))
        {
            await store.InitializeAsync(ct).ConfigureAwait(false);
            return await store.UpdateProfileAsync(uuid, DeviceKeys.Reset, ct).ConfigureAwait(false);
        }
    }
}
