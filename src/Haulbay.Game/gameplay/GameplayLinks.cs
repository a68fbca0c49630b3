using Haulbay.Engine;

/// <summary>
/// The gameplay controller's calls into services that live in other parts of the game (loading
/// overlay, account service, traffic, day and night). Each does nothing when its
/// service is not in the scene.
/// </summary>
internal static class GameplayLinks
{
    public static void ShowLoading() => Sollum.Component.GlobalLoading.Instance?.ShowLoading();

    public static void HideLoading() => Sollum.Component.GlobalLoading.Instance?.HideLoading();

    /// <summary>Posts the profile to the account service without waiting for the answer.</summary>
    public static void SimpleSync(User user) => new Controller.Server(Config.App.VersionCode).SimpleSync(user);

    /// <summary>Starts the scene's traffic around the truck with <paramref name="count"/> vehicles.</summary>
    public static void StartTraffic(GameObject truck, int count) => Haulbay.Game.Content.Traffic.CityTraffic.Start(truck, count);

    public static bool IsNight => UrbCity.isNight;

    public static void TrafficLightsOn() => UrbTraffic.SetLights(true);
}
