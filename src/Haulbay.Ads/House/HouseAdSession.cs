namespace Haulbay.Ads.House;

/// <summary>Which kind of full-screen advert a session shows.</summary>
public enum HouseAdKind { Interstitial, Rewarded }

/// <summary>
/// One showing of a full-screen house advert, counted in unscaled time so a paused game does
/// not hold it. An interstitial can be closed once <see cref="Remaining"/> reaches zero; a
/// rewarded advert can be closed at any time but grants its reward only when the countdown has
/// run out while it was open. Main thread only.
/// </summary>
public sealed class HouseAdSession
{
    private readonly Action<HouseAdSession> onClosed;
    private readonly Action? onReward;

    internal HouseAdSession(HouseAdKind kind, HouseAdCreative creative, bool isTest, float duration,
        Action<HouseAdSession> onClosed, Action? onReward)
    {
        Kind = kind;
        Creative = creative;
        IsTest = isTest;
        Duration = duration;
        Remaining = duration;
        this.onClosed = onClosed;
        this.onReward = onReward;
    }

    public HouseAdKind Kind { get; }
    public HouseAdCreative Creative { get; }

    /// <summary>Served for a published test unit.</summary>
    public bool IsTest { get; }

    /// <summary>Seconds of the countdown: the close delay of an interstitial, the watch time of a rewarded advert.</summary>
    public float Duration { get; }

    /// <summary>Seconds left on the countdown (never below 0).</summary>
    public float Remaining { get; private set; }

    /// <summary>Whole seconds left, rounded up, as the countdown shows them.</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining - 1e-4f);

    /// <summary>The rewarded advert was watched to the end and its reward granted.</summary>
    public bool RewardGranted { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Whether the close button works now.</summary>
    public bool CanClose => !IsClosed && (Kind == HouseAdKind.Rewarded || Remaining <= 0f);

    /// <summary>Advances the countdown by <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (IsClosed || Remaining <= 0f) return;
        Remaining = MathF.Max(0f, Remaining - MathF.Max(0f, unscaledDelta));
        if (Remaining <= 0f && Kind == HouseAdKind.Rewarded && !RewardGranted)
        {
            RewardGranted = true;
            onReward?.Invoke();
        }
    }

    /// <summary>The player's close press; ignored while the close button is not active. True when it closed.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        onClosed(this);
        return true;
    }

    /// <summary>Ends the showing without the player (the advert was destroyed); raises nothing.</summary>
    internal void Abandon() => IsClosed = true;
}
