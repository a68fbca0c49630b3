/*
 * Keeps profiles and gift claims in two PostgreSQL tables, which InitializeAsync must have created
 * before the other operations run. A profile update reads the row under a lock, hands it to the
 * caller's rule, writes what the rule chose and commits before it returns the rule's result. A
 * gift claim leaves the decision to a single conditional statement. Leaving an operation by an
 * exception disposes its transaction uncommitted, which rolls its changes back. The instance
 * itself holds only the connection pool and the clock.
 */
using Npgsql;
using NpgsqlTypes;

namespace Haulbay.AccountService.Storage;

/// <summary>
/// Profiles in PostgreSQL, for several stateless service instances over one database. Each
/// operation is one transaction on a pooled connection; the compare-and-store happens under the
/// row lock (`SELECT … FOR UPDATE`, conditional UPSERT), never in this process's memory.
/// </summary>
public sealed class PostgresAccountStore : IAccountStore
{
    // Any fixed number: only instances of this service take this advisory lock, while they
    // create the tables.
    private const long schema_lock_key = 0x4861756c626179;

    /// <summary>
    /// ReadProfileAsync reads these columns by position, so a change of order here must be made
    /// there too.
    /// </summary>
    private const string select_profile =
        "SELECT username, tag, money, coin, exp, job_taken, rating, inventory, changes, device_key_hash FROM haulbay_profiles WHERE uuid = $1";

    /// <summary>
    /// WriteProfileAsync adds its parameters in the order of $1 to $12. Note that updated_at ($10)
    /// stands before changes ($11) and device_key_hash ($12). A new column needs a place in the
    /// column list, the values and the update list, or existing rows would keep its old value.
    /// </summary>
    private const string upsert_profile =
        "INSERT INTO haulbay_profiles (uuid, username, tag, money, coin, exp, job_taken, rating, inventory, updated_at, changes, device_key_hash) "
        + "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12) "
        + "ON CONFLICT (uuid) DO UPDATE SET username = excluded.username, tag = excluded.tag, money = excluded.money, "
        + "coin = excluded.coin, exp = excluded.exp, job_taken = excluded.job_taken, rating = excluded.rating, "
        + "inventory = excluded.inventory, updated_at = excluded.updated_at, changes = excluded.changes, "
        + "device_key_hash = excluded.device_key_hash";

    /// <summary>
    /// The connection pool, created and owned by this store; DisposeAsync closes it.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;
    private readonly TimeProvider clock;

