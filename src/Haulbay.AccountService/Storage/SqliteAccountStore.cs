using Microsoft.Data.Sqlite;

namespace Haulbay.AccountService.Storage;

/// <summary>
/// Profiles in one SQLite file in WAL mode. All work goes through one connection guarded by a
/// gate, so writers queue in memory instead of spinning on the file lock; each operation is a
/// `BEGIN IMMEDIATE` transaction, which also keeps the rules whole when a second process opens
/// the same file (it waits on the busy timeout).
/// </summary>
public sealed class SqliteAccountStore : IAccountStore
{
    private const string select_profile =
        "SELECT username, tag, money, coin, exp, job_taken, rating, inventory FROM profiles WHERE uuid = $uuid";

    private const string upsert_profile =
        "INSERT INTO profiles (uuid, username, tag, money, coin, exp, job_taken, rating, inventory, updated_at) "
        + "VALUES ($uuid, $username, $tag, $money, $coin, $exp, $job_taken, $rating, $inventory, $updated_at) "
        + "ON CONFLICT (uuid) DO UPDATE SET username = excluded.username, tag = excluded.tag, money = excluded.money, "
        + "coin = excluded.coin, exp = excluded.exp, job_taken = excluded.job_taken, rating = excluded.rating, "
        + "inventory = excluded.inventory, updated_at = excluded.updated_at";

    private const string claim_gift =
        "INSERT INTO gift_claims (uuid, claimed_at) VALUES ($uuid, $now) "
        + "ON CONFLICT (uuid) DO UPDATE SET claimed_at = excluded.claimed_at WHERE gift_claims.claimed_at <= $cutoff";

    private const string select_claim = "SELECT claimed_at FROM gift_claims WHERE uuid = $uuid";

    private readonly SqliteConnection connection;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly TimeProvider clock;
    private SqliteCommand? selectProfile, upsertProfile, claimGift, selectClaim;
    private bool disposed;

    /// <param name="database">A file path, or a full SQLite connection string ("Data Source=…").</param>
    /// <param name="clock">Source of the profiles' update stamps.</param>
    public SqliteAccountStore(string database, TimeProvider clock)
    {
        this.clock = clock;
        var csb = database.Contains('=', StringComparison.Ordinal)
            ? new SqliteConnectionStringBuilder(database)
            : new SqliteConnectionStringBuilder { DataSource = database };
        csb.Mode = SqliteOpenMode.ReadWriteCreate;
        csb.Pooling = false;
        csb.DefaultTimeout = 10;
        var dir = Path.GetDirectoryName(Path.GetFullPath(csb.DataSource));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        FilePath = Path.GetFullPath(csb.DataSource);
        connection = new SqliteConnection(csb.ToString());
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            connection.Open();
            Execute("PRAGMA journal_mode = WAL");
            // NORMAL in WAL mode: a commit survives a crash of the process; only a power cut can
            // lose the last commits, never corrupt the file.
            Execute("PRAGMA synchronous = NORMAL");
            Execute("PRAGMA busy_timeout = 10000");
            using (var tx = connection.BeginTransaction(deferred: false))
            {
                Execute(
                    "CREATE TABLE IF NOT EXISTS profiles ("
                    + "uuid TEXT PRIMARY KEY NOT NULL, username TEXT NULL, tag TEXT NULL, "
                    + "money REAL NOT NULL, coin REAL NOT NULL, exp REAL NOT NULL, job_taken INTEGER NOT NULL, "
                    + "rating REAL NOT NULL, inventory TEXT NOT NULL, updated_at INTEGER NOT NULL)", tx);
                Execute("CREATE TABLE IF NOT EXISTS gift_claims (uuid TEXT PRIMARY KEY NOT NULL, claimed_at INTEGER NOT NULL)", tx);
                tx.Commit();
            }
            selectProfile = Prepare(select_profile, "$uuid");
            upsertProfile = Prepare(upsert_profile, "$uuid", "$username", "$tag", "$money", "$coin", "$exp", "$job_taken", "$rating", "$inventory", "$updated_at");
            claimGift = Prepare(claim_gift, "$uuid", "$now", "$cutoff");
            selectClaim = Prepare(select_claim, "$uuid");
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<TResult> UpdateProfileAsync<TResult>(string uuid, Func<ProfileRecord?, ProfileDecision<TResult>> decide, CancellationToken ct)
    {
        // The database work itself is not cancelled half-way: once the gate is taken the
        // transaction runs to its commit or rollback.
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            using var tx = connection.BeginTransaction(deferred: false);
            var stored = ReadProfile(uuid, tx);
            var decision = decide(stored);
            if (decision.Store is { } record)
                WriteProfile(record, tx);
            tx.Commit();
            return decision.Result;
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<GiftClaim> TryClaimGiftAsync(string uuid, DateTimeOffset now, TimeSpan interval, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            using var tx = connection.BeginTransaction(deferred: false);
            var claim = claimGift!;
            claim.Transaction = tx;
            claim.Parameters[0].Value = uuid;
            claim.Parameters[1].Value = now.ToUnixTimeMilliseconds();
            claim.Parameters[2].Value = (now - interval).ToUnixTimeMilliseconds();
            bool claimed = claim.ExecuteNonQuery() == 1;
            long last = now.ToUnixTimeMilliseconds();
            if (!claimed)
            {
                var select = selectClaim!;
                select.Transaction = tx;
                select.Parameters[0].Value = uuid;
                last = (long)select.ExecuteScalar()!;
            }
            tx.Commit();
            return new GiftClaim(claimed, DateTimeOffset.FromUnixTimeMilliseconds(last));
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<ProfileRecord?> FindProfileAsync(string uuid, CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            return ReadProfile(uuid, null);
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<long> CountProfilesAsync(CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM profiles";
            return (long)cmd.ExecuteScalar()!;
        }
        finally
        {
            gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (disposed)
                return;
            disposed = true;
            selectProfile?.Dispose();
            upsertProfile?.Dispose();
            claimGift?.Dispose();
            selectClaim?.Dispose();
            await connection.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    private ProfileRecord? ReadProfile(string uuid, SqliteTransaction? tx)
    {
        var cmd = selectProfile!;
        cmd.Transaction = tx;
        cmd.Parameters[0].Value = uuid;
        using var r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new ProfileRecord(
            uuid,
            r.IsDBNull(0) ? null : r.GetString(0),
            r.IsDBNull(1) ? null : r.GetString(1),
            (float)r.GetDouble(2),
            (float)r.GetDouble(3),
            (float)r.GetDouble(4),
            r.GetInt32(5),
            (float)r.GetDouble(6),
            InventoryText.Parse(r.GetString(7)));
    }

    private void WriteProfile(ProfileRecord p, SqliteTransaction tx)
    {
        var cmd = upsertProfile!;
        cmd.Transaction = tx;
        var ps = cmd.Parameters;
        ps[0].Value = p.UUID;
        ps[1].Value = (object?)p.Username ?? DBNull.Value;
        ps[2].Value = (object?)p.Tag ?? DBNull.Value;
        ps[3].Value = (double)p.Money;
        ps[4].Value = (double)p.Coin;
        ps[5].Value = (double)p.Exp;
        ps[6].Value = p.JobTaken;
        ps[7].Value = (double)p.Rating;
        ps[8].Value = InventoryText.Format(p.Inventory);
        ps[9].Value = clock.GetUtcNow().ToUnixTimeMilliseconds();
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names)
            cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        return cmd;
    }

    private void Execute(string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
