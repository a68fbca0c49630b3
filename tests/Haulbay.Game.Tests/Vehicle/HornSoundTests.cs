/*
 * Checks the generated horn clip by its length, its sample range, its quiet ends and the signal
 * power at its two tones, each measured against a frequency without a tone.
 */
namespace Haulbay.Game.Tests.Vehicle;

public class HornSoundTests
{
    /// <summary>Signal power at one frequency (Goertzel).</summary>
    private static double Power(float[] s, int rate, double hz)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var x in s)
        {
            double s0 = x + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Squared magnitude from the last two filter states, so no phase is needed.
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    [Fact]
    public void HornSound_TwoTones_AtLowAndHighPitchWithinRange()
    {
        var clip = HornSound.Make();
        Assert.Equal(HornSound.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.5f, 0.7f);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        double lo = Power(clip.Samples, clip.SampleRate, HornSound.LowHz);
        double hi = Power(clip.Samples, clip.SampleRate, HornSound.HighHz);
        // The reference level: a tone needs over 20 times its power, about 4.5 times in amplitude.
        double between = Power(clip.Samples, clip.SampleRate, 450);
        Assert.True(lo > 20 * between, $"low tone {lo} vs {between}");
        Assert.True(hi > 20 * between, $"high tone {hi} vs {between}");
        // Starts and ends quietly, no click.
        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.05f);
    }
}
