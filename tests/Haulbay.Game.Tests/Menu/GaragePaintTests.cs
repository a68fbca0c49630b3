using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Tests.Menu;

/// <summary>
/// The garage's paint row (try a paint for free, buy it from the saved profile, stored for the truck)
/// and the menu's picture of the truck at the car place.
/// </summary>
public sealed class GaragePaintTests : IDisposable
{
    private readonly MenuHost m = new(adsFill: false);

    public GaragePaintTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        Pool.CurrentCarID = 0;
        m.Dispose();
    }

    private static Account Store => new(Config.File.User, Config.File.Inventory);

    private MenuGarage Garage => m.Menu.menuGarage!;

    private static bool Shown(GameObject go) => go.Transform.LocalScale != Vector3.Zero;

    private string[] Toasts() => [.. m.T.Host.Toasts.Select(t => t.Text)];

    private MenuGarage Open(float money, int selected = 1, params int[] inventory)
    {
        Pool.User!.Money = money;
        Pool.User.Inventory = [.. inventory.Length == 0 ? [101] : inventory];
        Store.SaveUser(Pool.User);
        Pool.CurrentCarID = selected;
        m.LoadMenu();
        m.Menu.btnGarage.OnClick.Invoke();
        m.T.StepFrame();
        return Garage;
    }

    private static bool Wears(GameObject model, Color c) => model.GetComponent<TruckRig>()!.Body.Mesh!.Colors.Contains(c);

    [Theory]
    // Enough money: the paint is bought, stored for truck 1, and the model keeps it.
    [InlineData(5000f, true, 3500f)]
    // Exactly the price: bought, nothing left.
    [InlineData(1500f, true, 0f)]
    // One short: refused with the toast; the stored paint, the money and the model stay.
    [InlineData(1499f, false, 1499f)]
    public void Paint_TriedThenBought_TakesThePriceFromTheSavedProfileAndStoresIt(float money, bool bought, float left)
    {
        var g = Open(money);
        var model = g.CarObject[1];
        var yellow = TruckPaint.Palette[4].Color;
        Assert.True(Shown(g.paintRow!));
        Assert.False(Shown(g.btnPaint!.GameObject)); // its own paint is on: nothing to buy

        g.paintSwatches[5].OnClick.Invoke();
        // Tried on for free.
        Assert.True(Wears(model, yellow));
        Assert.True(Shown(g.btnPaint.GameObject));
        Assert.Equal(money, Store.LoadUser()!.Money);
        Assert.Equal(0, Pref.GetTruckPaint(1));

        g.btnPaint.OnClick.Invoke();
        m.T.StepFrame();

        Assert.Equal(left, Store.LoadUser()!.Money);
        Assert.Equal(left, Pool.User!.Money);
        Assert.Equal(bought ? 5 : 0, Pref.GetTruckPaint(1));
        Assert.Equal(bought ? [] : ["Tidak cukup uang."], Toasts());
        Assert.Equal(!bought, Shown(g.btnPaint.GameObject));
        if (bought) Assert.Equal(left.ToString("n0", CultureInfo.InvariantCulture), m.Menu.txtMoney.Value);

        // Closing the window: a bought paint stays on the model, a paint only tried goes.
        g.Close();
        Assert.Equal(bought, Wears(model, yellow));
        Assert.True(Wears(model, bought ? yellow : TruckSpec.Truck1.Paint));
    }

    [Fact]
    public void Paint_TriedThenBrowsedAway_GoesBackAndCostsNothing()
    {
        var g = Open(5000f, 1, 101, 102);
        g.paintSwatches[2].OnClick.Invoke();
        Assert.True(Wears(g.CarObject[1], TruckPaint.Palette[1].Color));

        g.btnNext.OnClick.Invoke();
        g.btnPrev.OnClick.Invoke();

        Assert.True(Wears(g.CarObject[1], TruckSpec.Truck1.Paint));
        Assert.False(Shown(g.btnPaint!.GameObject));
        Assert.Equal(5000f, Store.LoadUser()!.Money);
        Assert.Equal(0, Pref.GetTruckPaint(1));
    }

    [Fact]
    public void Paint_TruckNotOwned_HasNoPaintRowAndSwatchesDoNothing()
    {
        var g = Open(50000f);
        g.btnNext.OnClick.Invoke();
        Assert.Equal(2, g.CurrentID);
        Assert.False(Shown(g.paintRow!));

        g.paintSwatches[3].OnClick.Invoke();
        g.btnPaint!.OnClick.Invoke();

        Assert.True(Wears(g.CarObject[2], TruckSpec.Truck2.Paint));
        Assert.Equal(50000f, Store.LoadUser()!.Money);
        Assert.Equal(0, Pref.GetTruckPaint(2));
    }

    [Fact]
    public void Paint_BoughtForTheSelectedTruck_IsWhatTheGameplaySpawns()
    {
        var g = Open(5000f);
        g.paintSwatches[7].OnClick.Invoke();
        g.btnPaint!.OnClick.Invoke();

        var drive = DataCache.Car[1].PrefabDriveTemplate!.Instantiate();
        Assert.True(Wears(drive, TruckPaint.Palette[6].Color));
    }

    [Fact]
    public void MenuTruck_GarageClosed_IsFilmedAloneOnItsLayerAndFollowsTheFocus()
    {
        var g = Open(50000f, 2, 101, 102);
        var cam = g.menuCamera!;
        var framing = cam.GetComponent<MenuTruckCamera>()!;
        // Open: the garage's own stage films the turntable, the menu's camera rests.
        Assert.False(cam.Enabled);

        g.btnNext.OnClick.Invoke(); // the small truck
        g.Close();
        m.T.StepFrame();

        // Filmed for a few frames, then the camera rests: the picture stays as it is.
        Assert.True(cam.Enabled);
        Assert.Equal(1, framing.Shot);
        m.T.StepFrames(MenuTruckCamera.ShotFrames + 1);
        Assert.False(cam.Enabled);
        Assert.Equal(1 << MenuGarage.DisplayLayer, cam.CullingMask);
        Assert.Same(g.CarObject[3], framing.Framed);
        Assert.All(g.CarObject[3].GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(MenuGarage.DisplayLayer, r.GameObject.Layer));
        // The truck stands in front of the camera, looked at.
        var toTruck = Vector3.Normalize(g.CarPlace.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTruck) > 0.9f);
        float smallDistance = Vector3.Distance(cam.Transform.Position, g.CarPlace.Position);

        m.Menu.btnGarage.OnClick.Invoke();
        m.T.StepFrame();
        Assert.False(cam.Enabled);
        g.btnNext.OnClick.Invoke();
        g.Close();
        m.T.StepFrame();

        // Truck 4 and its cart need the camera further back.
        Assert.Same(g.CarObject[4], framing.Framed);
        Assert.True(Vector3.Distance(cam.Transform.Position, g.CarPlace.Position) > smallDistance + 1f);
    }
}
