// The account service on its own:
//   dotnet run --project src/Haulbay.AccountService -c Release -- [--urls URL] [--db FILE-or-connection-string] [--gifts TYPE:VALUE,...]
//   dotnet run --project src/Haulbay.AccountService -c Release -- [--db ...] --reset-device-key UUID
// The gift key comes from the environment (HAULBAY_GIFT_KEY), never from the command line,
// where other users of the machine could read it.
using Haulbay.AccountService;

// Goes to standard output for --help and to standard error after a command-line mistake. The
// defaults quoted in it are plain text, so changing a default in the options means changing it
// here too.
const string usage = """
    usage: Haulbay.AccountService [--urls URL[;URL...]] [--db FILE-or-connection-string] [--gifts TYPE:VALUE,...] [--allowed-hosts NAME,...]
           Haulbay.AccountService [--db FILE-or-connection-string] --reset-device-key UUID
      --urls   where to listen (default http://127.0.0.1:5080; port 0 takes a free port)
      --db     SQLite file (default: account-service.db in the game's data folder), or an
               Npgsql connection string ("Host=...;Database=...;Username=...") for PostgreSQL
      --gifts  what one gift claim hands out: type 1 money, 2 coins (default 1:1000,2:2)
      --allowed-hosts  host names requests may give in their Host header besides the loopback
               names (e.g. the public name a proxy passes on; * for any; default none)
      --reset-device-key  clear the device key of the profile UUID and exit, without serving:
               for a player who lost the data folder that held it; the next device to log in
               or sync with that identity is trusted and given a new key
    environment: HAULBAY_GIFT_KEY  the gift request key shared with the game (default HLB)
    """;

// The arguments below overwrite these settings one by one. An option given twice keeps its last
// value, and one left out keeps what AccountServiceOptions starts with.
var options = new AccountServiceOptions { Urls = "http://127.0.0.1:5080", HandleConsoleSignals = true };
string? resetUuid = null;
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    if (arg is "--help" or "-h")
    {
        Console.WriteLine(usage);
        return 0;
    }
    // The options handled from here on take a value, so one standing last is refused as well. That
    // check also keeps the read of the next argument inside the array.
    if (arg is not ("--urls" or "--db" or "--gifts" or "--allowed-hosts" or "--reset-device-key") || i + 1 >= args.Length)
    {
        Console.Error.WriteLine(arg.StartsWith('-') && i + 1 >= args.Length ? $"{arg} needs a value" : $"unknown option '{arg}'");
        Console.Error.WriteLine(usage);
        return 2;
    }
    // Steps over the value, so the loop goes on at the next option: with "--db a.db --gifts 1:5",
    // i goes from 0 to 1 here and to 2 in the loop header.
    string value = args[++i];
    switch (arg)
    {
        case "--urls":
            options.Urls = value;
            break;
        case "--db":
            options.Database = value;
            break;
        case "--reset-device-key":
            resetUuid = value;
            break;
        case "--allowed-hosts":
            options.AllowedHosts = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        case "--gifts":
            // TryParse returns null on success, so the pattern matches only a failure. Empty items
            // are dropped: "1:1000," gives one gift, while "1:-5" is refused because signs are not
            // allowed.
            if (GiftListText.TryParse(value, out var gifts) is { } error)
            {
                Console.Error.WriteLine($"--gifts: {error}");
                return 2;
            }
            options.Gifts = gifts;
            break;
    }
}

// Waits until the whole command line is read, so --db also counts when it follows
// --reset-device-key.
if (resetUuid is not null)
    return await ResetDeviceKeyAsync(options.Database, resetUuid);

try
{
    // The service is disposed on leaving this block, so it stops listening and closes its database
    // before the exit code is returned. An exception of the listed types thrown while stopping is
    // also reported below.
    await using var service = await AccountServiceHost.StartAsync(options);
    await service.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or System.Data.Common.DbException)
{
    // Exit code 1 means the service failed to start or run; 2 is kept for a wrong command line.
    Console.Error.WriteLine($"account service: {e.Message}");
    return 1;
}

// The operator's command for a player locked out of their profile; the identity is echoed only
// once it is known to be plain text.
static async Task<int> ResetDeviceKeyAsync(string database, string uuid)
{
    try
    {
        switch (await AccountAdmin.ResetDeviceKeyAsync(database, uuid, TimeProvider.System, CancellationToken.None))
        {
            case Haulbay.AccountService.Rules.DeviceKeyReset.Cleared:
                Console.WriteLine($"device key of profile {uuid} cleared: the next login or sync with this identity is trusted and gets a new key");
                return 0;
            // Counts as success, so repeating the command does no harm: a second run finds no key
            // and still exits with 0, unless a device was given a new key in between.
            case Haulbay.AccountService.Rules.DeviceKeyReset.HadNone:
                Console.WriteLine($"profile {uuid} holds no device key; nothing changed");
                return 0;
            // Reached for NoSuchProfile. It exits with 1, so a script can tell a mistyped identity
            // from a finished reset.
            default:
                Console.Error.WriteLine($"no profile {uuid} in the database; nothing changed");
                return 1;
        }
    }
    catch (ArgumentException e)
    {
        // An argument the reset rejects exits with 2, like the other command-line mistakes.
        Console.Error.WriteLine($"--reset-device-key: {e.Message}");
        return 2;
    }
    catch (Exception e) when (e is IOException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine($"account service: {e.Message}");
        return 1;
    }
}
