using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Haulbay.AccountService.Storage;

/// <summary>
/// Profiles in one SQLite file in WAL mode. All work goes through one connection and one writer
/// task, so writers queue in memory instead of spinning on the file lock. The writer groups the
/// waiting operations into one `BEGIN IMMEDIATE` transaction and answers them only after its
/// commit; the immediate lock also keeps the rules whole when a second process opens the same
/// file (it waits on the busy timeout).
/// </summary>
public sealed class SqliteAccountStore : IAccountStore
{
    private const string select_profile =
        "SELECT username, tag, money, coin, exp, job_taken, rating, inventory, changes, device_key_hash FROM profiles WHERE uuid = $uuid";

    private const string upsert_profile =
        "INSERT INTO profiles (uuid, username, tag, money, coin, exp, job_taken, rating, inventory, updated_at, changes, device_key_hash) "
        + "VALUES ($uuid, $username, $tag, $money, $coin, $exp, $job_taken, $rating, $inventory, $updated_at, $changes, $device_key_hash) "
        + "ON CONFLICT (uuid) DO UPDATE SET username = excluded.username, tag = excluded.tag, money = excluded.money, "
        + "coin = excluded.coin, exp = excluded.exp, job_taken = excluded.job_taken, rating = excluded.rating, "
        + "inventory = excluded.inventory, updated_at = excluded.updated_at, changes = excluded.changes, "
        + "device_key_hash = excluded.device_key_hash";

    private const string claim_gift =
        "INSERT INTO gift_claims (uuid, claimed_at) VALUES ($uuid, $now) "
        + "ON CONFLICT (uuid) DO UPDATE SET claimed_at = excluded.claimed_at WHERE gift_claims.claimed_at <= $cutoff";

    private const string select_claim = "SELECT claimed_at FROM gift_claims WHERE uuid = $uuid";

    // Jobs taken into one transaction at most; enough to make the commit cheap per job, few
    // enough that one batch never holds the file lock for long.
    private const int max_batch = 256;

    private readonly SqliteConnection connection;
    private readonly TimeProvider clock;
    private readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private SqliteCommand? selectProfile, upsertProfile, claimGift, selectClaim;
    private Task? writer;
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

    // Players' profiles are nobody else's business on a shared machine: the database and its
    // journal files are readable and writable by their owner only (SQLite gives the -wal and
    // -shm files the database file's mode when it makes them).
    private void OwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var path in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
        {
            try
            {
                if (File.Exists(path))
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public Task InitializeAsync(CancellationToken ct)
    {
        if (writer is not null)
            return Task.CompletedTask;
        connection.Open();
        OwnerOnly();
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
            // Columns added after the first release: a file from then gets them, its rows read
            // as counting no changes and holding no device key.
            AddColumnIfMissing("changes", "INTEGER NOT NULL DEFAULT 0", tx);
            AddColumnIfMissing("device_key_hash", "BLOB NULL", tx);
            Execute("CREATE TABLE IF NOT EXISTS gift_claims (uuid TEXT PRIMARY KEY NOT NULL, claimed_at INTEGER NOT NULL)", tx);
            tx.Commit();
        }
        selectProfile = Prepare(select_profile, "$uuid");
        upsertProfile = Prepare(upsert_profile, "$uuid", "$username", "$tag", "$money", "$coin", "$exp", "$job_taken", "$rating", "$inventory", "$updated_at", "$changes", "$device_key_hash");
        claimGift = Prepare(claim_gift, "$uuid", "$now", "$cutoff");
        selectClaim = Prepare(select_claim, "$uuid");
        writer = Task.Run(WriteLoopAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

    public Task<TResult> UpdateProfileAsync<TResult>(string uuid, Func<ProfileRecord?, ProfileDecision<TResult>> decide, CancellationToken ct) =>
        EnqueueAsync(tx =>
        {
            var stored = ReadProfile(uuid, tx);
            var decision = decide(stored);
            if (decision.Store is { } record)
                WriteProfile(record, tx);
            return decision.Result;
        });

    public Task<GiftClaim> TryClaimGiftAsync(string uuid, DateTimeOffset now, TimeSpan interval, CancellationToken ct) =>
        EnqueueAsync(tx =>
        {
            var claim = claimGift!;
            claim.Transaction = tx;
            claim.Parameters[0].Value = uuid;
            claim.Parameters[1].Value = now.ToUnixTimeMilliseconds();
            claim.Parameters[2].Value = (now - interval).ToUnixTimeMilliseconds();
            if (claim.ExecuteNonQuery() == 1)
                return new GiftClaim(true, now);
            var select = selectClaim!;
            select.Transaction = tx;
            select.Parameters[0].Value = uuid;
            return new GiftClaim(false, DateTimeOffset.FromUnixTimeMilliseconds((long)select.ExecuteScalar()!));
        });

    public Task<ProfileRecord?> FindProfileAsync(string uuid, CancellationToken ct) => EnqueueAsync(tx => ReadProfile(uuid, tx));

    public Task<long> CountProfilesAsync(CancellationToken ct) =>
        EnqueueAsync(tx =>
        {
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT COUNT(*) FROM profiles";
            return (long)cmd.ExecuteScalar()!;
        });

    public async ValueTask DisposeAsync()
    {
        if (disposed)
            return;
        disposed = true;
        queue.Writer.TryComplete();
        if (writer is not null)
            await writer.ConfigureAwait(false);
        selectProfile?.Dispose();
        upsertProfile?.Dispose();
        claimGift?.Dispose();
        selectClaim?.Dispose();
        await connection.DisposeAsync().ConfigureAwait(false);
    }

    private Task<T> EnqueueAsync<T>(Func<SqliteTransaction, T> work)
    {
        var job = new Job<T>(work);
        if (writer is null || !queue.Writer.TryWrite(job))
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteAccountStore), "the account store is not open"));
        return job.Task;
    }

