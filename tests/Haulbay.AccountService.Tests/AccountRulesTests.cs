using Haulbay.AccountService.Rules;
using Haulbay.AccountService.Storage;

namespace Haulbay.AccountService.Tests;

/// <summary>The merge rule on its own, and the decisions login, sync and simple sync build on it.</summary>
public sealed class AccountRulesTests
{
    [Theory]
    [MemberData(nameof(MergeCases.All), MemberType = typeof(MergeCases))]
    public void Merge_StoredAndSent_KeepsEverythingEitherDeviceDid(string name, ProfileRecord stored, ProfileRecord sent, ProfileRecord expected)
    {
        var merged = AccountRules.Merge(stored, sent);

        Assert.True(expected.SameAs(merged), $"{name}: merged {Show(merged)}, expected {Show(expected)}");
    }

    [Theory]
    [MemberData(nameof(MergeCases.All), MemberType = typeof(MergeCases))]
    public void Rules_KnownProfile_StoreTheMergeAndPullWhenItDiffersFromTheSentCopy(string name, ProfileRecord stored, ProfileRecord sent, ProfileRecord expected)
    {
        bool differsFromSent = !expected.SameAs(sent), differsFromStored = !expected.SameAs(stored);

        var login = AccountRules.Login(stored, sent);
        var sync = AccountRules.Sync(stored, sent);
        var simple = AccountRules.SimpleSync(stored, sent);

        Assert.True(login.Result.Exists, name);
        Assert.True(expected.SameAs(login.Result.Profile), name);
        Assert.Equal(differsFromSent, sync.Result.Pull);
        Assert.Equal(differsFromSent, simple.Result.Kept);
        Assert.True(expected.SameAs(sync.Result.Profile), name);
        foreach (var store in new[] { login.Store, sync.Store, simple.Store })
        {
            // Nothing is written when the merge is what is stored already.
            Assert.Equal(differsFromStored, store is not null);
            if (store is not null)
                Assert.True(expected.SameAs(store), name);
        }
    }

    [Fact]
    public void Sync_TwoDevicesAlternatingOfflinePlay_LosesNoDeliveryTruckOrMoney()
    {
        // One profile on two devices (its data folder copied across). In turn, each comes
        // online with the copy it last had, syncs (taking the merge over), goes offline, plays,
        // and syncs its play at the next start; the other device's copy is old by then.
        var stored = new ProfileRecord("uuid", "u1", "0001", 1000f, 0f, 1f, 0, 0f, [101], 0);
        var devices = new[] { stored, stored };
        float money = 1000f;
        for (int turn = 0; turn < 6; turn++)
        {
            ref var device = ref devices[turn % 2];
            stored = Take(stored, ref device);
            // Offline: one delivery (+250), and on every third turn a truck (−400) or a gift (+1000.33).
            float delta = 250f + (turn % 3 == 1 ? -400f : turn % 3 == 2 ? 1000.33f : 0f);
            money += delta;
            var trucks = turn % 3 == 1 ? [.. device.Inventory, 102 + turn] : device.Inventory;
            device = device with { JobTaken = device.JobTaken + 1, Exp = device.Exp + 10f, Money = device.Money + delta, Inventory = trucks, Changes = device.Changes + 2 };
            stored = Take(stored, ref device);
        }

        Assert.Equal(6, stored.JobTaken);
        Assert.Equal(61f, stored.Exp);
        Assert.Equal(money, stored.Money);
        Assert.Equal([101, 103, 106], stored.Inventory);
    }

    // The device syncs; it takes over the answer when told to pull, as the game does.
    private static ProfileRecord Take(ProfileRecord stored, ref ProfileRecord device)
    {
        var decision = AccountRules.Sync(stored, device);
        if (decision.Result.Pull)
            device = decision.Result.Profile;
        return decision.Store ?? stored;
    }

    private static string Show(ProfileRecord p) =>
        $"jobs {p.JobTaken} exp {p.Exp} money {p.Money} coin {p.Coin} trucks [{string.Join(",", p.Inventory)}] changes {p.Changes} name {p.Username}";
}
