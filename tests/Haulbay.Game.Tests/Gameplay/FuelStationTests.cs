using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The fuel station: filling at half a litre a second at the fuel price, paid from the saved
/// profile before the litres go in, stopping at a full tank, an empty wallet or when the truck
/// drives off, and leaving through the station's respawn point.
/// </summary>
public class FuelStationTests
{
    private static Account Store => new(Config.File.User, Config.File.Inventory);

    private static WindowFuelStation Window => GameObject.FindObjectOfType<WindowFuelStation>()!;

    private static CarController Car(GameplayRig rig) => rig.Truck.GetComponent<CarController>()!;

    /// <summary>Saves a profile with <paramref name="stored"/> money and shows <paramref name="shown"/> in the scene.</summary>
    private static void Wallet(GameplayRig rig, float stored, float shown)
    {
        var user = Store.LoadUser()!;
        user.Money = stored;
        Store.SaveUser(user);
        Pool.User = Store.LoadUser();
        Pool.User!.Money = shown;
        rig.Gm.CurrentMoney = shown;
    }

    private static void Tank(GameplayRig rig, float level, float capacity = 40f)
    {
        var car = Car(rig);
        car.FuelCapacity = capacity;
        car.Fuel = level;
    }

    [Theory]
    // Room for the whole step: 0.25 litre at 250 goes in and costs 62.5.
    [InlineData(10f, 0.5f, 10000f, 10000f, 10.25f, 9937.5f, true)]
    // 0.1 litre of room: only 0.1 goes in and only 25 is charged; the tank ends exactly full.
    [InlineData(39.9f, 0.5f, 10000f, 10000f, 40f, 9975f, true)]
    // A full tank: nothing goes in, nothing is charged, the pump stops.
    [InlineData(40f, 0.5f, 10000f, 10000f, 40f, 10000f, false)]
    // No money: the first step stops without fuel.
    [InlineData(10f, 0.5f, 0f, 0f, 10f, 0f, false)]
    // The step's price equals the money: not below it, so the pump stops.
    [InlineData(10f, 0.5f, 62.5f, 62.5f, 10f, 62.5f, false)]
    // The shown money is stale but the saved profile cannot pay: nothing goes in.
    [InlineData(10f, 0.5f, 30f, 10000f, 10f, 30f, false)]
    // Time stands still: nothing flows or is charged and the pump stays on.
    [InlineData(10f, 0f, 10000f, 10000f, 10f, 10000f, true)]
    public void Step_TankAndWallet_AddsOnlyWhatIsRoomAndPaidFor(
        float level, float dt, float stored, float shown, float expectLevel, float expectStored, bool stillFilling)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        Wallet(rig, stored, shown);
        Tank(rig, level);
        var w = Window;
        w.Show();
        w.btnFill!.OnClick.Invoke();

        w.Step(dt);

