using System.Globalization;
using System.Numerics;
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Tests.Menu;

/// <summary>
/// The garage: browsing the catalog's trucks on the turntable, buying one with the saved
/// profile's money, selecting an owned one for driving, and opening and closing the window.
/// </summary>
public sealed class GarageTests : IDisposable
{
    private readonly MenuHost m = new(adsFill: false);

    public GarageTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        Pool.CurrentCarID = 0;
        m.Dispose();
    }

    private static Account Store => new(Config.File.User, Config.File.Inventory);

    private MenuGarage Garage => m.Menu.menuGarage!;

    private static bool Shown(Component c) => Shown(c.GameObject);

    private static bool Shown(GameObject go) => go.Transform.LocalScale != Vector3.Zero;

    private string[] Toasts() => [.. m.T.Host.Toasts.Select(t => t.Text)];

    /// <summary>Saves the profile with this money and inventory, selects a truck, and opens the garage.</summary>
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

    [Theory]
    // Truck 1 selected and owned: marked, nothing to buy, only Next.
    [InlineData(1, new[] { 101 }, 0, 1, false, true, false, false, true)]
    // Next once: truck 2 is not owned, so it can be bought; both ways on.
    [InlineData(1, new[] { 101 }, 1, 2, true, true, true, false, false)]
    // Next to the last truck: only Previous.
    [InlineData(1, new[] { 101 }, 3, 4, true, false, true, false, false)]
    // Next once more at the last truck: the hidden Next does nothing.
    [InlineData(1, new[] { 101 }, 4, 4, true, false, true, false, false)]
    // Truck 2 selected: the garage opens on it, marked.
    [InlineData(2, new[] { 101, 102 }, 0, 2, true, true, false, false, true)]
    // Truck 2 selected, back to the owned truck 1: it can be selected.
    [InlineData(2, new[] { 101, 102 }, -1, 1, false, true, false, true, false)]
    // Previous at the first truck does nothing.
    [InlineData(1, new[] { 101 }, -1, 1, false, true, false, false, true)]
    public void Browse_FromSelection_ShowsTheFocusedTrucksButtons(
        int selected, int[] inventory, int presses, int focused, bool prev, bool next, bool buy, bool select, bool marker)
    {
        var g = Open(10000f, selected, inventory);
        for (int i = 0; i < Math.Abs(presses); i++)
            (presses > 0 ? g.btnNext : g.btnPrev).OnClick.Invoke();
        m.T.StepFrame();

        Assert.Equal(focused, g.CurrentID);
        Assert.Equal(prev, Shown(g.btnPrev));
        Assert.Equal(next, Shown(g.btnNext));
        Assert.Equal(buy, Shown(g.btnBuy));
        Assert.Equal(select, Shown(g.btnSelect));
        Assert.Equal(marker, Shown(g.txtSelected));
        var car = DataCache.Car[focused];
        Assert.Equal("Beli (" + car.PriceMoney.ToString("n0", CultureInfo.InvariantCulture) + ")", g.txtBuyPrice.Value);
        // Only the focused truck's model stands, on the turntable's car place.
        foreach (var (id, model) in g.CarObject)
            Assert.Equal(id == focused, model.ActiveSelf);
        Assert.True(Vector3.Distance(g.CarPlace.Position, g.CarObject[focused].Transform.Position) < 1e-3f);
    }

    [Theory]
    // Exactly the price: bought, nothing left.
    [InlineData(30000f, 30000f, true, 0f)]
    // One short: refused with the toast, nothing changes.
    [InlineData(29999f, 29999f, false, 29999f)]
    // The screen shows enough but the saved profile holds less: refused; the screen learns the real balance.
    [InlineData(100f, 50000f, false, 100f)]
    public void Buy_SavedProfileDecides_GrantsTheTruckOnlyWhenPaid(float stored, float shown, bool bought, float left)
    {
        var g = Open(stored);
        Pool.User!.Money = shown; // what the screen believes
        g.btnNext.OnClick.Invoke();
        Assert.True(Shown(g.btnBuy));

        g.btnBuy.OnClick.Invoke();
        m.T.StepFrame();

        var saved = Store.LoadUser()!;
        Assert.Equal(left, saved.Money);
        Assert.Equal(bought, saved.Inventory!.Contains(102));
        Assert.Equal(saved.Money, Pool.User!.Money);
        Assert.Equal(bought, Pool.User.Inventory!.Contains(102));
        Assert.Equal(bought ? [] : ["Tidak cukup uang."], Toasts());
        // The till's two notes only for a purchase that went through.
        Assert.Equal(bought, ((RecordingAudioOutput)m.T.Host.Audio).OneShots.Contains(SoundClips.PurchaseTune.Name));
        Assert.Equal(!bought, Shown(g.btnBuy));
        Assert.Equal(bought, Shown(g.btnSelect));
        // The menu's money label follows without leaving the menu; buying does not select.
        if (bought || shown != stored) Assert.Equal(left.ToString("n0", CultureInfo.InvariantCulture), m.Menu.txtMoney.Value);
        Assert.Equal(1, Pool.CurrentCarID);
    }

    [Fact]
    public void Select_BoughtTruck_IsStoredForTheGameplayAndTheNextStart()
    {
        var g = Open(40000f);
        g.btnNext.OnClick.Invoke();
        g.btnBuy.OnClick.Invoke();
        g.btnSelect.OnClick.Invoke();
        m.T.StepFrame();

        Assert.Equal(2, Pool.CurrentCarID);
        Assert.Equal(2, Pref.CurrentCarID);
        Assert.True(Shown(g.txtSelected));
        Assert.False(Shown(g.btnSelect));
        Assert.False(Shown(g.btnBuy));
        Assert.Equal(10000f, Store.LoadUser()!.Money);
        Assert.Equal(GameManager.SelectedCar(), DataCache.Car[2]);
    }

    [Fact]
    public void Window_GarageButtonBackKeyAndBackButton_OpenAndClose()
    {
        Store.SaveUser(Pool.User!);
        Pool.CurrentCarID = 1;
        m.LoadMenu();
        var g = Garage;
        Assert.False(g.GameObject.ActiveSelf);
        Assert.False(g.stageCamera!.Enabled);

        m.Menu.btnGarage.OnClick.Invoke();
        m.T.StepFrame();
        Assert.True(g.GameObject.ActiveSelf);
        Assert.True(g.stageCamera.Enabled, "the turntable is filmed while the garage is open");
        m.Tap(Key.Escape);
        Assert.False(g.GameObject.ActiveSelf);
        Assert.False(g.stageCamera.Enabled);
        // The back key closed the garage; it did not ask to quit.
        Assert.False(Sollum.Component.GlobalLoading.Instance!.popupWindow.ActiveSelf);

        m.Menu.btnGarage.OnClick.Invoke();
        m.T.StepFrame();
        g.btnClose!.OnClick.Invoke();
        Assert.False(g.GameObject.ActiveSelf);
        // The model last focused stays on the turntable with the window closed.
        Assert.True(g.CarObject[g.CurrentID].ActiveSelf);
    }

    [Fact]
    public void Keyboard_GarageFromTheMenu_FocusesItsButtonsBuysAndGoesBack()
    {
        Pool.User!.Money = 30000f;
        Store.SaveUser(Pool.User);
        Pool.CurrentCarID = 1;
        m.LoadMenu();
        var ui = UiSystem.Current!;
        m.Tap(Key.Tab);
        for (int i = 0; i < 8 && ui.Focused != m.Menu.btnGarage; i++) m.Tap(Key.Down);
        Assert.Same(m.Menu.btnGarage, ui.Focused);

        m.Tap(Key.Enter);
        m.T.StepFrame();
        var g = Garage;
        Assert.True(g.GameObject.ActiveSelf);
        // Truck 1 is already selected: the focus goes to the back button, and Right reaches Next
        // (past the paint swatches of the owned truck).
        Assert.Same(g.btnClose, ui.Focused);
        for (int i = 0; i < 16 && ui.Focused != g.btnNext; i++) m.Tap(Key.Right);
        Assert.Same(g.btnNext, ui.Focused);
        m.Tap(Key.Enter);
        Assert.Equal(2, g.CurrentID);
        for (int i = 0; i < 6 && ui.Focused != g.btnBuy; i++) m.Tap(Key.Down);
        Assert.Same(g.btnBuy, ui.Focused);
        m.Tap(Key.Enter);
        Assert.Contains(102, Store.LoadUser()!.Inventory!);

        m.Tap(Key.Escape);
        m.T.StepFrame();
        Assert.False(g.GameObject.ActiveSelf);
        Assert.Same(m.Menu.btnGarage, ui.Focused);
    }

    [Fact]
    public void MenuEnteredTwice_PurchaseEventReachesOneMenuOnly()
    {
        static int Subscribers() =>
            (typeof(MenuGarage).GetField(nameof(MenuGarage.OnUserDataUpdated), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)
                ?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        int before = Subscribers();
        Store.SaveUser(Pool.User!);
        m.LoadMenu();
        m.T.LoadScene(Haulbay.Game.Content.Scenes.GameScenes.GamePlay);
        m.LoadMenu();
        Assert.Equal(before + 1, Subscribers());
    }

    [Fact]
    public void Turntable_WhileOpen_TurnsTheFocusedTruckRound()
    {
        var g = Open(10000f);
        var before = g.CarObject[1].Transform.Forward;
        m.T.StepSeconds(2f);
        var after = g.CarObject[1].Transform.Forward;
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, GarageTurntable.DegreesPerSecond * 2f * 0.8f, GarageTurntable.DegreesPerSecond * 2f * 1.2f);
        Assert.True(Vector3.Distance(g.CarPlace.Position, g.CarObject[1].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Enter_SelectionNotInTheCatalog_FocusesTheFirstTruck()
    {
        var g = Open(10000f, selected: 7);
        Assert.Equal(1, g.CurrentID);
        Assert.True(g.CarObject[1].ActiveSelf);
        // Truck 1 is what the gameplay will spawn, so it shows as the selected one.
        Assert.True(Shown(g.txtSelected));
        Assert.False(Shown(g.btnSelect));
    }
}