    /// <summary>
    /// The one writer: takes every job waiting and runs them one after another in one
    /// transaction, then commits once and only then answers them all. Each job still reads what
    /// the jobs before it wrote, so the rules see the same order as with one transaction each;
    /// the single commit is what makes many syncs a second affordable. When a batch fails, its
    /// jobs are run again one transaction each, so one bad job cannot fail the others.
    /// </summary>
    private async Task WriteLoopAsync()
    {
        var batch = new List<Job>(max_batch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < max_batch && queue.Reader.TryRead(out var job))
                batch.Add(job);
            try
            {
                using (var tx = connection.BeginTransaction(deferred: false))
                {
                    foreach (var job in batch)
                        job.Run(tx);
                    tx.Commit();
                }
                foreach (var job in batch)
                    job.Complete();
            }
            catch (Exception)
            {
                // Whatever went wrong, the transaction is rolled back and nothing was answered.
                foreach (var job in batch)
                    RunAlone(job);
            }
        }
    }

    private void RunAlone(Job job)
    {
        try
        {
            using (var tx = connection.BeginTransaction(deferred: false))
            {
                job.Run(tx);
                tx.Commit();
            }
            job.Complete();
        }
        catch (Exception e)
        {
            job.Fail(e);
        }
    }

    private abstract class Job
    {
        public abstract void Run(SqliteTransaction tx);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<SqliteTransaction, T> work) : Job
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;

        public Task<T> Task => done.Task;

        public override void Run(SqliteTransaction tx) => result = work(tx);

        public override void Complete() => done.TrySetResult(result!);

        public override void Fail(Exception e) => done.TrySetException(e);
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
            InventoryText.Parse(r.GetString(7)),
            r.GetInt64(8),
            r.IsDBNull(9) ? null : (byte[])r.GetValue(9));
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
        ps[10].Value = p.Changes;
        ps[11].Value = (object?)p.DeviceKeyHash ?? DBNull.Value;
        cmd.ExecuteNonQuery();
    }

    private void AddColumnIfMissing(string column, string definition, SqliteTransaction tx)
    {
        using (var info = connection.CreateCommand())
        {
            info.Transaction = tx;
            info.CommandText = "SELECT COUNT(*) FROM pragma_table_info('profiles') WHERE name = $name";
            info.Parameters.AddWithValue("$name", column);
            if ((long)info.ExecuteScalar()! > 0)
                return;
        }
        // Both names are this class's own constants, never outside text.
        Execute("ALTER TABLE profiles ADD COLUMN " + column + " " + definition, tx);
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
