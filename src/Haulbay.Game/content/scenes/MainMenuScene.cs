using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.UI;
using Sollum.Component;

namespace Haulbay.Game.Content.Scenes;

/// <summary>
/// Builds the scene "MainMenu": an illustrated backdrop (dusk sky, skyline, road) with the
/// selected truck's 3D model standing on the road,
/// the profile bar, the column of menu buttons, the job board and settings windows, and the
/// menu's advert placement. Everything is anchored to the screen's edges so it holds from 4:3
/// to wide screens; the bottom-left corner is left to the banner.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>Name of the object whose button the gift claim attaches to.</summary>
    public const string GiftButtonName = "GiftButton";

    /// <summary>Name of the gift button's countdown label, a child of <see cref="GiftButtonName"/>.</summary>
    public const string GiftWaitLabelName = "txtWait";

    /// <summary>Template of one job board row.</summary>
    public const string JobItemTemplate = "Menu/JobItem";

    /// <summary>Room kept free at the bottom-left for the banner (standard banner and its margin).</summary>
    public static readonly Vector2 BannerSlot = new(336, 66);

    /// <summary>A window to open as the scene starts ("jobs", "settings", "size", "quit"); for screenshots and tests.</summary>
    public static string? OpenOnStart { get; set; }

    public static void Build(Scene scene)
    {
        Template.Register(JobItemTemplate, BuildJobRow);

        // The overlay lives for the whole run; from here on every screen can count on it.
        GlobalLoadingLayout.Build();
        new GameObject("AdmobMainMenu").AddComponent<AdmobMainMenu>();

        var canvas = UiFactory.Canvas("MainMenu Canvas");
        var studio = BuildStudio();
        BuildBackdrop(canvas.Transform, studio.MenuCamera.camera);

        var screen = UiFactory.Node(canvas.Transform, "Screen");
        screen.GameObject.AddComponent<UiWindow>(); // keyboard focus moves among the menu's own buttons

        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        BuildProfileBar(screen.Transform, menu);
        var settingsButton = BuildButtonColumn(screen.Transform, menu);
        BuildFooter(screen.Transform, menu);

        var jobs = new GameObject("MenuJob").AddComponent<MenuJob>();
        BuildJobBoard(canvas.Transform, jobs);
        menu.menuJob = jobs;

        var settings = new GameObject("CanvasSetting").AddComponent<CanvasSetting>();
        BuildSettings(canvas.Transform, settings, settingsButton);
        menu.canvasSetting = settings;

        var garage = BuildGarage(canvas.Transform, studio);
        menu.menuGarage = garage;

        var keyboard = new GameObject("MenuKeyboard").AddComponent<MenuKeyboard>();
        keyboard.Bind(menu, jobs, settings);
        keyboard.Add(() => settings.keysWindow?.window, () => settings.keysWindow?.rows[0].Slots[0]);
        keyboard.Add(() => garage.GameObject, () => garage.btnSelect.Transform.LocalScale.X > 0f ? garage.btnSelect : garage.btnBuy.Transform.LocalScale.X > 0f ? garage.btnBuy : garage.btnClose);

        if (OpenOnStart is { } what)
        {
            var opener = new GameObject("MenuOpener").AddComponent<MenuOpener>();
            opener.what = what;
            opener.menu = menu;
            opener.jobs = jobs;
            opener.settings = settings;
            opener.garage = garage;
        }
    }

    private static void BuildBackdrop(Transform parent, Camera truckCamera)
    {
        var root = UiFactory.Node(parent, "Backdrop");
        // The dusk sky as flat bands: a stretched gradient texture costs a software renderer
        // several times more than plain fills.
        const int bands = 36;
        for (int i = 0; i < bands; i++)
        {
            var band = UiFactory.Node(root.Transform, "Sky " + i);
            band.AnchorMin = new Vector2(0, 1 - (i + 1) / (float)bands);
            band.AnchorMax = new Vector2(1, 1 - i / (float)bands);
            band.SizeDelta = new Vector2(0, 1); // a unit of overlap hides seams between bands
            var img = band.GameObject.AddComponent<Image>();
            img.Color = MenuArt.SkyAt((i + 0.5f) / bands);
            img.RaycastTarget = false;
        }

        var sun = UiFactory.Node(root.Transform, "Sun");
        sun.Place(new Vector2(0.2f, 0.42f), new Vector2(160, 160));
        var sunImg = sun.GameObject.AddComponent<Image>();
        sunImg.Shape = ImageShape.Circle;
        sunImg.Color = Color.FromHex("#FFC46B").WithAlpha(0.9f);
        sunImg.RaycastTarget = false;

        var motion = root.GameObject.AddComponent<MenuBackdropMotion>();
        (float X, float Y, float W, float H, float A)[] clouds =
        [
            (140, 300, 300, 34, 0.07f), (620, 250, 420, 40, 0.06f), (980, 330, 260, 28, 0.08f), (380, 380, 220, 24, 0.05f),
        ];
        foreach (var (x, y, w, h, a) in clouds)
        {
            var cloud = UiFactory.Node(root.Transform, "Cloud");
            cloud.AnchorMin = cloud.AnchorMax = new Vector2(0, 1);
            cloud.Pivot = new Vector2(0, 0.5f);
            cloud.SizeDelta = new Vector2(w, h);
            cloud.AnchoredPosition = new Vector2(x, -y);
            // A cloud is a long soft streak with a smaller puff over it, both capsules.
            var img = cloud.GameObject.AddComponent<Image>();
            img.CornerRadius = h * 0.5f;
            img.Color = Color.White.WithAlpha(a);
            img.RaycastTarget = false;
            var puff = UiFactory.Node(cloud.Transform, "Puff");
            puff.Place(new Vector2(0.3f, 0.5f), new Vector2(w * 0.45f, h * 0.9f), new Vector2(0, h * 0.35f), new Vector2(0, 0.5f));
            var puffImg = puff.GameObject.AddComponent<Image>();
            puffImg.CornerRadius = h * 0.45f;
            puffImg.Color = Color.White.WithAlpha(a * 0.9f);
            puffImg.RaycastTarget = false;
            motion.clouds.Add(cloud);
        }

        var skyline = UiFactory.Node(root.Transform, "Skyline");
        skyline.AnchorMin = new Vector2(0, 0);
        skyline.AnchorMax = new Vector2(1, 0);
        skyline.Pivot = new Vector2(0.5f, 0);
        skyline.SizeDelta = new Vector2(0, 300);
        skyline.AnchoredPosition = new Vector2(0, 110);
        var skyImg = skyline.GameObject.AddComponent<Image>();
        skyImg.Texture = MenuArt.Skyline;
        skyImg.RaycastTarget = false;

        var road = UiFactory.Node(root.Transform, "Road");
        road.AnchorMin = new Vector2(0, 0);
        road.AnchorMax = new Vector2(1, 0);
        road.Pivot = new Vector2(0.5f, 0);
        road.SizeDelta = new Vector2(0, 120);
        var roadImg = road.GameObject.AddComponent<Image>();
        roadImg.Color = Color.FromHex("#20242C");
        roadImg.RaycastTarget = false;
        var kerb = UiFactory.Node(road.Transform, "Kerb");
        kerb.AnchorMin = new Vector2(0, 1);
        kerb.AnchorMax = new Vector2(1, 1);
        kerb.Pivot = new Vector2(0.5f, 1);
        kerb.SizeDelta = new Vector2(0, 10);
        var kerbImg = kerb.GameObject.AddComponent<Image>();
        kerbImg.Color = Color.FromHex("#596173");
        kerbImg.RaycastTarget = false;
        for (int i = 0; i < 12; i++)
        {
            var dash = UiFactory.Node(road.Transform, "Lane " + i);
            dash.Place(new Vector2(i / 11f, 0), new Vector2(70, 6), new Vector2(0, 52));
            var d = dash.GameObject.AddComponent<Image>();
            d.Color = Color.FromHex("#E8E2C8").WithAlpha(0.8f);
            d.RaycastTarget = false;
        }

        // The truck on the garage's turntable (the selected one, or the one last looked at there),
        // filmed on a clear background so it stands on the painted road.
        var truck = UiFactory.Node(root.Transform, "Truck");
        truck.Place(new Vector2(0.3f, 0), new Vector2(640, 320), new Vector2(0, 0), new Vector2(0.5f, 0));
        var truckImg = truck.GameObject.AddComponent<Image>();
        truckImg.RenderTexture = truckCamera.TargetTexture;
        truckImg.RaycastTarget = false;
        motion.truck = truck;
    }

    private static void BuildProfileBar(Transform parent, MainMenu menu)
    {
        var bar = UiFactory.Panel(parent, "Profile Bar", UiStyle.Panel.WithAlpha(0.86f), 0, border: false);
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, 96);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var line = UiFactory.Panel(bar.Transform, "Accent Line", UiStyle.Accent, 0, border: false);
        line.RectTransform.AnchorMin = new Vector2(0, 0);
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 4);

        // Avatar, name and level on the left.
        var avatar = UiFactory.RoundButton(bar.Transform, "", 68f, null, ButtonKind.Secondary);
        avatar.GameObject.Name = "btnAvatar";
        avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(24, 2), new Vector2(0, 0.5f));
        avatar.Navigable = false; // nothing happens on it yet
        var face = UiFactory.Node(avatar.Transform, "Face");
        face.Stretch(10, 10, 10, 10);
        var faceImg = face.GameObject.AddComponent<Image>();
        faceImg.Texture = MenuArt.Truck;
        faceImg.RaycastTarget = false;
        menu.btnAvatar = avatar;

        menu.txtUsername = UiFactory.Label(bar.Transform, "", UiStyle.FontHeading, TextAlign.Left, UiStyle.TextPrimary, "txtUsername");
        menu.txtUsername.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 44), new Vector2(108, -8), new Vector2(0, 1));
        menu.txtUsername.Wrap = false;
        menu.txtUsername.BestFit = true;

        var levelChip = UiFactory.Panel(bar.Transform, "Level", UiStyle.Accent, 12f, border: false);
        levelChip.RectTransform.Place(new Vector2(0, 0), new Vector2(130, 30), new Vector2(108, 12), new Vector2(0, 0));
        var levelWord = UiFactory.Label(levelChip.Transform, "TINGKAT", UiStyle.FontSmall, TextAlign.Left, UiStyle.TextDark, "Word");
        levelWord.RectTransform.Stretch(12, 0, 50, 0);
        levelWord.Wrap = false;
        levelWord.BestFit = true;
        menu.txtLevel = UiFactory.Label(levelChip.Transform, "", 22f, TextAlign.Right, UiStyle.TextDark, "txtLevel");
        menu.txtLevel.RectTransform.Stretch(70, 0, 12, 0);
        menu.txtLevel.Wrap = false;
        menu.txtLevel.BestFit = true;

        // Money on the right.
        menu.txtMoney = MoneyBadge(bar.Transform, "", new Vector2(300, 60), rightInset: 24);
    }

    /// <summary>
    /// The money badge at the right end of a top bar: a coin with "Rp" and the amount beside it,
    /// scaled to the badge's height (the menu's is 60 units high). Returns the amount label.
    /// </summary>
    private static Text MoneyBadge(Transform bar, string initial, Vector2 size, float rightInset)
    {
        float k = size.Y / 60f;
        var money = UiFactory.Panel(bar, "Money", UiStyle.PanelRaised, 14f);
        money.RectTransform.Place(new Vector2(1, 0.5f), size, new Vector2(-rightInset, 2), new Vector2(1, 0.5f));
        var coin = UiFactory.Node(money.Transform, "Coin");
        coin.Place(new Vector2(0, 0.5f), new Vector2(40, 40) * k, new Vector2(12 * k, 0), new Vector2(0, 0.5f));
        var coinImg = coin.GameObject.AddComponent<Image>();
        coinImg.Shape = ImageShape.Circle;
        coinImg.Color = UiStyle.Focus;
        var rp = UiFactory.Label(coin.Transform, "Rp", 15f * k, TextAlign.Center, UiStyle.TextDark, "Sign");
        rp.Wrap = false;
        var amount = UiFactory.Label(money.Transform, initial, 30f * k, TextAlign.Right, UiStyle.TextPrimary, "txtMoney");
        amount.RectTransform.Stretch(62 * k, 4, 16, 4);
        amount.Wrap = false;
        amount.BestFit = true;
        return amount;
    }

    // The menu's actions, stacked at the right edge; returns the settings button for the settings window.
    private static Button BuildButtonColumn(Transform parent, MainMenu menu)
    {
        var column = UiFactory.Node(parent, "Buttons");
        column.Place(new Vector2(1, 0.5f), new Vector2(340, 460), new Vector2(-40, -8), new Vector2(1, 0.5f));
        var vlg = column.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 14f;

        Button Add(string name, string text, ButtonKind kind, float height)
        {
            var b = UiFactory.Button(column.Transform, text, null, kind, name, height > 72 ? 32f : UiStyle.FontButton);
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
            return b;
        }

        menu.btnDrive = Add("btnDrive", "MENGEMUDI", ButtonKind.Primary, 92f);
        menu.btnJob = Add("btnJob", "Daftar Pekerjaan", ButtonKind.Secondary, 68f);
        menu.btnGarage = Add("btnGarage", "Garasi", ButtonKind.Secondary, 68f);

        // The gift claim attaches to this button and its countdown label.
        var gift = Add(GiftButtonName, "Hadiah", ButtonKind.Secondary, 68f);
        var giftLabel = gift.GetComponentInChildren<Text>()!;
        giftLabel.RectTransform.Stretch(64, 6, 120, 6);
        giftLabel.Align = TextAlign.Left;
        var giftIcon = UiFactory.Node(gift.Transform, "Icon");
        giftIcon.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(10, 0), new Vector2(0, 0.5f));
        var giftImg = giftIcon.GameObject.AddComponent<Image>();
        giftImg.Texture = MenuArt.Gift;
        giftImg.RaycastTarget = false;
        var wait = UiFactory.Label(gift.Transform, "", UiStyle.FontSmall, TextAlign.Right, UiStyle.TextMuted, GiftWaitLabelName);
        wait.RectTransform.Stretch(200, 6, 14, 6);
        wait.Wrap = false;
        wait.BestFit = true;
        var claim = gift.GameObject.AddComponent<GiftManager>();
        claim.btnGift = gift;
        claim.txtWait = wait;

        return Add("btnSetting", "Pengaturan", ButtonKind.Secondary, 68f);
    }

    private static void BuildFooter(Transform parent, MainMenu menu)
    {
        var title = UiFactory.Label(parent, "HAULBAY", 76f, TextAlign.Left, UiStyle.TextPrimary, "Title");
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(560, 90), new Vector2(48, -128), new Vector2(0, 1));
        title.Wrap = false;
        title.BestFit = true;
        var tagline = UiFactory.Label(parent, "Antar muatan, kumpulkan uang, beli truk baru.", UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "Tagline");
        tagline.RectTransform.Place(new Vector2(0, 1), new Vector2(600, 36), new Vector2(52, -214), new Vector2(0, 1));
        tagline.Wrap = false;
        tagline.BestFit = true;

        menu.txtUid = UiFactory.Label(parent, "", 15f, TextAlign.Right, UiStyle.TextMuted.WithAlpha(0.8f), "txtUID");
        menu.txtUid.RectTransform.Place(new Vector2(1, 0), new Vector2(420, 24), new Vector2(-16, 10), new Vector2(1, 0));
        menu.txtUid.Wrap = false;
        menu.txtUid.BestFit = true;
    }
}
