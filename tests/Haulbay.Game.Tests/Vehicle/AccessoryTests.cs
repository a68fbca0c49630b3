/*
 * Operates the truck's lamps, wipers and horn through the rig's Hub, and its gear and brake
 * through the slider and keyboard, then checks the resulting parts. Timing is part of what is
 * tested: where an assertion follows a Hub change with no step between, the change must act at
 * once, and where frames are stepped first it may wait for an update. Each driving test builds and
 * disposes its own DrivingRig. Time.TimeScale and RenderSettings.Sun are static, so they reach
 * beyond the objects a test creates.
 */
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Vehicle;

public class AccessoryTests
{
    [Fact]
    public void Indicator_Blinking_HalfSecondPhasesInGameTime()
    {
        using var rig = new DrivingRig();
        rig.Hub.SignLeft = true;
        // Holds the frame numbers at which the lamp flips. Flips at 30, 60 and so on up to 240
        // make eight; a few phases of 31 frames push the last one past the end and leave seven.
        var changes = new List<int>();
        bool last = DrivingRig.Lit(rig.LeftLamp);
        for (int f = 1; f <= 240; f++)
        {
            rig.Host.StepFrame();
            bool now = DrivingRig.Lit(rig.LeftLamp);
            if (now != last) changes.Add(f);
            last = now;
        }
        // 4 s at 60 frames a second: a change every 30 frames (31 when rounding leaves a sliver).
        Assert.InRange(changes.Count, 7, 8);
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], 30, 31);

        // Half speed: the phases take twice as many frames.
        Time.TimeScale = 0.5f;
        // The first flip only starts the measurement, because the phase it ends ran partly at full
        // speed. The second closes a whole slow phase: 0.5 s at 1/120 s of game time per frame is
        // 60 frames. If either flip is missing, the difference falls outside the range.
        int start = -1, end = -1;
        for (int f = 1; f <= 200 && end < 0; f++)
        {
            rig.Host.StepFrame();
            bool now = DrivingRig.Lit(rig.LeftLamp);
            if (now != last) { if (start < 0) start = f; else end = f; }
            last = now;
        }
        Assert.InRange(end - start, 60, 61);
    }

    [Fact]
    public void Indicator_SwitchedOffWhileLit_HidesAtOnceAndLensStopsGlowing()
    {
        using var rig = new DrivingRig();
        rig.Hub.SignRight = true;
        // A full blink cycle takes about 60 frames, so 100 are enough to meet a lit phase wherever
        // the cycle stands.
        Assert.True(rig.Host.StepUntil(() => DrivingRig.Lit(rig.RightLamp), 100));
        rig.Host.StepFrame();
        Assert.True(DrivingRig.Lit(rig.Parts.IndicatorsRight[1]));
        rig.Hub.SignRight = false;
        // No frame is stepped here, so switching off must darken the lamp itself. The lens is
        // checked one frame later, since its glow follows in the update.
        Assert.False(DrivingRig.Lit(rig.RightLamp));
        rig.Host.StepFrame();
        Assert.False(DrivingRig.Lit(rig.Parts.IndicatorsRight[1]));

        // On again during an on phase: lit in the next frame, not a whole phase later.
        Assert.True(rig.Host.StepUntil(() => rig.Signs.IsPhaseOn, 100));
        rig.Hub.SignRight = true;
        rig.Host.StepFrame();
        // Confirms that the step did not cross into the off phase, where a dark lamp would be
        // correct and the next check would mean nothing.
        Assert.True(rig.Signs.IsPhaseOn);
        Assert.True(DrivingRig.Lit(rig.RightLamp));
    }

    [Fact]
    public void HeadLight_LowThenHighThenOff_SwitchesBeamsGlowAndCabin()
    {
        using var rig = new DrivingRig();
        var p = rig.Parts;
        var head = p.HeadLampGlow;
        Assert.False(head.ActiveSelf);
        // Each beam gets an outward turn of 4 degrees before it is used, so the later checks can
        // show that switching beams changes the pitch and keeps the yaw.
        p.HeadBeamLeft.Transform.LocalRotation = MathUtil.Euler(0f, -4f, 0f);
        p.HeadBeamRight.Transform.LocalRotation = MathUtil.Euler(0f, 4f, 0f);

        rig.Hub.HeadLight = 1;
        rig.Host.StepFrame();
        // Expected strengths are scaled by the same daylight factor the lamps use, so the exact
        // comparison holds whatever sun is set.
        float day = HeadLight.DaylightFactor(RenderSettings.Sun);
        Assert.Equal(HeadLight.LowIntensity * day, p.HeadBeamLeft.Intensity);
        Assert.True(head.ActiveSelf);
        Assert.True(DrivingRig.Glows(p.Speedometer));
        Assert.True(p.CabinLight.ActiveSelf);
        Assert.True(p.LowBeamGlow.ActiveSelf);
        Assert.False(p.HighBeamGlow.ActiveSelf);
        Assert.True(p.TailLampGlow.ActiveSelf);
        var e = EulerAngles.Of(p.HeadBeamLeft.Transform.LocalRotation);
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(-4f, e.Y, 3); // the beam keeps its outward turn

        // Going from low to high must act without a step: strength, range, cone and glows change
        // at once, and the 10 degrees of low-beam pitch go back to 0.
        rig.Hub.HeadLight = 2;
        Assert.Equal(HeadLight.HighIntensity * day, p.HeadBeamRight.Intensity);
        // The high beam reaches further, in a narrower cone.
        Assert.True(p.HeadBeamRight.Range > HeadLight.LowRange && p.HeadBeamRight.SpotAngle < HeadLight.LowAngle);
        Assert.Equal(0f, EulerAngles.Of(p.HeadBeamRight.Transform.LocalRotation).X, 3);
        Assert.Equal(4f, EulerAngles.Of(p.HeadBeamRight.Transform.LocalRotation).Y, 3);

        Assert.True(p.HighBeamGlow.ActiveSelf);
        Assert.False(p.LowBeamGlow.ActiveSelf);

        rig.Hub.HeadLight = 0;
        rig.Host.StepFrame();
        Assert.Equal(0f, p.HeadBeamLeft.Intensity);
        Assert.False(p.TailLampGlow.ActiveSelf);
        Assert.False(p.HighBeamGlow.ActiveSelf);
        Assert.False(head.ActiveSelf);
        Assert.False(DrivingRig.Glows(p.Speedometer));
        Assert.False(p.CabinLight.ActiveSelf);
    }

    /// <summary>
    /// The first two numbers are the sun's new intensity and colour level, the last two the
    /// accepted share of LowIntensity. The third case keeps a bright colour at zero intensity, so
    /// intensity alone must be enough to restore full strength.
    /// </summary>
    [Theory]
    // Midday sun at full strength: the beams keep only a small share of their night strength.
    [InlineData(1f, 1f, 0.1f, 0.2f)]
    // A low, weak evening sun: about half.
    [InlineData(1f, 0.5f, 0.5f, 0.65f)]
    // The sun switched off at night: full strength.
    [InlineData(0f, 1f, 1f, 1f)]
    public void HeadLight_BySunlight_ShinesOnlyAFractionAndFollowsTheSun(float sunIntensity, float sunColour, float min, float max)
    {
        using var rig = new DrivingRig();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Sun = sun;
        try
        {
            rig.Hub.HeadLight = 1;
            rig.Host.StepFrame();
            // Before the sun is changed, the new light's starting values must already cut the beam
            // to exactly the daylight share.
            Assert.Equal(HeadLight.LowIntensity * HeadLight.DaylightShare, rig.Parts.HeadBeamLeft.Intensity, 3);
            // The sun changes while the lights stay on: the beams follow in the next frame.
            sun.Intensity = sunIntensity;
            sun.Color = new Color(sunColour, sunColour * 0.95f, sunColour * 0.9f);
            rig.Host.StepFrame();
            Assert.InRange(rig.Parts.HeadBeamLeft.Intensity / HeadLight.LowIntensity, min, max);
        }
        finally
        {
            // Cleared even when an assertion throws, or later tests would inherit this sun and
            // expect the wrong beam strength.
            RenderSettings.Sun = null;
        }
    }

    [Fact]
    public void HeadLight_HighStraightFromOff_LeavesCabinAndSpeedometerDark()
    {
        using var rig = new DrivingRig();
        // Switched off first, so finding the cabin dark afterwards shows that the high beam left
        // it alone. Passing through the low beam, as in the test above, does light it.
        rig.Parts.CabinLight.SetActive(false);
        rig.Hub.HeadLight = 2;
        rig.Host.StepFrame();
        Assert.Equal(HeadLight.HighIntensity * HeadLight.DaylightFactor(RenderSettings.Sun), rig.Parts.HeadBeamLeft.Intensity);
        Assert.True(rig.Parts.HeadLampGlow.ActiveSelf && rig.Parts.HighBeamGlow.ActiveSelf && !rig.Parts.LowBeamGlow.ActiveSelf);
        Assert.False(rig.Parts.CabinLight.ActiveSelf);
        Assert.False(DrivingRig.Glows(rig.Parts.Speedometer));
    }

    [Fact]
    public void HeadLight_Speedometer_GlowsOnItsOwnMaterialCopy()
    {
        using var rig = new DrivingRig();
        var shared = rig.Parts.Speedometer.SharedMaterial;
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        // Both renderers start on one material. If the glow were switched on in the shared
        // material instead of a copy, this second object would light up too.
        other.SharedMaterial = shared;
        rig.Hub.HeadLight = 1;
        Assert.True(DrivingRig.Glows(rig.Parts.Speedometer));
        Assert.False(other.SharedMaterial!.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void Wiper_SwitchedOn_FirstSwingAfterOneSecondThenEveryHalf()
    {
        using var rig = new DrivingRig();
        var arm = rig.Parts.WiperLeft;
        rig.Hub.Wiper = true;
        // Stops just short of the one-second delay; the next 0.1 s crosses it and the direction
        // turns to "up".
        rig.Host.StepSeconds(0.95f);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal("down", rig.Wipers.Direction);
        rig.Host.StepSeconds(0.1f);
        Assert.Equal("up", rig.Wipers.Direction);
        // The total is now 1.5 s, half a second into the swing that began at 1.0, where the arm
        // reaches its top. Another half second brings it back to rest.
        rig.Host.StepSeconds(0.45f);
        // At the top of the swing: +55 degrees about the arm's own up axis.
        Assert.Equal(55f, EulerAngles.Of(arm.LocalRotation).Y, 1);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("down", rig.Wipers.Direction);
        Assert.Equal(0f, EulerAngles.Of(arm.LocalRotation).Y, 1);

        // Switching off must return both arms to rest at once, without a step. The direction then
        // has to stay unchanged for 2 s, which shows that no swings are counted while off.
        rig.Hub.Wiper = false;
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(Quaternion.Identity, rig.Parts.WiperRight.LocalRotation);
        string dir = rig.Wipers.Direction;
        rig.Host.StepSeconds(2f);
        Assert.Equal(dir, rig.Wipers.Direction);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void Wiper_OffAndOnWithinCycle_NextSwingWhenTimerRunsOut()
    {
        using var rig = new DrivingRig();
        rig.Hub.Wiper = true;
        rig.Host.StepSeconds(1.2f); // first swing at 1.0, timer back at 0.5, 0.3 left
        rig.Hub.Wiper = false;
        // One second off would use up the remaining 0.3 s if the timer ran on. It must stand still
        // instead: after switching on, 0.25 s brings no swing and 0.35 s does.
        rig.Host.StepSeconds(1f);
        rig.Hub.Wiper = true;
        string before = rig.Wipers.Direction;
        rig.Host.StepSeconds(0.25f);
        Assert.Equal(before, rig.Wipers.Direction);
        rig.Host.StepSeconds(0.1f);
        Assert.NotEqual(before, rig.Wipers.Direction);
    }

    /// <summary>
    /// An audio output that makes no sound but counts play calls. A source stays busy from Play
    /// until Stop, or until the test clears Busy, so the test decides when the horn has finished.
    /// </summary>
    private sealed class BusyAudio : IAudioOutput
    {
        /// <summary>
        /// Counts both ways of playing, so a second horn is noticed whichever one it uses.
        /// </summary>
        public int Plays;
        public bool Busy;
        public void PlayOneShot(AudioClip clip, float volume) => Plays++;
        public void Play(AudioSource source) { Plays++; Busy = true; }
        public void Stop(AudioSource source) => Busy = false;
        public bool IsPlaying(AudioSource source) => Busy;
    }

    [Fact]
    public void Horn_CommandWhilePlaying_NoSecondSound()
    {
        using var rig = new DrivingRig();
        var audio = new BusyAudio();
        rig.Host.Host.Audio = audio;
        rig.Hub.PlayHorn();
        rig.Hub.PlayHorn();
        Assert.Equal(1, audio.Plays);
        // Stands for the horn clip running out, after which the same command must sound again.
        audio.Busy = false;
        rig.Hub.PlayHorn();
        Assert.Equal(2, audio.Plays);
    }

    [Theory]
    [InlineData(-1f, true)] // reverse gear: the truck's direction is -1
    [InlineData(0f, false)] // neutral
    [InlineData(1f, false)] // drive
    public void ReverseLamp_GearSlider_ShowsOnlyInReverse(float gear, bool lit)
    {
        using var rig = new DrivingRig();
        rig.Host.StepSeconds(1.1f);
        rig.Hud.Gear.Slider!.Value = gear;
        rig.Host.StepSeconds(0.5f); // past the gear change
        // The vehicle's direction is checked along with the lamp, so the lamp is compared with the
        // gear actually engaged and not just with the slider.
        Assert.Equal(lit, rig.Vehicle.Direction == -1);
        Assert.Equal(lit, DrivingRig.Lit(rig.Parts.ReverseLamp));
        // No active vehicle: the lamp keeps its last state.
        rig.DropVehicle();
        // The slider moves to a position that calls for the opposite lamp state: from reverse to
        // drive, otherwise into reverse. A lamp that still followed it without a vehicle would
        // change here.
        rig.Hud.Gear.Slider.Value = gear == -1f ? 1f : -1f;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(lit, DrivingRig.Lit(rig.Parts.ReverseLamp));
    }

    [Fact]
    public void BrakeLamp_Braking_Glows()
    {
        using var rig = new DrivingRig();
        rig.Host.StepFrames(2);
        Assert.False(DrivingRig.Lit(rig.Parts.BrakeLampGlow));
        rig.Host.Input.SetKey(Key.S, true);
        // A few frames let the key press pass through input and braking before the lamp is read;
        // the release below gets the same time.
        rig.Host.StepFrames(3);
        Assert.True(DrivingRig.Lit(rig.Parts.BrakeLampGlow));
        rig.Host.Input.SetKey(Key.S, false);
        rig.Host.StepFrames(3);
        Assert.False(DrivingRig.Lit(rig.Parts.BrakeLampGlow));
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]    // pitch only
    [InlineData(-30f, 45f, 0f)]  // pitch and yaw
    [InlineData(20f, -120f, 15f)] // all three
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        // Angles are turned into a quaternion and read back. The pitches stay well inside 90
        // degrees either way, because at that limit yaw and roll turn about the same axis and
        // cannot be told apart.
        var e = EulerAngles.Of(MathUtil.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }
}
