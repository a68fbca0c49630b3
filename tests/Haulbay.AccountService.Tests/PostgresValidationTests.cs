namespace Haulbay.AccountService.Tests;

/// <summary>The same cases on PostgreSQL, when HAULBAY_TEST_PG names a database; skipped otherwise.</summary>
public sealed class PostgresValidationTests : ValidationTests
{
    protected override bool UsesPostgres => true;
}
