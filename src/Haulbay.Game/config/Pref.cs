namespace Config;

/// <summary>Keys of the stored preferences. Read and written only through the accessors of <c>global::Pref</c>.</summary>
public static class Pref
{
    public static readonly string SavedSettingInput = "a312480f58ee6f7769255881c8e70a54-beta";
    public static readonly string Setting_Quality = "41b6b4c411d29d753239991cc7f79818-beta";
    public static readonly string Setting_Render = "c0ecf3508513ba014e1c5f5be6b74601-beta";
    public static readonly string Version = "40940fe5e2ec4889c94c048727307db5-beta";
    public static readonly string FirstRun = "cfe960878daa6e5b494cab7600831522-beta";
    public static readonly string LoggedIn = "ecc3f2a8565af3593570c95b1cb4b708-beta";
    public static readonly string CurrentCarID = "cb91ec583f9625b6e3a36835695fd4b9-beta";

    // These two differ in one digit (…5854… and …5857…) and are separate entries.
    public static readonly string LastRefreshJob = "c1f2634cf5854411bb0822a8f3027802-beta";
    public static readonly string LastClaimGift = "c1f2634cf5857411bb0822a8f3027802-beta";

    /// <summary>The name an unusable profile was kept under, until the player has been told.</summary>
    public static readonly string RecoveryNotice = "haulbay-recovery-notice";

    // The player's driving keys (JSON); older preference files simply lack it.
    public static readonly string KeyBindings = "8c588494dd877e85a6d5252a849815e6-beta";
}
