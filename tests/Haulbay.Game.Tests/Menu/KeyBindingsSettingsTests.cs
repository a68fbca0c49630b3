/*
 * Drives the key bindings window through real menu clicks and key taps, and checks both the labels
 * it shows and the bindings that DriveBindings.Load returns. Tests open the window with OpenKeys,
 * press a slot so that it waits for a key, then tap one. A change stays in the window until
 * StoreWithOk confirms it, so the stored bindings are read only after that call, or without it to
 * show that nothing was saved.
 */
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Menu;

/// <summary>The driving keys window of the settings: rebinding, swapping, cancelling, defaults, and storing only with OK.</summary>
public sealed class KeyBindingsSettingsTests : IDisposable
{
    private readonly MenuHost m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Loads the menu afresh, so bindings saved before this call are the ones the window shows.
    /// </summary>
    private CanvasKeyBindings OpenKeys()
    {
        m.LoadMenu();
        m.Settings.btnSetting.OnClick.Invoke();
        m.Settings.btnKeys!.OnClick.Invoke();
        m.T.StepFrame();
        var k = m.Settings.keysWindow!;
        Assert.True(k.window.ActiveSelf);
        return k;
    }

    private static CanvasKeyBindings.Row Row(CanvasKeyBindings k, DriveAction a) => k.rows.Single(r => r.Action == a);

    private static string Shown(CanvasKeyBindings k, DriveAction a, int slot = 0) => Row(k, a).Labels[slot].Value;

    /// <summary>
    /// Empty slots show "-" and may repeat, so they are left out before the labels are compared
    /// with their distinct count.
    /// </summary>
    private static void AssertNoKeyShownTwice(CanvasKeyBindings k)
    {
        var shown = k.rows.SelectMany(r => r.Labels.Select(l => l.Value)).Where(v => v != "-").ToArray();
        Assert.Equal(shown.Length, shown.Distinct().Count());
    }

    /// <summary>
    /// Confirms from the inside out, first the keys window and then the settings that opened it,
    /// and runs two frames before the caller loads the bindings.
    /// </summary>
    private void StoreWithOk()
    {
        m.Settings.keysWindow!.btnOk.OnClick.Invoke();
        m.Settings.btnOk.OnClick.Invoke();
        m.T.StepFrames(2);
    }

    [Fact]
    public void Rebind_KeyPressedOkAndMenuReopened_StoredAndShownAgain()
    {
        var k = OpenKeys();
        Assert.Equal("H", Shown(k, DriveAction.Horn));
        Row(k, DriveAction.Horn).Slots[0].OnClick.Invoke();
        Assert.Equal(CanvasKeyBindings.WaitingText, Shown(k, DriveAction.Horn));
        m.Tap(Key.K);
        Assert.Equal("K", Shown(k, DriveAction.Horn));
        Assert.False(k.Waiting);
        StoreWithOk();

        Assert.Equal(Key.K, DriveBindings.Load().KeyAt(DriveAction.Horn, 0));
        m.LoadMenu();
        m.Settings.btnSetting.OnClick.Invoke();
        m.Settings.btnKeys!.OnClick.Invoke();
        // Reads the window of the newly loaded menu, because k belongs to the earlier one.
        Assert.Equal("K", Shown(m.Settings.keysWindow!, DriveAction.Horn));
    }

    [Fact]
    public void Rebind_KeyOfAnotherAction_SwappedNeverDoubled()
    {
        var k = OpenKeys();
        Row(k, DriveAction.Horn).Slots[0].OnClick.Invoke();
        // C belongs to the camera, so the two actions trade keys: the horn goes from H to C and
        // the camera from C to H.
        m.Tap(Key.C);
        Assert.Equal("C", Shown(k, DriveAction.Horn));
        Assert.Equal("H", Shown(k, DriveAction.Camera));
        Assert.Contains("Kamera", k.txtHint.Value);
        AssertNoKeyShownTwice(k);
        StoreWithOk();
        var stored = DriveBindings.Load();
        Assert.Equal(Key.C, stored.KeyAt(DriveAction.Horn, 0));
        Assert.Equal(Key.H, stored.KeyAt(DriveAction.Camera, 0));
    }

    [Fact]
    public void Rebind_SpaceOnAKeyboardFocusedSlot_TakenOnceNotWaitingAgain()
    {
        var k = OpenKeys();
        var slot = Row(k, DriveAction.Horn).Slots[1];
        slot.Focus();
        m.Tap(Key.Enter); // the focused slot pressed from the keyboard
        Assert.True(k.Waiting);
        // The slot still has keyboard focus, so a Space that also pressed it would start the wait
        // again.
        m.Tap(Key.Space);
        Assert.False(k.Waiting);
        Assert.Equal("Spasi", Shown(k, DriveAction.Horn, 1));
        // The handbrake gave its Space up for the horn's empty second slot.
        Assert.Equal("-", Shown(k, DriveAction.Handbrake));
        AssertNoKeyShownTwice(k);
    }

    [Fact]
    public void Escape_WhileWaiting_StopsWaitingThenClosesOneWindowAtATime()
    {
        var k = OpenKeys();
        Row(k, DriveAction.Horn).Slots[0].OnClick.Invoke();
        // Each Escape undoes one layer: the wait, then the keys window, then the settings window.
        m.Tap(Key.Escape);
        Assert.False(k.Waiting);
        Assert.Equal("H", Shown(k, DriveAction.Horn));
        Assert.True(k.window.ActiveSelf);
        m.Tap(Key.Escape);
        Assert.False(k.window.ActiveSelf);
        Assert.True(m.Settings.windowMain.ActiveSelf);
        m.Tap(Key.Escape);
        Assert.False(m.Settings.windowMain.ActiveSelf);
    }

    [Fact]
    public void Defaults_AfterRebinding_ShowAndStoreTheTable()
    {
        var stored = DriveBindings.Defaults();
        Assert.True(stored.Assign(DriveAction.Gas, 0, Key.K));
        // Saved before the window opens, so that K is on show and the default button has something
        // to replace.
        stored.Save();
        var k = OpenKeys();
        Assert.Equal("K", Shown(k, DriveAction.Gas));
        k.btnDefault.OnClick.Invoke();
        Assert.Equal("W", Shown(k, DriveAction.Gas));
        Assert.Equal("Panah atas", Shown(k, DriveAction.Gas, 1));
        StoreWithOk();
        Assert.True(DriveBindings.Load().SameAs(DriveBindings.Defaults()));
    }

    [Fact]
    public void Rebind_LeftWithoutOk_StoresNothing()
    {
        var k = OpenKeys();
        Row(k, DriveAction.Horn).Slots[0].OnClick.Invoke();
        m.Tap(Key.K);
        // Reloading the menu without either OK drops the pending K, and the horn still loads as H.
        m.LoadMenu();
        m.T.StepFrames(2);
        Assert.Equal(Key.H, DriveBindings.Load().KeyAt(DriveAction.Horn, 0));
    }

    [Fact]
    public void PauseRow_CannotBeChanged()
    {
        var k = OpenKeys();
        var pause = Row(k, DriveAction.Pause);
        Assert.All(pause.Slots, b => Assert.False(b.Interactable));
        Assert.Equal("Esc", pause.Labels[0].Value);
    }
}
