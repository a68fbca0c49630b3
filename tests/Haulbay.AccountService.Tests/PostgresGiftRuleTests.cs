namespace Haulbay.AccountService.Tests;

/// <summary>The same cases on PostgreSQL, when HAULBAY_TEST_PG names a database; skipped otherwise.</summary>
public sealed class PostgresGiftRuleTests : GiftRuleTests
{
    protected override bool UsesPostgres => true;
}