        Assert.Equal(expectLevel, Car(rig).Fuel, 4);
        var saved = Store.LoadUser()!;
        Assert.Equal(expectStored, saved.Money, 3);
        Assert.Equal(saved.Money, Pool.User!.Money);
        Assert.Equal(stillFilling, w.isFueling);
        Assert.Equal(expectLevel - level, w.fuelAdded, 4);
        Assert.Equal(stored - expectStored, w.moneySpent, 3);
        // Idle: fill and leave offered; filling: only stop.
        Assert.Equal(stillFilling ? Vector3.Zero : Vector3.One, w.btnFill.Transform.LocalScale);
        Assert.Equal(stillFilling ? Vector3.One : Vector3.Zero, w.btnStop!.Transform.LocalScale);
        Assert.Equal(stillFilling ? Vector3.Zero : Vector3.One, w.btnClose!.Transform.LocalScale);
    }

    [Fact]
    public void Filling_TwoSecondsOfGameTime_AddsALitreChargesThePriceAndShowsTheRunningFigures()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        Wallet(rig, 10000f, 10000f);
        Tank(rig, 5f);
        var w = Window;
        w.Show();
        Assert.Equal("250", w.textPricePerliter!.Value);
        Assert.Equal("0", w.textFuelAdded!.Value);
        Assert.Equal("0", w.textMoneySpent!.Value);

        w.btnFill!.OnClick.Invoke();
        rig.Host.StepSeconds(2f);
        w.btnStop!.OnClick.Invoke();

        Assert.Equal(1f, w.fuelAdded, 2);
        var saved = Store.LoadUser()!;
        Assert.Equal(10000f - 250f, saved.Money, 0);
        Assert.Equal(10000f - saved.Money, w.moneySpent, 2);
        Assert.Equal(w.fuelAdded.ToString("n1", CultureInfo.InvariantCulture), w.textFuelAdded.Value);
        Assert.Equal(w.moneySpent.ToString("n0", CultureInfo.InvariantCulture), w.textMoneySpent.Value);
        // Stopping refreshes the HUD's money from the profile.
        Assert.Equal(saved.Money.ToString("n0", CultureInfo.InvariantCulture), rig.Gm.txtMoney!.Value);
        Assert.Equal(saved.Money, rig.Gm.CurrentMoney);
        Assert.False(w.isFueling);
    }

    [Fact]
    public void Filling_UntilTheMoneyRunsOut_NeverSpendsMoreThanTheSavedProfileHeld()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        Wallet(rig, 300f, 300f);
        Tank(rig, 1f);
        var w = Window;
        w.Show();
        w.btnFill!.OnClick.Invoke();
        rig.Host.StepSeconds(5f);

        Assert.False(w.isFueling);
        var saved = Store.LoadUser()!;
        Assert.InRange(saved.Money, 0f, 300f);
        // What went in is exactly what was paid for.
        Assert.Equal(300f - saved.Money, w.fuelAdded * Config.App.FuelPrice, 1);
        Assert.InRange(w.fuelAdded, 1.1f, 1.2f);
    }

    [Fact]
    public void Filling_EngineIdlingToAFullTank_StopsAndChargesOnlyWhatWentIn()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        Wallet(rig, 10000f, 10000f);
        Tank(rig, 39.5f);
        Car(rig).StartEngine();
        var w = Window;
        w.Show();
        w.btnFill!.OnClick.Invoke();
        rig.Host.StepSeconds(3f);

        Assert.False(w.isFueling, "the pump stops at a full tank although the idling engine burns a trickle");
        Assert.InRange(Car(rig).Fuel, 40f - 0.02f, 40f);
        Assert.InRange(w.fuelAdded, 0.49f, 0.52f);
        Assert.Equal(10000f - w.fuelAdded * Config.App.FuelPrice, Store.LoadUser()!.Money, 1);
    }

    [Fact]
    public void Keyboard_DrivingKeysAtThePump_NeverPressTheWindowsButtons_EnterWorksThePump()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        Tank(rig, 10f);
        var w = Window;
        w.Show();
        var input = rig.Host.Input;
        void Tap(Key key)
        {
            input.SetKey(key, true);
            rig.Host.StepFrame();
            input.SetKey(key, false);
            rig.Host.StepFrame();
        }

        // Steering with the arrows and pulling the handbrake with Space while the window is open.
        Tap(Key.Right);
        Tap(Key.Down);
        Tap(Key.Space);
        Assert.Null(Haulbay.Engine.UI.UiSystem.Current!.Focused);
        Assert.True(w.IsShown);
        Assert.False(w.isFueling);

        Tap(Key.Enter);
        Assert.True(w.isFueling);
        rig.Host.StepSeconds(1f);
        Tap(Key.Enter);
        Assert.False(w.isFueling);
        Assert.InRange(w.fuelAdded, 0.45f, 0.55f);
    }

    [Theory]
    // The reference size, idle and filling.
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    // 4:3 and full HD.
    [InlineData(800, 600, false)]
    [InlineData(1920, 1080, true)]
    public void Layout_IdleAndFilling_ButtonsApartInsideThePanelTextsFit(int width, int height, bool filling)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        Tank(rig, 10f);
        var w = Window;
        w.Show();
        if (filling) w.btnFill!.OnClick.Invoke();
        rig.Host.Input.ScreenSize = new Vector2(width, height);
        rig.Host.StepFrames(2);
        Haulbay.Engine.UI.UiSystem.Current!.LayoutNow();

        var panel = w.window!.GetComponent<Haulbay.Engine.UI.UiWindow>()!.Panel!.RectTransform.WindowRect;
        var shown = new[] { w.btnFill!, w.btnStop!, w.btnClose! }.Where(b => b.RectTransform.IsShown).ToArray();
        Assert.Equal(filling ? 1 : 2, shown.Length);
        for (int i = 0; i < shown.Length; i++)
        {
            var r = shown[i].RectTransform.WindowRect;
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, shown[i].GameObject.Name + " leaves the panel");
            for (int j = i + 1; j < shown.Length; j++)
                Assert.False(r.Overlaps(shown[j].RectTransform.WindowRect), $"{shown[i].GameObject.Name} overlaps {shown[j].GameObject.Name}");
        }
        foreach (var t in w.window.GetComponentsInChildren<Haulbay.Engine.UI.Text>())
        {
            if (!t.RectTransform.IsShown || t.ShownText.Length == 0) continue;
            float px = t.ShownFontSize * t.RectTransform.PixelsPerUnit.Y;
            float textWidth = Haulbay.Engine.UI.UiServices.Measurer.Measure(t.ShownText, px).X;
            Assert.True(textWidth <= t.RectTransform.WindowRect.Width + 1f, $"'{t.ShownText}' ({t.GameObject.Name}) does not fit");
        }
    }

    /// <summary>A forecourt on the flat stand-in city: a trigger box ahead of the spawn, and a respawn point beyond it.</summary>
    private static (FuelStationEntrance Station, Transform? Respawn) Forecourt(bool withRespawn)
    {
        var go = new GameObject(FuelStation.TriggerName);
        go.Transform.Position = new Vector3(0f, 1.5f, 30f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12f, 3f, 12f);
        var station = go.AddComponent<FuelStationEntrance>();
        Transform? respawn = null;
        if (withRespawn)
        {
            respawn = new GameObject(FuelStation.RespawnName).Transform;
            respawn.SetPositionAndRotation(new Vector3(40f, 0.05f, 60f), MathUtil.Euler(0f, 90f, 0f));
            station.respawnPoint = respawn;
        }
        return (station, respawn);
    }

    [Theory]
    // The station's exit on the road: the truck is put there, facing its way, standing still.
    [InlineData(true)]
    // No respawn point: the window closes and the truck stays where it stood.
    [InlineData(false)]
    public void Close_AfterFilling_PutsTheTruckAtTheRespawnPointAndRestartsTheEngine(bool withRespawn)
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var (_, respawn) = Forecourt(withRespawn);
        rig.Host.StepFrames(2);
        rig.Teleport(new Vector3(0f, 0.05f, 30f), Quaternion.Identity);
        rig.Host.StepFrames(5);
        var w = Window;
        Assert.True(w.IsShown, "pulling onto the forecourt opens the window");

        // The tank had run dry; a litre goes in.
        Car(rig).KillEngine();
        Tank(rig, 0f);
        w.btnFill!.OnClick.Invoke();
        rig.Host.StepSeconds(2f);
        w.btnStop!.OnClick.Invoke();
        var before = rig.Body.Position;
        w.btnClose!.OnClick.Invoke();
        rig.Host.StepFrames(3);

        Assert.False(w.IsShown);
        Assert.True(Car(rig).EngineRunning, "the engine runs again on a tank with fuel");
        if (respawn is not null)
        {
            Assert.True(Vector3.Distance(respawn.Position, rig.Body.Position) < 0.3f);
            Assert.True(Vector3.Dot(respawn.Forward, rig.Truck.Transform.Forward) > 0.99f);
        }
        else
        {
            Assert.True(Vector3.Distance(before, rig.Body.Position) < 0.3f);
            // Still on the forecourt: it does not open again until the truck has left and come back.
            rig.Host.StepFrames(10);
            Assert.False(w.IsShown);
        }
    }

    [Fact]
    public void Close_WithCargoOnTheBed_TheCargoLeavesWithTheTruck()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var (_, respawn) = Forecourt(withRespawn: true);
        rig.Truck.PlaceLoad(Template.Get(TestCargo.Crates));
        rig.Host.StepSeconds(0.5f);
        rig.Teleport(new Vector3(0f, 0.05f, 30f), Quaternion.Identity);
        rig.Host.StepSeconds(1f);
        var w = Window;
        Assert.True(w.IsShown);

        w.btnClose!.OnClick.Invoke();
        rig.Host.StepSeconds(1f);

        Assert.Equal(0f, rig.Gm.PenaltyJob);
        foreach (var item in rig.Truck.loads!.GetComponentsInChildren<LoadIndividual>())
        {
            Assert.True(item.active);
            Assert.True(Vector3.Distance(item.Transform.Position, respawn!.Position) < 4f, "the crates are still on the bed");
        }
    }

    [Fact]
    public void Leaving_WhileFilling_StopsThePumpAndClosesTheWindow()
    {
        using var rig = new GameplayRig();
        rig.Enter();
        rig.PastLoading();
        var (station, _) = Forecourt(withRespawn: true);
        rig.Host.StepFrames(2);
        rig.Teleport(new Vector3(0f, 0.05f, 30f), Quaternion.Identity);
        rig.Host.StepFrames(5);
        var w = Window;
        Assert.True(w.IsShown);
        Tank(rig, 5f);
        w.btnFill!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);
        float money = Store.LoadUser()!.Money;

        rig.Teleport(new Vector3(0f, 0.05f, 80f), Quaternion.Identity);
        rig.Host.StepFrames(5);

        Assert.Equal(0, station.InsideCount);
        Assert.False(w.isFueling);
        Assert.False(w.IsShown);
        rig.Host.StepSeconds(1f);
        Assert.Equal(money, Store.LoadUser()!.Money);

        // Coming back opens it again.
        rig.Teleport(new Vector3(0f, 0.05f, 30f), Quaternion.Identity);
        rig.Host.StepFrames(5);
        Assert.True(w.IsShown);
    }

    [Fact]
    public void City1_EveryForecourt_OpensTheWindowAndLeavesThroughItsOwnRespawnPoint()
    {
        using var rig = new GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        var stations = GameObject.FindObjectsOfType<FuelStation>();
        Assert.Equal(2, stations.Count());
        foreach (var station in stations)
        {
            var bay = station.TriggerCenter with { Y = station.TriggerCenter.Y - station.TriggerSize.Y / 2 + 0.3f };
            rig.Teleport(bay, station.RespawnPoint.Rotation);
            rig.Host.StepFrames(10);
            var w = Window;
            Assert.True(w.IsShown, station.StationName + " opens the window");

            w.btnClose!.OnClick.Invoke();
            rig.Host.StepFrames(3);
            Assert.False(w.IsShown);
            var off = rig.Body.Position - station.RespawnPoint.Position;
            Assert.True(new Vector2(off.X, off.Z).Length() < 0.5f, station.StationName + " puts the truck at its exit");
        }
    }
}