    /// <param name="connectionString">An Npgsql connection string ("Host=…;Database=…;Username=…").</param>
    /// <param name="clock">Source of the profiles' update stamps.</param>
    public PostgresAccountStore(string connectionString, TimeProvider clock)
    {
        this.clock = clock;
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// May run at each start: every statement leaves existing tables and columns alone. PostgreSQL
    /// rolls back table changes like other writes, so a failure halfway leaves no partial schema.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        await using var conn = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        // CREATE TABLE IF NOT EXISTS is not safe against itself in two sessions at once.
        await ExecuteAsync(conn, tx, $"SELECT pg_advisory_xact_lock({schema_lock_key})", ct).ConfigureAwait(false);
        // Lacks the columns changes and device_key_hash, which the ALTER statements below add to
        // new and existing tables alike, so both end with the same columns.
        await ExecuteAsync(conn, tx,
            "CREATE TABLE IF NOT EXISTS haulbay_profiles ("
            + "uuid text PRIMARY KEY, username text NULL, tag text NULL, money real NOT NULL, coin real NOT NULL, "
            + "exp real NOT NULL, job_taken integer NOT NULL, rating real NOT NULL, inventory integer[] NOT NULL, "
            + "updated_at bigint NOT NULL)", ct).ConfigureAwait(false);
        // Columns added after the first release: existing rows count no changes and hold no device key.
        await ExecuteAsync(conn, tx, "ALTER TABLE haulbay_profiles ADD COLUMN IF NOT EXISTS changes bigint NOT NULL DEFAULT 0", ct).ConfigureAwait(false);
        await ExecuteAsync(conn, tx, "ALTER TABLE haulbay_profiles ADD COLUMN IF NOT EXISTS device_key_hash bytea NULL", ct).ConfigureAwait(false);
        await ExecuteAsync(conn, tx,
            "CREATE TABLE IF NOT EXISTS haulbay_gift_claims (uuid text PRIMARY KEY, claimed_at bigint NOT NULL)", ct).ConfigureAwait(false);
        // Also releases the advisory lock, which lasts as long as the transaction. An instance
        // waiting for it then finds the tables in place.
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The rule runs once, between the read and the commit, while this transaction holds the row.
    /// It should be quick and must not update the same profile through the store, because that
    /// second update would wait for the lock held here. If it throws, nothing is stored and a
    /// placeholder disappears with the rollback.
    /// </summary>
    public async Task<TResult> UpdateProfileAsync<TResult>(string uuid, Func<ProfileRecord?, ProfileDecision<TResult>> decide, CancellationToken ct)
    {
        await using var conn = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var stored = await ReadProfileAsync(conn, tx, uuid, forUpdate: true, ct).ConfigureAwait(false);
        if (stored is null)
        {
            // No row to lock yet: claim the key with a placeholder that only this transaction
            // sees. A concurrent first contact waits on it and then reads the real row.
            bool inserted = await InsertPlaceholderAsync(conn, tx, uuid, ct).ConfigureAwait(false);
            // Not inserted means another transaction committed the row after the first read. Under
            // PostgreSQL's default isolation each statement sees what is committed when it starts,
            // so this second read finds that row and locks it.
            if (!inserted)
                stored = await ReadProfileAsync(conn, tx, uuid, forUpdate: true, ct).ConfigureAwait(false);
            // After an insert, stored is still null, so the rule sees an unknown profile and not
            // the placeholder's values.
            var decisionNew = decide(stored);
            // The upsert meets the placeholder or the row found by the second read and overwrites
            // it, so one statement serves both cases.
            if (decisionNew.Store is { } recordNew)
                await WriteProfileAsync(conn, tx, recordNew, ct).ConfigureAwait(false);
            else if (inserted)
            {
                // The rule stored nothing for an unknown profile: take the placeholder away again.
                await ExecuteAsync(conn, tx, "DELETE FROM haulbay_profiles WHERE uuid = $1", ct, uuid).ConfigureAwait(false);
            }
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return decisionNew.Result;
        }
        // A null Store means the row stays as it is, for example when a login's merge equals the
        // stored copy. The result is returned all the same.
        var decision = decide(stored);
        if (decision.Store is { } record)
            await WriteProfileAsync(conn, tx, record, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return decision.Result;
    }

    /// <summary>
    /// Times are compared in whole milliseconds, and a claim exactly one interval old no longer
    /// blocks. With an interval of 60 seconds and now at 100,000 ms the limit is 40,000: a last
    /// claim at 40,000 lets this one through, one at 40,001 blocks it.
    /// </summary>
    public async Task<GiftClaim> TryClaimGiftAsync(string uuid, DateTimeOffset now, TimeSpan interval, CancellationToken ct)
    {
        await using var conn = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        long nowMs = now.ToUnixTimeMilliseconds();
        // The conditional UPSERT takes the row lock; a second claim waits for the first to commit
        // and then sees its time, so it fails the WHERE and changes nothing.
        await using (var claim = new NpgsqlCommand(
            "INSERT INTO haulbay_gift_claims (uuid, claimed_at) VALUES ($1, $2) "
            + "ON CONFLICT (uuid) DO UPDATE SET claimed_at = excluded.claimed_at WHERE haulbay_gift_claims.claimed_at <= $3", conn, tx))
        {
            // The parameters have no names and are matched by position, so they must be added in
            // the order $1, $2, $3.
            claim.Parameters.Add(new NpgsqlParameter<string> { TypedValue = uuid });
            claim.Parameters.Add(new NpgsqlParameter<long> { TypedValue = nowMs });
            claim.Parameters.Add(new NpgsqlParameter<long> { TypedValue = (now - interval).ToUnixTimeMilliseconds() });
            // One row is affected by a first claim (insert) or by a renewed one (update), and none
            // when the WHERE fails.
            if (await claim.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1)
            {
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return new GiftClaim(true, now);
            }
        }
        // The conflict above proves that a row exists, and PostgreSQL keeps it locked even when
        // the WHERE fails. The time read here is therefore that of the claim that blocked this
        // one.
        await using var select = new NpgsqlCommand("SELECT claimed_at FROM haulbay_gift_claims WHERE uuid = $1", conn, tx);
        select.Parameters.Add(new NpgsqlParameter<string> { TypedValue = uuid });
        long last = (long)(await select.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new GiftClaim(false, DateTimeOffset.FromUnixTimeMilliseconds(last));
    }

    /// <summary>
    /// Takes no lock, so the copy may be out of date once returned. A change that depends on the
    /// stored values belongs in UpdateProfileAsync.
    /// </summary>
    public async Task<ProfileRecord?> FindProfileAsync(string uuid, CancellationToken ct)
    {
        await using var conn = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        return await ReadProfileAsync(conn, null, uuid, forUpdate: false, ct).ConfigureAwait(false);
    }

    public async Task<long> CountProfilesAsync(CancellationToken ct)
    {
        await using var conn = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM haulbay_profiles", conn);
        // COUNT(*) is a bigint and arrives as a boxed long, so a cast to int would throw.
        return (long)(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static async Task<ProfileRecord?> ReadProfileAsync(NpgsqlConnection conn, NpgsqlTransaction? tx, string uuid, bool forUpdate, CancellationToken ct)
    {
        // The row lock lasts until the transaction ends, so a caller asking for it must pass the
        // transaction in which it will write.
        await using var cmd = new NpgsqlCommand(forUpdate ? select_profile + " FOR UPDATE" : select_profile, conn, tx);
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = uuid });
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
            return null;
        // Positions follow select_profile, and the identity comes from the argument because it is
        // not selected. Only username, tag and the key hash may be null in the table, so only they
        // are checked.
        return new ProfileRecord(
            uuid,
            r.IsDBNull(0) ? null : r.GetString(0),
            r.IsDBNull(1) ? null : r.GetString(1),
            r.GetFloat(2),
            r.GetFloat(3),
            r.GetFloat(4),
            r.GetInt32(5),
            r.GetFloat(6),
            r.GetFieldValue<int[]>(7),
            r.GetInt64(8),
            r.IsDBNull(9) ? null : r.GetFieldValue<byte[]>(9));
    }

    /// <summary>Inserts an empty row for <paramref name="uuid"/> unless one exists; true when inserted.</summary>
    private static async Task<bool> InsertPlaceholderAsync(NpgsqlConnection conn, NpgsqlTransaction tx, string uuid, CancellationToken ct)
    {
        // The values only satisfy the NOT NULL columns until the row is overwritten or deleted in
        // the same transaction; changes and device_key_hash take their column defaults.
        await using var cmd = new NpgsqlCommand(
            "INSERT INTO haulbay_profiles (uuid, username, tag, money, coin, exp, job_taken, rating, inventory, updated_at) "
            + "VALUES ($1, NULL, NULL, 0, 0, 0, -1, 0, '{}', 0) ON CONFLICT (uuid) DO NOTHING", conn, tx);
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = uuid });
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// Writes the whole record, nulls included: a record with a null DeviceKeyHash clears the
    /// stored key. A rule that means to keep the key must carry it over.
    /// </summary>
    private async Task WriteProfileAsync(NpgsqlConnection conn, NpgsqlTransaction tx, ProfileRecord p, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(upsert_profile, conn, tx);
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = p.UUID });
        // A null arrives as DBNull, which has no type of its own, so the column type is named here
        // and for the other nullable columns.
        cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)p.Username ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)p.Tag ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter<float> { TypedValue = p.Money });
        cmd.Parameters.Add(new NpgsqlParameter<float> { TypedValue = p.Coin });
        cmd.Parameters.Add(new NpgsqlParameter<float> { TypedValue = p.Exp });
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = p.JobTaken });
        cmd.Parameters.Add(new NpgsqlParameter<float> { TypedValue = p.Rating });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = [.. p.Inventory] });
        // The stamp is taken at the write from the injected clock, in UTC milliseconds, and is not
        // part of the record.
        cmd.Parameters.Add(new NpgsqlParameter<long> { TypedValue = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        cmd.Parameters.Add(new NpgsqlParameter<long> { TypedValue = p.Changes });
        cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)p.DeviceKeyHash ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Bytea });
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a statement whose result is not needed, inside the caller's transaction. When arg is
    /// given it becomes $1; otherwise the SQL must contain no placeholder.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection conn, NpgsqlTransaction tx, string sql, CancellationToken ct, string? arg = null)
    {
        await using var cmd = new NpgsqlCommand(sql, conn, tx);
        if (arg is not null)
            cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = arg });
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
