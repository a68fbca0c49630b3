/*
 * Runs the tests inherited from ProfileRuleTests against SQLite, not PostgreSQL.
 */
namespace Haulbay.AccountService.Tests;

public sealed class SqliteProfileRuleTests : ProfileRuleTests
{
    protected override bool UsesPostgres => false;
}
