using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>
/// Stored copy, sent copy and the copy both sides must end with, for the merge every write uses.
/// Profiles are written P(jobs, exp, money, coin, trucks, changes); identities are filled in by
/// the tests.
/// </summary>
public static class MergeCases
{
    private static ProfileRecord P(int jobs, float exp, float money, float coin, int[] trucks, long changes) =>
        new("uuid", "u12345", "0420", money, coin, exp, jobs, 0f, trucks, changes);

    public static TheoryData<string, ProfileRecord, ProfileRecord, ProfileRecord> All => new()
    {
        // A gift credited while the login failed, same deliveries and experience: the gift stays.
        { "gift offline, then login", P(5, 100f, 10000f, 2f, [101], 3), P(5, 100f, 11000.33f, 2f, [101], 4), P(5, 100f, 11000.33f, 2f, [101], 4) },
        // A truck bought while the login failed: the truck and the lower money stay.
        { "truck bought offline, then login", P(5, 100f, 10000f, 2f, [101], 3), P(5, 100f, 4000f, 2f, [101, 102], 4), P(5, 100f, 4000f, 2f, [101, 102], 4) },
        // More deliveries but less experience and fewer trucks (a game that does not count changes):
        // experience and truck 102 are kept, money comes with the copy further in deliveries.
        { "more jobs, less exp", P(5, 100f, 900f, 1f, [101, 102], 0), P(6, 10f, 950f, 1f, [101], 0), P(6, 100f, 950f, 1f, [101, 102], 0) },
        // Equal progress, neither counts changes: the sent money, and no truck is dropped.
        { "equal progress, uncounted", P(5, 10f, 900f, 1f, [101, 102], 0), P(5, 10f, 123.5f, 1f, [101], 0), P(5, 10f, 123.5f, 1f, [101, 102], 0) },
        // Equal progress, the service's copy saw the later change: its money stays.
        { "equal progress, service changed later", P(5, 10f, 900f, 1f, [101], 9), P(5, 10f, 123.5f, 1f, [101], 4), P(5, 10f, 900f, 1f, [101], 9) },
        // An empty truck list was stored once: the sent trucks fill it.
        { "empty stored truck list", P(5, 10f, 900f, 1f, [], 2), P(5, 10f, 900f, 1f, [101, 103], 2), P(5, 10f, 900f, 1f, [101, 103], 2) },
        // A device that played less and changed less than the stored copy: nothing moves back.
        { "stale device", P(8, 200f, 5000f, 3f, [101, 102, 103], 12), P(6, 150f, 7000f, 9f, [101], 10), P(8, 200f, 5000f, 3f, [101, 102, 103], 12) },
        // A reinstall logs in with a fresh profile under the same identity: the progress comes back.
        { "reinstall", P(7, 80.25f, 5000f, 4f, [101, 102], 5), P(0, 1f, 0f, 0f, [101], 0), P(7, 80.25f, 5000f, 4f, [101, 102], 5) },
        // Stored order first, then the sent trucks it lacks, each once.
        { "trucks joined in order", P(3, 3f, 10f, 0f, [104, 101], 1), P(3, 3f, 10f, 0f, [101, 102, 104, 105], 1), P(3, 3f, 10f, 0f, [104, 101, 102, 105], 1) },
        // The copy with the later change brings its name and coins, the other its deliveries.
        { "later change, fewer jobs", P(9, 50f, 100f, 1f, [101], 2) with { Username = "lama" }, P(8, 60f, 300f, 7f, [101], 3) with { Username = "baru" }, P(9, 60f, 300f, 7f, [101], 3) with { Username = "baru" } },
    };
}
