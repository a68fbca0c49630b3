namespace Haulbay.AccountService.Tests;

/// <summary>The same cases on PostgreSQL, when HAULBAY_TEST_PG names a database; skipped otherwise.</summary>
public sealed class PostgresProfileRuleTests : ProfileRuleTests
{
    protected override bool UsesPostgres => true;
}
