using Haulbay.Engine;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Traffic;

namespace Haulbay.Game.Tests.Sound;

/// <summary>The city's traffic in the recorded sound.</summary>
public class TrafficSoundTests
{
    [Fact]
    public void Traffic_CarsAround_HumHeardAndGoneWithTheCars()
    {
        using var rig = new GameplayRig(realCity: true);
        using var tap = new SoundTap(rig.Host.Host);
        rig.Enter();
        rig.PastLoading();
        rig.Truck.GetComponent<Haulbay.Vehicles.CarController>()!.KillEngine();
        var traffic = GameObject.FindObjectOfType<TrafficManager>()!;
        var sound = traffic.GetComponent<TrafficSound>()!;
        rig.Host.StepSeconds(2f);
        Assert.True(traffic.ActiveCount > 0, "no traffic in the city");
        int from = tap.Mark;
        rig.Host.StepSeconds(2.2f); // longer than the hum's loop: its start comes round in it
        int mid = tap.Mark;
        float level = sound.HumLevel;
        Assert.True(level > 0.01f, $"hum level {level}");

        // The cars gone (a city emptied): the hum dies away.
        foreach (var c in traffic.Vehicles) c.GameObject.SetActive(false);
        rig.Host.StepSeconds(0.3f);
        int quiet = tap.Mark;
        rig.Host.StepSeconds(1f);
        Assert.True(SoundMeasure.Match(tap.Window(from, mid), TrafficSound.HumClip, 0.05f) > 0.5f, "no hum with the cars around");
        Assert.Equal(0f, SoundMeasure.Peak(tap.Window(quiet, tap.Mark)));
        Assert.Equal(0f, sound.HumLevel);
    }
}
