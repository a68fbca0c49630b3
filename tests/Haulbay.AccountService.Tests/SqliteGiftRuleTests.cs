/*
 * Runs the tests inherited from GiftRuleTests against SQLite, not PostgreSQL.
 */
namespace Haulbay.AccountService.Tests;

public sealed class SqliteGiftRuleTests : GiftRuleTests
{
    protected override bool UsesPostgres => false;
}
