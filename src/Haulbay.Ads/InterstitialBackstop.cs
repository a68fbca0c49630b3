namespace Haulbay.Ads;

/// <summary>
/// The time-out behind a shown interstitial, so a screen that waits for the advert's closed event
/// is never left waiting: an advert that has not opened after <see cref="OpenTimeout"/> seconds, or
/// not closed <see cref="CloseTimeout"/> seconds after opening, counts as closed. Counted in
/// unscaled time by whoever drives <see cref="Tick"/> (a paused game must not hold it).
/// </summary>
public sealed class InterstitialBackstop
{
    private float left;
    private bool opened;

    public InterstitialBackstop(float openTimeout = 5f, float closeTimeout = 90f)
    {
        OpenTimeout = openTimeout;
        CloseTimeout = closeTimeout;
    }

    public float OpenTimeout { get; }
    public float CloseTimeout { get; }

    /// <summary>Armed between <see cref="Arm"/> and <see cref="Disarm"/> or expiry.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>Starts waiting for the advert to open.</summary>
    public void Arm()
    {
        IsArmed = true;
        opened = false;
        left = OpenTimeout;
    }

    /// <summary>The advert opened: from now on wait for it to close.</summary>
    public void Opened()
    {
        if (!IsArmed || opened) return;
        opened = true;
        left = CloseTimeout;
    }

    public void Disarm() => IsArmed = false;

    /// <summary>Advances the clock; true exactly once, when the wait has run out (the backstop is then disarmed).</summary>
    public bool Tick(float unscaledDelta)
    {
        if (!IsArmed) return false;
        left -= MathF.Max(0f, unscaledDelta);
        if (left > 0f) return false;
        IsArmed = false;
        return true;
    }
}
