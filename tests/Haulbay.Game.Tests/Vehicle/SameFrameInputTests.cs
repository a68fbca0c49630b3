using Haulbay.Engine;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>
/// The player's input reaches the truck in the frame it happens: the keys, the layout and the
/// hub hand over in the input stage, before the frame's physics; a key tapped between two frames
/// still counts.
/// </summary>
public class SameFrameInputTests
{
    /// <summary>Records the truck's throttle input as each fixed step of the frame sees it.</summary>
    private sealed class ThrottleProbe : Component
    {
        public CarController? Car;
        public readonly List<float> Seen = [];
        protected override void FixedUpdate() => Seen.Add(Car!.ThrottleInput);
    }

    [Fact]
    public void GasKey_PressedInAFrame_ReachesThatFramesPhysics()
    {
        using var rig = new DrivingRig();
        var probe = new GameObject("probe").AddComponent<ThrottleProbe>();
        probe.Car = rig.Vehicle;
        // Frames as long as a fixed step, so each frame runs one.
        rig.Host.Delta = Time.FixedDeltaTime;
        rig.Host.StepFrame();
        probe.Seen.Clear();

        rig.Host.Input.SetKey(Key.W, true);
        rig.Host.StepFrame();

        Assert.NotEmpty(probe.Seen);
        Assert.All(probe.Seen, v => Assert.True(v > 0f, $"the fixed step saw throttle {v}"));
        Assert.True(rig.Hub.Gas > 0f);
    }

    [Theory]
    // The keyboard's back key.
    [InlineData(false)]
    // The pad's Start.
    [InlineData(true)]
    public void PauseKey_TappedBetweenTwoFrames_StillPausesAndResumes(bool pad)
    {
        using var rig = new DrivingRig();
        var input = rig.Host.Input;
        void Tap()
        {
            if (pad)
            {
                input.GamepadConnected = true;
                input.PressGamepadButton(GamepadButton.Start);
                input.ReleaseGamepadButton(GamepadButton.Start);
            }
            else
            {
                input.PressKey(Key.Escape);
                input.ReleaseKey(Key.Escape);
            }
            rig.Host.StepFrame();
        }
        Tap();
        Assert.True(rig.Hud.Pause.isPaused);
        Tap();
        Assert.False(rig.Hud.Pause.isPaused);
    }
}
