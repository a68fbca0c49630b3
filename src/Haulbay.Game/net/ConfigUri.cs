namespace Config;

/// <summary>
/// The account service's endpoints. The base address is configuration (the executable's
/// --account-url, or the embedded service's own address); until one is set the endpoints are bare
/// paths, which the HTTP layer refuses, so every exchange fails at once and the game goes on
/// with the local profile.
/// </summary>
public static class Uri
{
    /// <summary>The path below the base address where the game's endpoints live.</summary>
    public const string ApiPath = "/api/games/haulbay/v1";

    private static string baseAddress = "";

    /// <summary>The base address in use, without a trailing slash; empty when none is set.</summary>
    public static string BaseAddress => baseAddress;

    public static string Endpoint => baseAddress + ApiPath;
    public static string Login => Endpoint + "/account/login";
    public static string Sync => Endpoint + "/account/sync";
    public static string SimpleSync => Endpoint + "/account/simple_sync";
    public static string Gift => Endpoint + "/account/redeem_gift";

    /// <summary>Points the endpoints at <paramref name="address"/> (e.g. "http://127.0.0.1:41234"); none or empty clears it.</summary>
    public static void SetBaseAddress(string? address) => baseAddress = (address ?? "").TrimEnd('/');
}
