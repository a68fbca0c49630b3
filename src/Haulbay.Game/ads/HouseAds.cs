using Haulbay.Ads;
using Haulbay.Ads.House;
using Haulbay.Engine;

/// <summary>
/// Sets up the game's adverts at start-up: turned off by <c>--no-ads</c> or <c>HAULBAY_ADS=off</c>,
/// the network's test units by <c>--test-ads</c> or <c>HAULBAY_ADS=test</c>, otherwise the house
/// network serving adverts for the game's own features in the game's words.
/// </summary>
public static class HouseAds
{
    public const string TestOption = "--test-ads";

    /// <summary>Configures the ad layer from the command line and the environment; call once before the first scene.</summary>
    public static void Configure(IReadOnlyList<string> args)
    {
        string? env = Environment.GetEnvironmentVariable(AdsSwitch.EnvironmentVariable);
        if (args.Contains(TestOption) || string.Equals(env?.Trim(), "test", StringComparison.OrdinalIgnoreCase))
            Config.Admob.TestAd = true;
        if (AdsSwitch.Apply(args))
        {
            Clog.Log("Adverts are turned off");
            return;
        }
        var house = new HouseAdNetwork();
        Fill(house);
        MobileAds.Network = house;
        MobileAds.Initialize(Config.Admob.AppID);
    }

    /// <summary>The game's creatives and the advert frame's words.</summary>
    public static void Fill(HouseAdNetwork house)
    {
        house.Texts.AdBadge = "Iklan";
        house.Texts.TestAdBadge = "Iklan Uji";
        house.Texts.Close = "Tutup";
        house.Texts.CloseIn = "Tutup ({0})";
        house.Texts.RewardIn = "Hadiah dalam {0} detik";
        house.Texts.RewardEarned = "Hadiah didapat!";
        house.Texts.Skip = "Lewati";
        house.Creatives.Clear();
        house.Creatives.Add(new HouseAdCreative
        {
            Title = "Truk Baru Menunggumu di Garasi",
            Body = "Kumpulkan uang dari setiap antaran dan beli pikap yang lebih kuat.",
            CallToAction = "Ke Garasi",
            Accent = Color.FromHex("#F28C28"),
            Picture = MenuArt.Truck,
            Open = () => MenuDestination.Go(MenuDestination.Window.Garage),
        });
        house.Creatives.Add(new HouseAdCreative
        {
            Title = "Hadiah Gratis Setiap 12 Jam",
            Body = "Tekan tombol Hadiah di menu utama dan dapatkan uang atau koin.",
            CallToAction = "Ambil Hadiah",
            Accent = Color.FromHex("#3FB56B"),
            Picture = MenuArt.Gift,
            Open = () => MenuDestination.Go(MenuDestination.Window.Gift),
            // Offered only while there is a gift to take.
            Relevant = GiftManager.CanClaimNow,
        });
        house.Creatives.Add(new HouseAdCreative
        {
            Title = "Pekerjaan Baru di Papan Kerja",
            Body = "Ambil pekerjaan, antar muatan dengan selamat, dan naikkan levelmu.",
            CallToAction = "Lihat Pekerjaan",
            Accent = Color.FromHex("#4A90D9"),
            Picture = MenuArt.Crate,
            Open = () => MenuDestination.Go(MenuDestination.Window.Jobs),
        });
    }
}
