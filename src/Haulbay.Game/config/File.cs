namespace Config;

/// <summary>Save-file names: plain names inside the persistent data folder.</summary>
public static class File
{
    /// <summary>The player profile.</summary>
    public static readonly string User = "15eb94ba1bd84dc6183f14b46a889bc1-beta";

    /// <summary>Handed to every profile store beside <see cref="User"/>; owned trucks live in the profile, so no file of this name is written.</summary>
    public static readonly string Inventory = "70df81118a927a77fdcd64e6e17f9394-beta";

    /// <summary>The job board's current offer.</summary>
    public static readonly string JobList = "e8408e6c4ddfe0096eb6db8800f8028a-beta";
}
