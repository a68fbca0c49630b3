/*
 * Builds the garage's two halves: the 3D showroom and the full-screen page that shows it.
 * BuildStudio makes the floor, wall, turntable, lights and two switched-off cameras, each drawing
 * into its own texture, and returns the parts the page needs as a Studio. BuildGarage takes that
 * Studio, shows the stage camera's texture as a picture, stores the controls in MenuGarage and
 * gives the turntable and the menu camera a reference back to it. The studio therefore has to
 * exist before the page is built. BuildPaintRow adds the paint swatches, and Solid puts the
 * studio's meshes into the scene.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Scenes;

public static partial class MainMenuScene
{
    /// <summary>The studio's film: 16:9, drawn over the whole garage screen.</summary>
    public const int StageWidth = 1600, StageHeight = 900;

    /// <summary>
    /// Both the page's own colour and the stage camera's background, so the picture and the area
    /// around it match wherever no geometry is drawn.
    /// </summary>
    private static readonly Color studioBack = Color.FromHex("#0B1322");

    /// <summary>
    /// The garage: a full-screen page over the menu with the studio's picture behind it (the
    /// focused truck turning on a lit turntable), the back button, the money, Previous and Next
    /// at the sides, and the truck's name, figures and the buy or select button below.
    /// </summary>
    private static MenuGarage BuildGarage(Transform canvas, Studio stage)
    {
        var page = UiFactory.Screen(canvas, "MenuGarage", studioBack);
        var garage = page.GameObject.AddComponent<MenuGarage>();
        // The links run both ways: the garage learns the truck's place and both cameras, while the
        // turntable and the menu camera learn the garage.
        garage.CarPlace = stage.CarPlace;
        garage.stageCamera = stage.Camera;
        garage.menuCamera = stage.MenuCamera.camera;
        stage.Turntable.garage = garage;
        stage.MenuCamera.garage = garage;

        var film = UiFactory.Node(page.Transform, "Stage");
        var filmImg = film.GameObject.AddComponent<Image>();
        // The page shows the very texture the stage camera renders into, so the camera must
        // already have its TargetTexture when this runs.
        filmImg.RenderTexture = stage.Camera.TargetTexture;
        filmImg.RaycastTarget = false;
        // The cast keeps the fraction: 1600 / 900 as integers would give 1, a square picture,
        // instead of about 1.78.
        film.GameObject.AddComponent<StageFilm>().aspect = StageWidth / (float)StageHeight;

        // Top bar: back, title, money.
        var bar = UiFactory.Panel(page.Transform, "Top Bar", UiStyle.Panel.WithAlpha(0.72f), 0, border: false);
        // Anchored to both top corners, so a SizeDelta.X of 0 means the full page width; only the
        // height, 84, is fixed.
        bar.RectTransform.AnchorMin = new Vector2(0, 1);
        bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, 84);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var line = UiFactory.Panel(bar.Transform, "Accent Line", UiStyle.Accent, 0, border: false);
        // Three units high along the bar's lower edge. The space left above it has its middle 1.5
        // units over the bar's own, which is why the bar's button and title sit 2 units above
        // centre.
        line.RectTransform.AnchorMin = new Vector2(0, 0);
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 3);

        garage.btnClose = UiFactory.Button(bar.Transform, "Kembali", kind: ButtonKind.Secondary, name: "btnClose");
        // Covers 20 to 200 from the left; the title starts at 224, so widening this button past
        // 204 would run into it.
        garage.btnClose.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 56), new Vector2(20, 2), new Vector2(0, 0.5f));
        var title = UiFactory.Label(bar.Transform, "GARASI", UiStyle.FontTitle, TextAlign.Left, UiStyle.TextPrimary, "Title");
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(360, 60), new Vector2(224, 2), new Vector2(0, 0.5f));
        title.Wrap = false;

        garage.txtMoney = MoneyBadge(bar.Transform, "0", new Vector2(280, 56), rightInset: 20);

        // Previous and next at the sides of the turntable.
        garage.btnPrev = UiFactory.RoundButton(page.Transform, "<", 84f);
        garage.btnPrev.GameObject.Name = "btnPrev";
        // The two side buttons mirror each other: 40 units in from their edge and 30 above the
        // middle of the page. Change one together with the other.
        garage.btnPrev.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(40, 30), new Vector2(0, 0.5f));
        garage.btnNext = UiFactory.RoundButton(page.Transform, ">", 84f);
        garage.btnNext.GameObject.Name = "btnNext";
        garage.btnNext.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-40, 30), new Vector2(1, 0.5f));
        foreach (var b in new[] { garage.btnPrev, garage.btnNext })
        {
            var label = b.GetComponentInChildren<Text>()!;
            // The size and its upper limit are raised together, so the limit cannot stay below the
            // size asked for.
            label.FontSize = label.MaxSize = 40f;
        }

        // Bottom panel: the truck's name and figures, and what can be done with it.
        var info = UiFactory.Panel(page.Transform, "Info", UiStyle.Panel.WithAlpha(0.78f), 18f);
        info.RectTransform.AnchorMin = new Vector2(0, 0);
        info.RectTransform.AnchorMax = new Vector2(1, 0);
        info.RectTransform.Pivot = new Vector2(0.5f, 0);
        // With the anchors at both lower corners, a negative width is a margin: the panel is 720
        // narrower than the page, 360 on each side, where a 1600 wide page leaves 880. It covers
        // 20 to 144 from the bottom.
        info.RectTransform.SizeDelta = new Vector2(-2 * 360f, 124);
        info.RectTransform.AnchoredPosition = new Vector2(0, 20);
        garage.txtName = UiFactory.Label(info.Transform, "", UiStyle.FontHeading, TextAlign.Left, UiStyle.TextPrimary, "txtName");
        // Stretch takes left, bottom, right and top insets. In the 124 high panel the name gets 58
        // to 110 from the bottom and the figures 16 to 58, so they meet without overlapping. The
        // right inset of 300 clears the 260 wide button and its 26 margin.
        garage.txtName.RectTransform.Stretch(28, 58, 300, 14);
        garage.txtName.Wrap = false;
        garage.txtName.BestFit = true;
        garage.txtSpecs = UiFactory.Label(info.Transform, "", UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "txtSpecs");
        garage.txtSpecs.RectTransform.Stretch(28, 16, 300, 66);
        garage.txtSpecs.Wrap = false;
        garage.txtSpecs.BestFit = true;

        garage.btnBuy = UiFactory.Button(info.Transform, "Beli", name: "btnBuy");
        // The buy button, the select button and the "Sedang Dipakai" chip share this one slot, so
        // only one of them can be shown at a time without covering another.
        garage.btnBuy.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(260, 72), new Vector2(-26, 0), new Vector2(1, 0.5f));
        // This is the button's own caption, so writing a price here replaces "Beli".
        garage.txtBuyPrice = garage.btnBuy.GetComponentInChildren<Text>()!;
        garage.btnSelect = UiFactory.Button(info.Transform, "Pakai Truk", name: "btnSelect");
        garage.btnSelect.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(260, 72), new Vector2(-26, 0), new Vector2(1, 0.5f));

        // The row's parent is the page, not the info panel, so its positions count from the page's
        // bottom edge.
        BuildPaintRow(page.Transform, garage);

        var chip = UiFactory.Panel(info.Transform, "txtSelected", UiStyle.Success, 12f, border: false);
        chip.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(260, 60), new Vector2(-26, 0), new Vector2(1, 0.5f));
        var chipText = UiFactory.Label(chip.Transform, "Sedang Dipakai", UiStyle.FontButton, TextAlign.Center, UiStyle.TextDark, "Text");
        chipText.RectTransform.Stretch(12, 4, 12, 4);
        chipText.Wrap = false;
        chipText.BestFit = true;
        // The garage keeps the whole chip, not its text, so switching this one object shows or
        // hides the panel and the words together.
        garage.txtSelected = chip.GameObject;

        return garage;
    }

    // Above the info panel: a swatch per paint, the name of the paint shown, and the button that buys it.
    private static void BuildPaintRow(Transform page, MenuGarage garage)
    {
        const float swatch = 40f, gap = 8f, width = 900f;
        var row = UiFactory.Panel(page, "Paint", UiStyle.Panel.WithAlpha(0.78f), 16f);
        // Covers 156 to 220 from the page's bottom, 12 units above the info panel, which ends at
        // 144. A taller info panel needs this row moved up too.
        row.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(width, 64), new Vector2(0, 156), new Vector2(0.5f, 0));
        garage.paintRow = row.GameObject;
        var word = UiFactory.Label(row.Transform, "Cat", UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "Word");
        word.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 40), new Vector2(18, 0), new Vector2(0, 0.5f));
        word.Wrap = false;
        for (int i = 0; i < Trucks.TruckPaint.Count; i++)
        {
            var b = UiFactory.RoundButton(row.Transform, "", swatch);
            b.GameObject.Name = "Swatch " + i;
            // Swatches stand 48 apart, 40 wide with a gap of 8: number 0 starts at 76, number 1 at
            // 124, number 2 at 172.
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(swatch, swatch), new Vector2(76 + i * (swatch + gap), 0), new Vector2(0, 0.5f));
            var chip = UiFactory.Node(b.Transform, "Chip");
            // Leaves a rim of the button 6 wide around a 28 wide disc. The disc ignores the
            // pointer, so a press on it still reaches the button.
            chip.Stretch(6, 6, 6, 6);
            var chipImg = chip.GameObject.AddComponent<Image>();
            chipImg.Shape = ImageShape.Circle;
            chipImg.RaycastTarget = false;
            // Added in paint order, so a swatch's index in the list is also its paint's index.
            garage.paintSwatches.Add(b);
        }
        // The name takes what is left between the last swatch and the buy button, whose 170 width,
        // 10 margin and 10 gap make up the 190. Eight paints give nameX 464 and a width of 246;
        // thirteen leave only 6, so more paints need a wider row or smaller swatches.
        float nameX = 76 + Trucks.TruckPaint.Count * (swatch + gap) + 4;
        garage.txtPaintName = UiFactory.Label(row.Transform, "", UiStyle.FontSmall, TextAlign.Left, UiStyle.TextPrimary, "txtPaintName");
        garage.txtPaintName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(width - nameX - 190, 40), new Vector2(nameX, 0), new Vector2(0, 0.5f));
        garage.txtPaintName.Wrap = false;
        garage.txtPaintName.BestFit = true;
        garage.btnPaint = UiFactory.Button(row.Transform, "Cat", name: "btnPaint");
        garage.btnPaint.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(170, 52), new Vector2(-10, 0), new Vector2(1, 0.5f));
        // Again the button's own caption: a price written here replaces "Cat".
        garage.txtPaintPrice = garage.btnPaint.GetComponentInChildren<Text>()!;
    }

    /// <summary>
    /// What BuildStudio hands to BuildGarage. Camera films the whole stage for the garage page;
    /// MenuCamera is the framing component, which carries its own camera for the truck's picture in
    /// the menu.
    /// </summary>
    private sealed record Studio(Transform CarPlace, Camera Camera, GarageTurntable Turntable, MenuTruckCamera MenuCamera);

    /// <summary>Size of the menu's picture of the truck standing on the turntable (2:1).</summary>
    public const int MenuTruckWidth = 1024, MenuTruckHeight = 512;

    // A dark showroom at the world's origin: a floor, a turntable with a glowing rim, light
    // lines along the back wall, a warm key light, a cool rim light and a soft fill.
    private static Studio BuildStudio()
    {
        // Parent of the whole studio. It stays unmoved and unturned at the origin, so positions
        // local to it are also world positions.
        var root = new GameObject("GarageStudio");

        var floor = new MeshBuilder();
        // Centred 0.05 below zero and 0.1 thick, so the floor's top lies exactly at height 0, from
        // which the other heights count.
        floor.AddCylinder(new Vector3(0, -0.05f, 0), 16f, 0.1f, 48, Color.FromHex("#1A2233"));
        Solid(root.Transform, "Floor", floor.ToMesh("Garage Floor"), new Material("Garage Floor") { Smoothness = 0.5f });

        var wall = new MeshBuilder();
        // Stands on the floor, 0 to 8 high, with its front face at z 8.9. The light strips reach
        // back to z 8.875, just clear of it, so the surfaces do not flicker through each other.
        wall.AddBox(new Vector3(0, 4f, 9f), new Vector3(40f, 8f, 0.2f), Color.FromHex("#141C2C"));
        Solid(root.Transform, "Back Wall", wall.ToMesh("Garage Wall"), new Material("Garage Wall"));

        // Light lines run along the back wall, one at its foot and one high up: upright strips
        // stood cut off by the top of the picture behind the truck, like stray bars.
        var strips = new MeshBuilder();
        strips.AddBox(new Vector3(0, 0.35f, 8.85f), new Vector3(40f, 0.08f, 0.05f), Color.FromHex("#9CC8FF"));
        strips.AddBox(new Vector3(0, 6.6f, 8.85f), new Vector3(22f, 0.12f, 0.05f), UiStyle.Accent);
        // Unlit, so the strips keep their full colour whatever the lamps do and look like light
        // sources.
        Solid(root.Transform, "Light Strips", strips.ToMesh("Garage Strips"), new Material("Garage Strips") { Unlit = true });

        var turntable = new GameObject("Turntable");
        turntable.Transform.SetParent(root.Transform, false);
        var disc = new MeshBuilder();
        // The top of the disc is at 0.12, the height CarPlace uses below. Change both together, or
        // the truck floats or sinks.
        disc.AddCylinder(new Vector3(0, 0.06f, 0), 3.3f, 0.12f, 64, Color.FromHex("#3A4456"));
        // Spokes painted on the top show the disc turning.
        for (int i = 0; i < 12; i++)
        {
            // Placement turns what is added after it: twelve steps of 30 degrees, 0 to 330. The
            // spoke reaches from 2.05 to 3.15 out, inside the disc's 3.3, and rises 0.002 above
            // its top so the two faces do not fight.
            disc.Placement = Matrix4x4.CreateRotationY(i * MathF.PI / 6f);
            disc.AddBox(new Vector3(0, 0.121f, 2.6f), new Vector3(0.06f, 0.002f, 1.1f), Color.FromHex("#56627A"));
        }
        disc.Placement = Matrix4x4.Identity;
        Solid(turntable.Transform, "Disc", disc.ToMesh("Turntable"), new Material("Turntable") { Smoothness = 0.6f });
        var rim = new MeshBuilder();
        rim.AddCylinder(new Vector3(0, 0.03f, 0), 3.42f, 0.05f, 64, UiStyle.Accent);
        // The rim hangs on the root, not on the turntable, so it stands still while the disc
        // turns. Its radius of 3.42 leaves a ring of 0.12 showing around the disc.
        Solid(root.Transform, "Rim", rim.ToMesh("Turntable Rim"), new Material("Turntable Rim") { Unlit = true });

        var carPlace = new GameObject("CarPlace").Transform;
        // A child of the turntable, so a truck placed here turns with the disc.
        carPlace.SetParent(turntable.Transform, false);
        carPlace.LocalPosition = new Vector3(0, 0.12f, 0);

        var key = new GameObject("Key Light");
        key.Transform.SetParent(root.Transform, false);
        key.Transform.LocalRotation = MathUtil.Euler(42f, 28f, 0f);
        var sun = key.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = Color.FromHex("#FFF1DC");
        sun.Intensity = 1.05f;
        // RenderSettings.Sun is shared by the engine and not owned by this studio; building the
        // studio replaces the sun set before.
        RenderSettings.Sun = sun;

        // Adds a point light at a position in the studio. The rim light stands behind the truck as
        // the stage camera sees it, the fill light on the camera's side and the top light straight
        // above the disc.
        void Lamp(string name, Vector3 at, Color colour, float intensity, float range)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = at;
            var l = go.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = colour;
            l.Intensity = intensity;
            l.Range = range;
        }
        Lamp("Rim Light", new Vector3(-1.5f, 4.5f, 5f), Color.FromHex("#7FB2FF"), 1.6f, 14f);
        Lamp("Fill Light", new Vector3(6f, 3f, -5f), Color.FromHex("#FFD9B0"), 0.7f, 16f);
        Lamp("Top Light", new Vector3(0f, 6f, 0f), Color.White, 0.8f, 10f);

        var camGo = new GameObject("Garage Camera");
        camGo.Transform.SetParent(root.Transform, false);
        var eye = new Vector3(-5.6f, 2.5f, -10.2f);
        var look = new Vector3(0f, 0.35f, 0f);
        camGo.Transform.LocalPosition = eye;
        // Both points are in the root's space, so their difference is a valid direction for the
        // local rotation. The camera stands about 11.8 units from the point it looks at.
        camGo.Transform.LocalRotation = MathUtil.LookRotation(look - eye);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 27f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 80f;
        cam.ClearWithSky = false;
        cam.BackgroundColor = studioBack;
        // Made here because BuildGarage reads the texture from the camera. Its size has the same
        // proportions as the aspect given to StageFilm.
        cam.TargetTexture = new RenderTexture(StageWidth, StageHeight);
        // Starts switched off, so building the studio does not by itself make this camera draw its
        // 1600 by 900 picture.
        cam.Enabled = false;

        // Sits on the root and is told which disc to turn, so the lights, the stage camera and the
        // rim stay outside the rotation.
        var spin = root.AddComponent<GarageTurntable>();
        spin.turntable = turntable.Transform;
        spin.carPlace = carPlace;
        spin.stageCamera = cam;

        // The menu's own view of the turntable's truck: only the trucks' layer, on a clear
        // background, so the truck stands on the backdrop's painted road. It hangs on the
        // turntable, so it sees the truck from the same side wherever the disc stopped.
        var menuGo = new GameObject("Menu Truck Camera");
        menuGo.Transform.SetParent(turntable.Transform, false);
        var menuCam = menuGo.AddComponent<Camera>();
        menuCam.FieldOfView = 16f;
        menuCam.NearClipPlane = 0.3f;
        menuCam.FarClipPlane = 90f;
        menuCam.ClearWithSky = false;
        menuCam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        // A mask with a single bit set: layer 3, for example, would give 8. An object on another
        // layer stays out of this picture, so the truck must be on DisplayLayer to appear.
        menuCam.CullingMask = 1 << MenuGarage.DisplayLayer;
        menuCam.TargetTexture = new RenderTexture(MenuTruckWidth, MenuTruckHeight);
        menuCam.Enabled = false;
        var framing = menuGo.AddComponent<MenuTruckCamera>();
        framing.camera = menuCam;
        // The disc's top, 0.12, measured in the turntable's space, which is also this camera's
        // parent space.
        framing.placeHeight = carPlace.LocalPosition.Y;
        return new Studio(carPlace, cam, spin, framing);
    }

    private static void Solid(Transform parent, string name, Mesh mesh, Material material)
    {
        // The new object gets no position or rotation of its own, so the mesh's coordinates count
        // from the parent: the studio's origin or the turntable's centre.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
