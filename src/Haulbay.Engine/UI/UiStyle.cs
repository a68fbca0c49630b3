namespace Haulbay.Engine.UI;

/// <summary>
/// The game's one look: deep navy panels, a warm orange for primary actions, white text, greys for
/// what cannot be used. Every screen builds from these through <see cref="UiFactory"/>, so the whole
/// game reads as one product. Sizes are canvas units (1280×720 reference).
/// </summary>
public static class UiStyle
{
    // ---- colours ----
    public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.62f);
    public static readonly Color Panel = Color.FromHex("#16233A");
    public static readonly Color PanelRaised = Color.FromHex("#1F3150");
    public static readonly Color PanelBorder = Color.FromHex("#34507A");
    public static readonly Color Accent = Color.FromHex("#F28C28");
    public static readonly Color AccentHover = Color.FromHex("#FFA347");
    public static readonly Color AccentPressed = Color.FromHex("#C96F17");
    public static readonly Color Secondary = Color.FromHex("#2C4367");
    public static readonly Color SecondaryHover = Color.FromHex("#3A5683");
    public static readonly Color SecondaryPressed = Color.FromHex("#22344F");
    public static readonly Color Danger = Color.FromHex("#D9534F");
    public static readonly Color DangerHover = Color.FromHex("#E8716D");
    public static readonly Color DangerPressed = Color.FromHex("#B23E3A");
    public static readonly Color Success = Color.FromHex("#3FB56B");
    public static readonly Color Disabled = Color.FromHex("#565E6B");
    public static readonly Color TextPrimary = Color.White;
    public static readonly Color TextMuted = Color.FromHex("#AEB8C8");
    public static readonly Color TextDark = Color.FromHex("#0F1A2B");
    public static readonly Color Focus = Color.FromHex("#FFD166");
    public static readonly Color Track = Color.FromHex("#0E1828");

    // ---- shapes and sizes ----
    public const float CornerRadius = 14f;
    public const float SmallRadius = 8f;
    public const float BorderWidth = 2f;
    public const float Padding = 24f;
    public const float Spacing = 14f;
    public const float ButtonWidth = 260f;
    public const float ButtonHeight = 64f;
    public const float RowHeight = 96f;

    public const float FontTitle = 40f;
    public const float FontHeading = 30f;
    public const float FontButton = 26f;
    public const float FontBody = 24f;
    public const float FontSmall = 18f;

    /// <summary>Button looks by role.</summary>
    public static ColorBlock ButtonColors(ButtonKind kind) => kind switch
    {
        ButtonKind.Secondary => new ColorBlock(Secondary, SecondaryHover, SecondaryPressed, Disabled),
        ButtonKind.Danger => new ColorBlock(Danger, DangerHover, DangerPressed, Disabled),
        _ => new ColorBlock(Accent, AccentHover, AccentPressed, Disabled),
    };
}

/// <summary>What a button does, which sets its colour.</summary>
public enum ButtonKind
{
    /// <summary>The main action of a screen (orange).</summary>
    Primary,
    /// <summary>Other actions, closing and going back (navy).</summary>
    Secondary,
    /// <summary>Leaving or destroying something (red).</summary>
    Danger,
}
