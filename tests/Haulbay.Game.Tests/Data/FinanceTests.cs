/*
 * Checks how Finance changes the money and coin balances of a stored profile, and whether it
 * writes the file at all. A test normally starts with Store, which saves a profile with chosen
 * balances and backdates its file. It then calls finance, compares the returned User with what
 * account.LoadUser reads back, and asks Rewritten whether a save took place. The folder, account
 * and finance fields depend on one another in that order, and xUnit builds a new instance per test
 * case, so balances do not carry over.
 */
using Controller;
using Haulbay.Game.Tests.Support;

namespace Haulbay.Game.Tests.Data;

public class FinanceTests : IDisposable
{
    private readonly GameDataHost folder = new();
    private readonly Account account = new(Config.File.User, Config.File.Inventory);
    private readonly Finance finance;

    public FinanceTests() => finance = new Finance(account);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Starts from the defaults of CreateUser and replaces just the two balances. The save is
    /// asserted so that a broken setup is not mistaken for a failing operation. Backdating has to
    /// come last, because saving sets a new write time.
    /// </summary>
    private void Store(float money, float coin)
    {
        var user = account.CreateUser();
        user.Money = money;
        user.Coin = coin;
        Assert.True(account.SaveUser(user));
        // Backdate the file so a rewrite is visible even within the same clock tick.
        File.SetLastWriteTimeUtc(folder.File(Config.File.User), new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// Means something only after Store has set the year to 2000. Once a save has happened it stays
    /// true until the next Store.
    /// </summary>
    private bool Rewritten() =>
        File.GetLastWriteTimeUtc(folder.File(Config.File.User)).Year != 2000;

    public enum Op { MinMoney, PlusMoney, MinCoin, PlusCoin }

    /// <summary>
    /// The discard arm is what serves PlusCoin, so a new Op member needs its own arm above it or it
    /// would run as PlusCoin.
    /// </summary>
    private User? Run(Op op, float amount) => op switch
    {
        Op.MinMoney => finance.MinMoney(amount),
        Op.PlusMoney => finance.PlusMoney(amount),
        Op.MinCoin => finance.MinCoin(amount),
        _ => finance.PlusCoin(amount),
    };

    [Theory]
    // Exactly the balance: down to 0, saved.
    [InlineData(Op.MinMoney, 100f, 5f, 100f, 0f, 5f, true)]
    // Not enough money: unchanged, nothing written.
    [InlineData(Op.MinMoney, 99.5f, 5f, 100f, 99.5f, 5f, false)]
    // Taking 0 passes and rewrites the same balance.
    [InlineData(Op.MinMoney, 0f, 5f, 0f, 0f, 5f, true)]
    // A negative amount passes the guard and raises the balance.
    [InlineData(Op.MinMoney, 10f, 5f, -5f, 15f, 5f, true)]
    // NaN fails every guard.
    [InlineData(Op.MinMoney, 10f, 5f, float.NaN, 10f, 5f, false)]
    // Adding money.
    [InlineData(Op.PlusMoney, 10f, 5f, 2.5f, 12.5f, 5f, true)]
    // Adding 0 or less changes nothing.
    [InlineData(Op.PlusMoney, 10f, 5f, 0f, 10f, 5f, false)]
    [InlineData(Op.PlusMoney, 10f, 5f, -5f, 10f, 5f, false)]
    // Coins follow the same rules.
    [InlineData(Op.MinCoin, 10f, 3f, 3f, 10f, 0f, true)]
    [InlineData(Op.MinCoin, 10f, 2f, 3f, 10f, 2f, false)]
    [InlineData(Op.PlusCoin, 10f, 3f, 1f, 10f, 4f, true)]
    [InlineData(Op.PlusCoin, 10f, 3f, 0f, 10f, 3f, false)]
    public void BalanceOperation_Cases(Op op, float money, float coin, float amount, float expectMoney, float expectCoin, bool writes)
    {
        Store(money, coin);

        var user = Run(op, amount);

        Assert.NotNull(user);
        // Floats are compared exactly here, which works because the balances and amounts in the
        // cases, such as 99.5 and 12.5, have exact binary forms.
        Assert.Equal((expectMoney, expectCoin), (user.Money, user.Coin));
        // Asked before the reload below, so that nothing LoadUser does can count as a write by the
        // operation.
        Assert.Equal(writes, Rewritten());
        var stored = account.LoadUser()!;
        Assert.Equal((expectMoney, expectCoin), (stored.Money, stored.Coin));
    }

    [Fact]
    public void MinMoney_GaragePurchase_ReturnsWhatTheNextLoadYields()
    {
        Store(30000f, 3f);

        var user = finance.MinMoney(25000f)!;

        // Compares the whole profile, not just the balance: the object handed back after 30000 -
        // 25000 must match the file field by field.
        SaveFileFormatTests.AssertSameUser(user, account.LoadUser()!);
        Assert.Equal(5000f, user.Money);
    }

    [Fact]
    public void ProcessRedeem_MoneyThenCoins_CreditsBothWithTheirAddends()
    {
        Store(100f, 3f);
        var gifts = new GiftItemWrapper { Props = [new GiftItem { Type = 1, Value = 1000 }, new GiftItem { Type = 3, Value = 9 }, new GiftItem { Type = 2, Value = 2 }] };

        var user = finance.ProcessRedeem(gifts);

        Assert.NotNull(user);
        // A gift of type 1 credits money with 0.33 on top, so 100 becomes 1100.33. Type 2 credits
        // coins with 0.23 on top, so 3 becomes 5.23. Type 3 sits between them to show that an
        // unknown gift is skipped without ending the loop. The brackets matter because float sums
        // can round differently when grouped another way.
        Assert.Equal(100f + (1000f + 0.33f), user.Money);
        Assert.Equal(3f + (2f + 0.23f), user.Coin);
        SaveFileFormatTests.AssertSameUser(user, account.LoadUser()!);
    }

    [Fact]
    public void ProcessRedeem_MoneyGiftOf500_Adds500Point33()
    {
        Store(0f, 0f);

        var user = finance.ProcessRedeem(new GiftItemWrapper { Props = [new GiftItem { Type = 1, Value = 500 }] });

        Assert.Equal(500.33f, user!.Money);
    }

    [Theory]
    // No gifts at all.
    [InlineData(new int[0])]
    // Only gifts the wallet does not know.
    [InlineData(new[] { 3, 0, -1 })]
    public void ProcessRedeem_NoMoneyOrCoinGift_ReturnsNoneAndWritesNothing(int[] types)
    {
        Store(10f, 1f);

        var user = finance.ProcessRedeem(new GiftItemWrapper { Props = [.. types.Select(t => new GiftItem { Type = t, Value = 5 })] });

        Assert.Null(user);
        Assert.False(Rewritten());
    }

    [Fact]
    public void ProcessRedeem_GiftThatCreditsNothing_StillReturnsTheProfile()
    {
        Store(10f, 1f);

        // The value -1 plus the addend 0.33 gives -0.67, and an amount of 0 or less is not
        // credited. The result is still a profile, because a known gift type was present; null is
        // kept for lists without one.
        var user = finance.ProcessRedeem(new GiftItemWrapper { Props = [new GiftItem { Type = 1, Value = -1 }] });

        Assert.NotNull(user);
        Assert.Equal(10f, user.Money);
        Assert.False(Rewritten());
    }

    [Fact]
    public void BalanceOperation_ProfileFileCannotBeRead_ReturnsNoneAndWritesNothing()
    {
        Store(10f, 1f);
        byte[] before = File.ReadAllBytes(folder.File(Config.File.User));

        // Another holder keeps the file locked against every reader.
        using (new FileStream(folder.File(Config.File.User), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Null(finance.PlusMoney(100f));
            Assert.Null(finance.MinMoney(1f));
            Assert.Null(finance.ProcessRedeem(new GiftItemWrapper { Props = [new GiftItem { Type = 1, Value = 5 }, new GiftItem { Type = 2, Value = 5 }] }));
        }

        Assert.Equal(before, File.ReadAllBytes(folder.File(Config.File.User)));
        // A locked file is not treated as a damaged one: no recovery copy is recorded, and once
        // the lock is released the old balance loads again.
        Assert.Null(Account.LastRecovery);
        Assert.Equal(10f, account.LoadUser()!.Money);
    }
}
