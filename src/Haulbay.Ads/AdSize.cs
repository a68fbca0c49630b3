namespace Haulbay.Ads;

/// <summary>A banner size in UI units of the 1280×720 reference canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner, 320×50.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <summary>The large banner, 320×100.</summary>
    public static AdSize LargeBanner { get; } = new(320, 100);
}
