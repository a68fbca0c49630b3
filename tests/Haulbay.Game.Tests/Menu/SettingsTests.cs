/*
 * Checks the settings window against what is stored, in both directions. Most tests put values
 * into Pref or an Account, load the menu so that CanvasSetting reads them, change its controls and
 * press OK. The result is then read back through a new Account or Pref. Until the window is closed
 * by OK or Escape, a change lives only in CanvasSetting, so loading the menu again brings the
 * stored values back. Stored values must be in place before LoadMenu, because the window picks
 * them up while the scene starts.
 */
using Controller;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Menu;

/// <summary>The settings window: what it shows, and that only OK stores.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly MenuHost m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// A new object for each call, so that a check reads what was stored and not what an earlier
    /// object still holds.
    /// </summary>
    private Account NewAccount() => new(Config.File.User, Config.File.Inventory);

    /// <summary>
    /// The selected layout can be seen only by its button's colour, cSel or cUnsel. The cast
    /// requires the button's target graphic to be an Image.
    /// </summary>
    private static Color ImageColor(Button b) => ((Image)b.TargetGraphic!).Color;

    [Fact]
    public void FirstRun_ShowsDefaultsAndAppliesQualityThree()
    {
        // Moved off the default first, so that the level 3 asserted at the end must have been
        // applied by loading the menu.
        QualitySettings.SetQualityLevel(0);
        m.LoadMenu();
        var s = m.Settings;

        Assert.Equal(3f, s.sliderQuality.Value);
        Assert.Equal(4f, s.sliderRender.Value);
        Assert.Equal(200f, s.sliderSize_Gas.Value);
        Assert.Equal(s.cSel, ImageColor(s.btnType1));
        Assert.Equal(s.cUnsel, ImageColor(s.btnType2));
        Assert.Equal(3, QualitySettings.Level);
    }

    [Fact]
    public void SliderMoved_LeftWithoutOk_StoresNothing()
    {
        m.LoadMenu();
        m.Settings.sliderQuality.Value = 1f;
        m.Settings.sliderSize_Gas.Value = 280f;
        // The window's own field follows the slider at once, while the stored quality is still 3.
        Assert.Equal(1, m.Settings.quality);

        m.LoadMenu(); // leave and come back
        Assert.Equal(3, Pref.Setting_Quality);
        Assert.Equal(3f, m.Settings.sliderQuality.Value);
        Assert.Equal(200f, NewAccount().LoadInputSetting("-").Gas_Size);
    }

    /// <summary>
    /// Picking a layout must unmark the one picked before. The picks are made before the window is
    /// opened, and OK still stores the last of them.
    /// </summary>
    [Fact]
    public void LayoutTwoThenThree_OnlyThreeMarkedAndOkStoresIt()
    {
        m.LoadMenu();
        var s = m.Settings;
        s.btnType2.OnClick.Invoke();
        s.btnType3.OnClick.Invoke();

        Assert.Equal(s.cUnsel, ImageColor(s.btnType1));
        Assert.Equal(s.cUnsel, ImageColor(s.btnType2));
        Assert.Equal(s.cSel, ImageColor(s.btnType3));
        s.btnSetting.OnClick.Invoke();
        s.btnOk.OnClick.Invoke();
        Assert.Equal(3, NewAccount().LoadInputSetting("-").Type);
        Assert.False(s.windowMain.ActiveSelf);
    }

    [Fact]
    public void Ok_OnlyQualityChanged_StoresAllAndKeepsUntouchedFields()
    {
        var stored = Account.DefaultInputSetting();
        // The opacity and the steering position are not changed in this test. OK writes the whole
        // layout back, so it must carry such fields over from what was loaded instead of starting
        // from the defaults.
        stored.InputOpacity = 0.8f;
        stored.Steer_Position = [1f, 2f];
        NewAccount().SaveInputSetting(stored);
        m.LoadMenu();
        var s = m.Settings;
        s.sliderQuality.Value = 5f;
        s.btnOk.OnClick.Invoke();

        Assert.Equal(5, Pref.Setting_Quality);
        // Render quality was not touched either, yet OK stores it too, with the value 4 that the
        // slider shows by default.
        Assert.Equal(4, Pref.Setting_Render);
        Assert.Equal(5, QualitySettings.Level);
        var back = NewAccount().LoadInputSetting("-");
        Assert.Equal(0.8f, back.InputOpacity);
        Assert.Equal([1f, 2f], back.Steer_Position!);
        Assert.Equal(150f, back.Steer_Size);
    }

    [Fact]
    public void Ok_StoredLayoutBeyondTheFloatRange_StoresDefaultsForThoseValues()
    {
        // 1e39 reads as infinity, which JSON cannot hold: OK must still store the layout.
        Pref.SaveSavedInputSetting("""{"Type":2,"Steer_Size":1e39,"Gas_Size":210,"Brake_Size":150,"InputOpacity":1e39,"TiltSensitivity":1,"Steer_Position":[1e39],"Gas_Position":[]}""");
        m.LoadMenu();
        m.Settings.btnOk.OnClick.Invoke();

        // Each value is repaired on its own: the infinite steering size becomes 150 and the
        // infinite opacity 0.5, the position list with an infinite entry comes back empty, and the
        // finite 210 and layout 2 are kept.
        var back = NewAccount().LoadInputSetting("-");
        Assert.Equal(2, back.Type);
        Assert.Equal(210f, back.Gas_Size);
        Assert.Equal(150f, back.Steer_Size);
        Assert.Equal(0.5f, back.InputOpacity);
        Assert.Empty(back.Steer_Position!);
    }

    [Theory]
    // a stored value above the slider's range comes back as its top
    [InlineData(50, 999f, MainMenuScene.RenderMax, MainMenuScene.ControlSizeMax)]
    // below the range: the bottom, also where the slider already stands at that bound
    [InlineData(-3, 10f, MainMenuScene.RenderMin, MainMenuScene.ControlSizeMin)]
    public void StoredValueOutsideRange_ComesBackAsTheBound(int storedRender, float storedGas, int render, float gas)
    {
        Pref.Setting_Render = storedRender;
        var st = Account.DefaultInputSetting();
        st.Gas_Size = storedGas;
        NewAccount().SaveInputSetting(st);
        m.LoadMenu();

        // Checked without pressing OK: the window's own fields must already hold the bound after
        // loading. A render value of -3 becomes RenderMin and a size of 999 becomes
        // ControlSizeMax.
        Assert.Equal(render, m.Settings.render);
        Assert.Equal(gas, m.Settings.inputSetting.Gas_Size);
    }

    /// <summary>
    /// Unlike the slider values, an unknown layout such as 7 is not moved to the nearest valid one
    /// on screen; it matches no button, so all three keep the unselected colour.
    /// </summary>
    [Fact]
    public void StoredLayoutOutsideOneToThree_MarksNone()
    {
        var st = Account.DefaultInputSetting();
        st.Type = 7;
        NewAccount().SaveInputSetting(st);
        m.LoadMenu();
        var s = m.Settings;

        Assert.All(new[] { s.btnType1, s.btnType2, s.btnType3 }, b => Assert.Equal(s.cUnsel, ImageColor(b)));
    }

    [Fact]
    public void SliderHalfway_TruncatesTowardZero()
    {
        m.LoadMenu();
        var s = m.Settings;
        // Whole numbers are switched off so that the slider can stand at 2.9, which must be stored
        // as 2 and not rounded to 3.
        s.sliderQuality.WholeNumbers = false;
        s.sliderQuality.Value = 2.9f;
        s.btnOk.OnClick.Invoke();
        Assert.Equal(2, Pref.Setting_Quality);
    }

    /// <summary>
    /// Escape closes the topmost window only. The first press leaves the settings open; the second
    /// closes them and stores like OK, so the brake size of 222 is kept.
    /// </summary>
    [Fact]
    public void Escape_ClosesSizeWindowThenSettingsStoring()
    {
        m.LoadMenu();
        var s = m.Settings;
        s.btnSetting.OnClick.Invoke();
        s.btnControlSize.OnClick.Invoke();
        s.sliderSize_Brake.Value = 222f;

        m.Tap(Key.Escape);
        Assert.False(s.windowSize.ActiveSelf);
        Assert.True(s.windowMain.ActiveSelf);
        m.Tap(Key.Escape);
        Assert.False(s.windowMain.ActiveSelf);
        Assert.Equal(222f, NewAccount().LoadInputSetting("-").Brake_Size);
    }

    [Theory]
    // untouched: the run's level shows and holds, OK leaves the stored level alone
    [InlineData(1, 4, null, 1, 4)]
    // the player picks another level: OK stores it and it holds from then on
    [InlineData(1, 4, 5, 5, 5)]
    // the player picks the stored level back: stored (unchanged) and the run's level ends
    [InlineData(0, 2, 2, 2, 2)]
    public void QualityOverride_MenuAndOk_RunLevelWinsUntilThePlayerChooses(int run, int stored, int? picked, int level, int storedAfter)
    {
        Pref.Setting_Quality = stored;
        // Both values are set before the menu loads. The override decides the level shown and
        // applied, while the stored level stays as it is.
        Pref.QualityOverride = run;
        m.LoadMenu();
        var s = m.Settings;
        Assert.Equal(run, QualitySettings.Level);
        Assert.Equal(run, (int)s.sliderQuality.Value);

        // Any move of the slider counts as a choice, even back to the stored level: with run 0 and
        // stored 2, picking 2 stores nothing new but ends the override. With null the slider is
        // left alone, and OK must not write the run's level over the stored one.
        if (picked is int p) s.sliderQuality.Value = p;
        s.btnSetting.OnClick.Invoke();
        s.btnOk.OnClick.Invoke();

        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(storedAfter, Pref.Setting_Quality);
        // Loading again shows whether the override is still in force: untouched, the level stays 1
        // although 4 is stored; after a choice it stays at the chosen level.
        m.LoadMenu(); // the menu opens again in the same run
        Assert.Equal(level, QualitySettings.Level);
    }
}
