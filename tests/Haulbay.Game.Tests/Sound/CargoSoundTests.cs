/*
 * Listens for the cargo's knock on landing and its scrape under hard braking. Each test has the
 * driving helpers build a rig and attach a SoundTap on the way, drives or waits, and marks the
 * moments to compare.
 */
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.Sound;

/// <summary>The cargo's knocks and scrapes, as recorded.</summary>
public class CargoSoundTests
{
    [Fact]
    public void Cargo_PlacedOnTheBed_KnocksAsItLands()
    {
        SoundTap? tap = null;
        using var rig = DrivingFeelTests.Parked(1, () => tap = new SoundTap(Haulbay.Engine.Hosting.EngineHost.Current!));
        // Declared after the rig, so the tap is disposed first, while the host still exists.
        using var _ = tap!;
        DrivingFeelTests.Car(rig).KillEngine();
        rig.Host.StepSeconds(1.5f);
        int before = tap!.Mark;
        rig.Host.StepSeconds(1f);
        int place = tap.Mark;
        rig.Truck.PlaceLoad(DataCache.AllJob[1].LoadsObjectTemplate);
        rig.Host.StepSeconds(1.5f);
        // The first Window call ends the recording, so all the stepping comes before it. Exact
        // silence before the load is placed shows that the knock comes from the landing.
        Assert.Equal(0f, SoundMeasure.Peak(tap.Window(before, place)));
        float knock = SoundMeasure.Match(tap.Window(place, tap.Mark), SoundClips.Knock, 0.05f);
        Assert.True(knock > 0.5f, $"knock match {knock:0.00}");
    }

    [Fact]
    public void Cargo_HardBrakingWithATallLoad_ScrapesAcrossTheBed()
    {
        SoundTap? tap = null;
        using var rig = CargoFeelTests.Loaded(7, () => tap = new SoundTap(Haulbay.Engine.Hosting.EngineHost.Current!));
        using var _ = tap!;
        // Keeps just the parts that have a scrape clip, as the counts below are summed over them.
        var items = rig.Truck.GetComponentsInChildren<ImpactSound>().Where(i => i.scrapeClip != null).ToArray();
        Assert.NotEmpty(items);
        // Settled on the bed and driving steadily: nothing slides.
        CargoFeelTests.Cruise(rig, 40f, 0.6f, 2f);
        int steady = items.Sum(i => i.Scrapes);
        CargoFeelTests.Cruise(rig, 40f, 0.6f, 2f);
        Assert.Equal(steady, items.Sum(i => i.Scrapes));
        CargoFeelTests.Cruise(rig, 65f, 1f, 0.5f);
        // Marked after the faster cruise, so the window holds the braking alone.
        int from = tap!.Mark;
        CargoFeelTests.BrakeToStop(rig, 1f);
        Assert.True(items.Sum(i => i.Scrapes) > steady, "nothing scraped in a hard stop");
        Assert.True(SoundMeasure.Match(tap.Window(from, tap.Mark), SoundClips.Scrape, 0.05f) > 0.3f);
    }
}
