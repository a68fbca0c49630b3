/*
 * Plays clips on a headless host at 60 frames a second, records the mix to a temporary WAV file
 * and checks the samples read back. A recording test attaches a recorder before it plays a clip,
 * steps frames and then calls Finish, which closes the file before reading it. Lengths, pitches
 * and peaks follow from the 22 050 samples a second that clips and file share. The volume settings
 * are static, so Dispose restores the ones the tests change.
 */
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Audio;

/// <summary>The software mix and its WAV recording, on a headless host.</summary>
public sealed class AudioRecorderTests : IDisposable
{
    private readonly TestHost t = TestHost.Start(delta: 1f / 60f);
    private readonly string path = Path.Combine(Path.GetTempPath(), $"haulbay-rec-{Guid.NewGuid():N}.wav");

    public void Dispose()
    {
        t.Dispose();
        AudioVolume.Sound = 1f;
        AudioVolume.Muted = false;
        AudioVolume.InBackground = false;
        File.Delete(path);
    }

    /// <summary>A sine of <paramref name="hz"/> at 22 050 samples a second.</summary>
    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f)
    {
        // The cast drops any part sample: 0.5 s gives 11 025 samples, 0.1 s gives 2 205.
        var s = new float[(int)(22050 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / 22050f);
        return new AudioClip("sine", s, 22050);
    }

    /// <summary>
    /// Counts sign flips between neighbouring samples. Zero counts as positive, so silence adds
    /// none, and a sine gives two per period: 441 Hz for half a second makes about 441.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    private float[] Finish(AudioRecorder rec)
    {
        // Disposing ends the recording, so the file is complete when it is read.
        rec.Dispose();
        var (s, rate) = WavFile.Read(path);
        Assert.Equal(22050, rate);
        return s;
    }

    [Fact]
    public void Recording_SecondOfFrames_HoldsASecondOfSoundAsPcm()
    {
        var rec = AudioRecorder.Attach(t.Host, path);
        t.Host.Audio.PlayOneShot(Sine(441f, 0.5f), 1f);
        t.StepFrames(60);
        var s = Finish(rec);
        // 60 frames of 1/60 s make one second, 22 050 samples; one either way allows for rounding,
        // as a frame is 367.5 samples.
        Assert.InRange(s.Length, 22049, 22051);
        // Half a second of a 441 Hz tone, then quiet.
        Assert.InRange(ZeroCrossings(s.AsSpan(0, 11025)), 437, 445);
        // The tone ends at sample 11 025; starting 75 later keeps its very end out of the check.
        Assert.Equal(0f, s.AsSpan(11100).ToArray().Max(MathF.Abs));
        Assert.InRange(s.AsSpan(0, 11025).ToArray().Max(), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(1f, false, false, 1f)]    // full volume: as made
    [InlineData(0.5f, false, false, 0.5f)] // the player's half volume
    [InlineData(1f, true, false, 0f)]     // the mute key
    [InlineData(1f, false, true, 0f)]     // another window in front
    public void Volume_PlayerMuteAndBackground_ScaleTheRecordedSound(float sound, bool muted, bool background, float gain)
    {
        AudioVolume.Sound = sound;
        AudioVolume.Muted = muted;
        AudioVolume.InBackground = background;
        var rec = AudioRecorder.Attach(t.Host, path);
        t.Host.Audio.PlayOneShot(Sine(300f, 0.3f), 1f);
        t.StepFrames(30);
        var s = Finish(rec);
        // The clip peaks at 0.5, so half volume must leave 0.25, compared to two decimals.
        Assert.Equal(0.5f * gain, s.Max(MathF.Abs), 2);
    }

    [Fact]
    public void LoopingSource_PitchAndVolumeChanged_TheMixFollowsEachFrame()
    {
        var rec = AudioRecorder.Attach(t.Host, path);
        var go = new GameObject("Source");
        var src = go.AddComponent<AudioSource>();
        src.Clip = Sine(100f, 0.1f); // ten whole periods: loops cleanly
        src.Loop = true;
        src.Play();
        t.StepFrames(30);
        src.Pitch = 2f;
        src.Volume = 0.5f;
        t.StepFrames(30);
        src.Stop();
        t.StepFrames(30);
        var s = Finish(rec);
        int half = 11025;
        Assert.InRange(ZeroCrossings(s.AsSpan(0, half)), 97, 103);          // 100 Hz for half a second
        Assert.InRange(ZeroCrossings(s.AsSpan(half, half)), 196, 204);     // an octave up
        // The clip's 0.5 peak times the source's 0.5 volume.
        Assert.Equal(0.25f, s.AsSpan(half, half).ToArray().Max(MathF.Abs), 2);
        Assert.Equal(0f, s.AsSpan(2 * half + 10).ToArray().Max(MathF.Abs)); // stopped: quiet
        Assert.True(t.Host.Audio.IsPlaying(src) == false);
    }

    [Fact]
    public void OneShotSource_PlaysOut_ThenReportsNotPlaying()
    {
        var rec = AudioRecorder.Attach(t.Host, path);
        var src = new GameObject("Horn").AddComponent<AudioSource>();
        src.Clip = Sine(400f, 0.2f);
        src.Play();
        t.StepFrame();
        Assert.True(src.IsPlaying);
        // The 0.2 s clip lasts 12 frames, and 16 have run by the end of this step.
        t.StepFrames(15);
        Assert.False(src.IsPlaying);
        rec.Dispose();
    }

    [Fact]
    public void Recording_CutShort_HeaderAlreadyCountsWhatWasWritten()
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite);
        var w = new WavWriter(file, 22050);
        w.Write(new float[30000]);
        file.Flush();
        // Not disposed: a game that died still leaves a file that opens with its first second.
        var bytes = File.ReadAllBytes(path);
        // The data size sits at byte 40 of a plain 44-byte WAV header. 30 000 samples of two bytes
        // each make 60 000.
        int dataSize = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(60000, dataSize);
    }
}
