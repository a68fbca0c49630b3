/*
 * Checks the fuel pump, result tune, button click and volume slider through the real windows and
 * menus. The recorded tests take marks around an event and, once all stepping is done, match the
 * windows between them against the expected clip. The order matters, because the first look at the
 * samples closes the recording. The slider test reads the volume and the stored setting directly
 * and needs no recording.
 */
using Controller;
using Haulbay.Engine;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Game.Tests.Menu;

namespace Haulbay.Game.Tests.Sound;

/// <summary>The fuel pump, the menus' sounds and the sound volume, as recorded.</summary>
public class GameSoundTests
{
    [Fact]
    public void FuelPump_Filling_HumsUntilStopped()
    {
        using var rig = new GameplayRig();
        using var tap = new SoundTap(rig.Host.Host);
        rig.Enter();
        rig.PastLoading();
        var car = rig.Truck.GetComponent<Haulbay.Vehicles.CarController>()!;
        // With the engine off, its noise can neither hide the pump nor spoil the quiet expected
        // after stopping.
        car.KillEngine();
        car.Fuel = 5f;
        var store = new Account(Config.File.User, Config.File.Inventory);
        var user = store.LoadUser()!;
        user.Money = 100000f;
        store.SaveUser(user);
        // The saved file, the shared user and the game manager each hold the money, so all three
        // are brought to 100000 before filling starts.
        Pool.User = store.LoadUser();
        rig.Gm.CurrentMoney = user.Money;
        var w = GameObject.FindObjectOfType<WindowFuelStation>()!;
        rig.Host.StepSeconds(1f);
        w.Show();
        // The window is open but nothing is filling yet; this half second is the comparison for
        // the hum.
        int idle = tap.Mark;
        rig.Host.StepSeconds(0.5f);
        int fill = tap.Mark;
        w.btnFill!.OnClick.Invoke();
        Assert.True(w.isFueling);
        rig.Host.StepSeconds(1f);
        int stop = tap.Mark;
        w.btnStop!.OnClick.Invoke();
        rig.Host.StepSeconds(0.5f);
        int end = tap.Mark;

        // A score of 1 means the clip alone. The gap between 0.6 and 0.3 leaves room for other
        // sounds without letting the two cases overlap.
        Assert.True(SoundMeasure.Match(tap.Window(fill, stop), SoundClips.FuelPump) > 0.6f, "no pump while filling");
        Assert.True(SoundMeasure.Match(tap.Window(idle, fill), SoundClips.FuelPump) < 0.3f, "the pump hums before filling");
        // Stopping takes the hum away (the stop button's click may sound at the start).
        Assert.True(SoundMeasure.Rms(tap.Window(stop + tap.SampleRate / 10, end)) < 0.002f);
    }

    [Fact]
    public void JobResult_WindowShown_PlaysTheResultTuneOnce()
    {
        using var rig = new GameplayRig();
        using var tap = new SoundTap(rig.Host.Host);
        rig.Enter();
        rig.PastLoading();
        rig.Truck.GetComponent<Haulbay.Vehicles.CarController>()!.KillEngine();
        rig.Host.StepSeconds(1f);
        // The search includes inactive objects, since the result window is still hidden here.
        var done = GameObject.FindObjectOfType<CanvasJobDone>(true)!;
        int from = tap.Mark;
        done.ShowWindow();
        done.ShowWindow(); // already open: no second tune
        rig.Host.StepSeconds(1.5f);
        var w = tap.Window(from, tap.Mark);
        Assert.True(SoundMeasure.Match(w, SoundClips.ResultTune, 0.1f) > 0.8f);
    }

    [Fact]
    public void MenuButton_Clicked_Clicks()
    {
        using var m = new MenuHost();
        using var tap = new SoundTap(m.T.Host);
        m.LoadMenu();
        m.T.StepSeconds(0.5f);
        int from = tap.Mark;
        m.Settings.btnSetting.OnPointerClick(new Haulbay.Engine.UI.PointerEventData());
        m.T.StepSeconds(0.3f);
        // The score is normalised for loudness, so the volume that the menu loads does not change
        // it. Only the first 0.03 s of the clip is compared.
        Assert.True(SoundMeasure.Match(tap.Window(from, tap.Mark), SoundClips.Click, 0.03f) > 0.8f);
    }

    [Fact]
    public void SoundSlider_HeardAtOnce_StoredOnlyByOk()
    {
        using var m = new MenuHost();
        m.LoadMenu();
        var s = m.Settings;
        Assert.Equal(80f, s.sliderSound!.Value);
        s.sliderSound.Value = 30f;
        // The slider runs in percent and the volume from 0 to 1, so 30 gives 0.3.
        Assert.Equal(0.3f, AudioVolume.Sound, 3);
        Assert.Equal("30 %", s.textSound!.Value);

        m.LoadMenu(); // left without OK: the stored volume again
        Assert.Equal(0.8f, AudioVolume.Sound, 3);
        // The stored setting is still 80, so moving the slider alone saved nothing.
        Assert.Equal(80, Pref.Setting_Sound);

        m.Settings.sliderSound!.Value = 30f;
        m.Settings.btnOk.OnClick.Invoke();
        Assert.Equal(30, Pref.Setting_Sound);
        m.LoadMenu();
        Assert.Equal(30f, m.Settings.sliderSound!.Value);
        // The volume is static and would otherwise stay at 0.3 for later tests.
        AudioVolume.Sound = 1f;
    }
}
