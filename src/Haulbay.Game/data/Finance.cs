namespace Controller;

/// <summary>
/// The wallet: the one place where money and coins are added or taken. Each operation loads the
/// profile file, changes one balance, writes the whole profile back and returns it for the
/// caller to put into <see cref="Pool.User"/>. When the profile cannot be loaded an operation
/// returns none and writes nothing; callers keep their profile then.
/// </summary>
public class Finance
{
    /// <summary>Money gifts are credited with this extra amount.</summary>
    public const float MoneyGiftAddend = 0.33f;

    /// <summary>Coin gifts are credited with this extra amount.</summary>
    public const float CoinGiftAddend = 0.23f;

    public Account account;

    public Finance(Account account)
    {
        this.account = account;
    }

    /// <summary>Takes <paramref name="amount"/> from the money if there is at least that much; otherwise changes nothing.</summary>
    public User? MinMoney(float amount) =>
        Apply(u => u.Money >= amount, u => u.Money -= amount);

    /// <summary>
    /// Takes <paramref name="amount"/> from the stored money like <see cref="MinMoney"/>, and says
    /// whether it was taken: false when the stored profile holds less, cannot be loaded, or the
    /// charge could not be written (then nothing changed). <paramref name="user"/> is the profile
    /// as loaded (with the charge when it was made).
    /// </summary>
    public bool TryMinMoney(float amount, out User? user) => TryBuy(amount, null, out user);

    /// <summary>
    /// A purchase in one write: takes <paramref name="amount"/> and applies
    /// <paramref name="grant"/> (the truck) together, and says whether both reached the file.
    /// When the profile holds less, cannot be loaded or the write fails, nothing changes, so
    /// nothing is handed out that was not paid for.
    /// </summary>
    public bool TryBuy(float amount, Action<User>? grant, out User? user)
    {
        user = account.LoadUser();
        if (user is null || !(user.Money >= amount))
            return false;
        var before = Copy(user);
        bool wasHeld = Account.HasUnsaved;
        user.Money -= amount;
        grant?.Invoke(user);
        if (account.SaveUser(user))
            return true;
        // Not in the file: undo it. The file still holds the profile as it was, unless the game
        // was already holding changes the file lacks.
        Restore(user, before);
        if (!wasHeld) Account.ForgetUnsaved();
        return false;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the money in memory only, for charges that come many
    /// times a second (fuel): the change is held and written by <see cref="Account.SaveUnsaved"/>
    /// when the series ends, or on quit. False when the profile holds less or cannot be loaded.
    /// </summary>
    public bool TryMinMoneyHeld(float amount, out User? user)
    {
        user = account.LoadUser();
        if (user is null || !(user.Money >= amount))
            return false;
        user.Money -= amount;
        account.HoldUnsaved(user);
        return true;
    }

    /// <summary>
    /// A delivery in one write: the pay (when above 0), one more job done and the experience
    /// gained. Returns the profile, also when the write failed (then it is held in memory and
    /// written later, see <see cref="Account.SaveUser(User)"/>); none when it cannot be loaded.
    /// </summary>
    public User? Deliver(float pay, float expGain)
    {
        var user = account.LoadUser();
        if (user is null)
            return null;
        if (pay > 0f)
            user.Money += pay;
        user.JobTaken += 1;
        user.Exp += expGain;
        account.SaveUser(user);
        return user;
    }

    /// <summary>Adds <paramref name="amount"/> to the money when it is greater than 0.</summary>
    public User? PlusMoney(float amount) =>
        Apply(_ => amount > 0f, u => u.Money += amount);

    /// <summary>Takes <paramref name="amount"/> from the coins if there are at least that many; otherwise changes nothing.</summary>
    public User? MinCoin(float amount) =>
        Apply(u => u.Coin >= amount, u => u.Coin -= amount);

    /// <summary>Adds <paramref name="amount"/> to the coins when it is greater than 0.</summary>
    public User? PlusCoin(float amount) =>
        Apply(_ => amount > 0f, u => u.Coin += amount);

    /// <summary>
    /// Credits each money (type 1) and coin (type 2) gift in order, one load-change-save each;
    /// other types are skipped. Returns the profile after the last money or coin gift, or none
    /// when there was no such gift. Stops when the profile cannot be loaded and returns the last
    /// profile it had.
    /// </summary>
    public User? ProcessRedeem(GiftItemWrapper giftitemWrapper)
    {
        User? result = null;
        if (giftitemWrapper.Props is null)
            return result;
        foreach (var gift in giftitemWrapper.Props)
        {
            if (gift is null)
                continue;
            User? after = gift.Type switch
            {
                1 => PlusMoney((float)gift.Value + MoneyGiftAddend),
                2 => PlusCoin((float)gift.Value + CoinGiftAddend),
                _ => result,
            };
            if (after is null && gift.Type is 1 or 2)
                break;
            result = after;
        }
        return result;
    }

    private User? Apply(Func<User, bool> guard, Action<User> change)
    {
        var user = account.LoadUser();
        if (user is null)
            return null;
        // A comparison with NaN is false, so a NaN amount fails every guard.
        if (guard(user))
        {
            change(user);
            account.SaveUser(user);
        }
        return user;
    }

    private static User Copy(User u) => new()
    {
        UUID = u.UUID, Username = u.Username, Tag = u.Tag, Money = u.Money, Coin = u.Coin, Exp = u.Exp,
        JobTaken = u.JobTaken, Rating = u.Rating, Inventory = u.Inventory is null ? null : [.. u.Inventory],
    };

    private static void Restore(User u, User from)
    {
        u.Money = from.Money;
        u.Coin = from.Coin;
        u.Exp = from.Exp;
        u.JobTaken = from.JobTaken;
        u.Inventory = from.Inventory;
    }
}
