using System.Numerics;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Menu;

/// <summary>
/// The garage's layout at the window sizes the game is played at, on each truck: buttons inside
/// the window and apart, the banner's corner left free, every text within its box, and the
/// studio picture covering the whole screen without being stretched.
/// </summary>
public sealed class GarageLayoutTests : IDisposable
{
    private readonly MenuHost m = new();

    public void Dispose()
    {
        Pool.CurrentCarID = 0;
        m.Dispose();
    }

    public static TheoryData<int, int, int> Cases => new()
    {
        { 1280, 720, 1 },  // the reference size, the owned truck
        { 1280, 720, 2 },  // the truck for sale, with the longest name
        { 800, 600, 2 },   // 4:3, narrower than the reference
        { 1920, 1080, 1 }, // full HD
        { 2400, 1080, 2 }, // a wide phone
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Garage_OnEachTruck_ButtonsApartTextsFitBannerFreePictureCovers(int w, int h, int truck)
    {
        Pool.CurrentCarID = 1;
        m.LoadMenu();
        m.Menu.btnGarage.OnClick.Invoke();
        var g = m.Menu.menuGarage!;
        if (truck == 2) g.btnNext.OnClick.Invoke();
        m.T.Input.ScreenSize = new Vector2(w, h);
        m.T.StepFrames(2);
        UiSystem.Current!.LayoutNow();

        float s = Canvas.ScaleFor(new Vector2(w, h), new Vector2(1280, 720));
        var slot = MainMenuScene.BannerSlot * s;
        var banner = new UiRect(0, h - slot.Y, slot.X, slot.Y);

        var shown = g.GameObject.GetComponentsInChildren<Button>().Where(b => b.RectTransform.IsShown).ToArray();
        Assert.Contains(g.btnClose!, shown);
        Assert.Contains(truck == 1 ? g.btnNext : g.btnPrev, shown);
        for (int i = 0; i < shown.Length; i++)
        {
            var r = shown[i].RectTransform.WindowRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{shown[i].GameObject.Name} {r} leaves the {w}x{h} window");
            Assert.False(r.Overlaps(banner), shown[i].GameObject.Name + " covers the banner's corner");
            for (int j = i + 1; j < shown.Length; j++)
                Assert.False(r.Overlaps(shown[j].RectTransform.WindowRect), $"{shown[i].GameObject.Name} overlaps {shown[j].GameObject.Name}");
        }
        var info = g.txtName!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.False(info.WindowRect.Overlaps(banner), "the truck's panel covers the banner's corner");
        Assert.False(info.WindowRect.Overlaps(g.btnPrev.RectTransform.WindowRect) && g.btnPrev.RectTransform.IsShown, "Previous lies on the truck's panel");
        Assert.False(info.WindowRect.Overlaps(g.btnNext.RectTransform.WindowRect) && g.btnNext.RectTransform.IsShown, "Next lies on the truck's panel");

        foreach (var t in g.GameObject.GetComponentsInChildren<Text>())
        {
            if (!t.RectTransform.IsShown || t.ShownText.Length == 0) continue;
            var rect = t.RectTransform.WindowRect;
            float px = t.ShownFontSize * t.RectTransform.PixelsPerUnit.Y;
            float width = UiServices.Measurer.Measure(t.ShownText, px).X;
            Assert.True(width <= rect.Width + 1f, $"'{t.ShownText}' ({t.GameObject.Name}) is {width:0} px wide in a {rect.Width:0} px box");
        }

        // The picture covers the window at the film's own aspect.
        var film = g.stageCamera!.TargetTexture!;
        var picture = g.GameObject.GetComponentsInChildren<Image>().Single(i => i.RenderTexture == film).RectTransform.WindowRect;
        Assert.True(picture.X <= 0.5f && picture.Y <= 0.5f && picture.XMax >= w - 0.5f && picture.YMax >= h - 0.5f, $"the picture {picture} leaves part of the {w}x{h} window bare");
        Assert.Equal(film.Width / (float)film.Height, picture.Width / picture.Height, 2);
    }
}
