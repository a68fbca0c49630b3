/*
 * Runs the bad-body table of ValidationTests on temporary SQLite files.
 */
namespace Haulbay.AccountService.Tests;

public sealed class SqliteValidationTests : ValidationTests
{
    protected override bool UsesPostgres => false;
}
