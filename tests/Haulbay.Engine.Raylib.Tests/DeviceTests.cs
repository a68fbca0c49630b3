/*
 * Checks where the engine meets raylib: input maps, WAV bytes, sound, the timed screenshot and
 * rotated UI. The map and WAV tests work on plain data and need no window. The audio and
 * screenshot tests build their own backend and host because they need options DisplayScene does
 * not offer, so they repeat its steps: skip without a display, dispose the current host, use a
 * temporary data folder. The rotation test goes through DisplayScene.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Key and button maps, sound output with and without a device, rotated UI.</summary>
public sealed class DeviceTests(DisplayFixture display)
{
    [Fact]
    public void KeyMap_EveryEngineKey_HasARaylibKey()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // Equal counts mean no raylib key stands in the table twice, so one physical key cannot
        // drive two engine keys.
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
    }

    [Fact]
    public void PadMap_EveryEngineButton_HasOneRaylibButton()
    {
        // Comparing sorted lists rather than sets also fails on a button listed twice, not just on
        // a missing one.
        Assert.Equal(Enum.GetValues<GamepadButton>().OrderBy(b => b), KeyMap.PadButtons.Select(p => p.Button).OrderBy(b => b));
        Assert.Equal(KeyMap.PadButtons.Length, KeyMap.PadButtons.Select(p => p.Raylib).Distinct().Count());
    }

    [Fact]
    public unsafe void LoopWav_Header_DescribesTheClip()
    {
        var clip = new AudioClip("hum", [0f, 1f, -1f, 0.5f], 22050);
        // The buffer is unmanaged and belongs to the caller, hence the free in the finally block
        // even when an assertion throws.
        int size = RaylibAudioOutput.WavBytes(clip, out var data);
        try
        {
            var b = new ReadOnlySpan<byte>(data, size);
            // A 44-byte header and four 16-bit samples make 52 bytes.
            Assert.Equal(44 + 4 * 2, size);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b[..4]));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b[8..12]));
            Assert.Equal(1, BitConverter.ToInt16(b[22..]));        // mono
            Assert.Equal(22050, BitConverter.ToInt32(b[24..]));    // rate
            Assert.Equal(16, BitConverter.ToInt16(b[34..]));       // bits
            Assert.Equal(8, BitConverter.ToInt32(b[40..]));        // data bytes
            // Samples start at byte 44, so 46 holds the second (1f) and 48 the third (-1f).
            // Scaling is symmetric: -1f becomes -32767, not -32768.
            Assert.Equal(short.MaxValue, BitConverter.ToInt16(b[46..]));
            Assert.Equal(-short.MaxValue, BitConverter.ToInt16(b[48..]));
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    [Fact]
    public void Audio_WithOrWithoutDevice_GameKeepsPlaying()
    {
        if (display.SkipReason != null) Assert.Skip(display.SkipReason);
        Hosting.EngineHost.Current?.Dispose();
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-audio-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = DisplayScene.Width, Height = DisplayScene.Height, VSync = false, Audio = true, KeepWindowOpen = true, Resizable = false });
        using var host = new Hosting.EngineHost(new Hosting.EngineOptions { DataDir = dir, LogToConsole = false, LogToFile = false, DeviceId = "t" }, backend);
        // 4410 samples at 44100 Hz last 0.1 s, longer than the three frames of 1/60 s run below.
        var tone = new AudioClip("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray(), 44100);
        var go = new GameObject("Engine");
        var source = go.AddComponent<AudioSource>();
        source.Clip = tone;
        source.Loop = true;
        source.Volume = 0.1f;
        source.Play();
        source.PlayOneShot(tone);
        for (int i = 0; i < 3; i++) host.RunFrame(1f / 60f);
        if (backend.HasAudioDevice)
        {
            Assert.IsNotType<RecordingAudioOutput>(host.Audio);
            Assert.True(source.IsPlaying);
        }
        else
        {
            // No sound card here: the recording output stands in and the frame goes on.
            var rec = Assert.IsType<RecordingAudioOutput>(host.Audio);
            // One-shots are recorded under the clip's name.
            Assert.Contains("tone", rec.OneShots);
            Assert.True(source.IsPlaying);
        }
        source.Stop();
        Assert.False(source.IsPlaying);
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Screenshot_AfterItsTime_SavesThePngAndQuits()
    {
        if (display.SkipReason != null) Assert.Skip(display.SkipReason);
        Hosting.EngineHost.Current?.Dispose();
        var dir = Path.Combine(Path.GetTempPath(), "haulbay-shot-" + Guid.NewGuid().ToString("N"));
        // The test does not create the pictures folder, so reading the file back also proves that
        // saving makes missing folders.
        var file = Path.Combine(dir, "pictures", "menu.png");
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = DisplayScene.Width, Height = DisplayScene.Height, VSync = false, Audio = false, KeepWindowOpen = true, Resizable = false,
            ScreenshotPath = file, ScreenshotAfterSeconds = 0.25f,
        });
        using (var host = new Hosting.EngineHost(new Hosting.EngineOptions { DataDir = dir, LogToConsole = false, LogToFile = false, DeviceId = "t" }, backend))
        {
            // The frame cap ends the run even if the screenshot never asks to quit; the checks
            // below then fail instead of hanging.
            int frames = host.Run(maxFrames: 2000);
            Assert.True(host.QuitRequested, "the game quits after its screenshot");
            Assert.True(Time.UnscaledTime >= 0.25f && frames < 2000, $"ran {frames} frames to {Time.UnscaledTime} s");
        }
        var bytes = File.ReadAllBytes(file);
        // A PNG opens with these four bytes, and its header chunk keeps width at byte 16 and
        // height at byte 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Equal(DisplayScene.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(DisplayScene.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void UiRect_Rotated_TurnsAboutItsCentre()
    {
        using var s = DisplayScene.Start(display);
        s.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // A long thin bar turned a quarter turn: it now stands upright through the same centre.
        ref var c = ref UiServices.DrawList.Add(UiDrawKind.Rect);
        // The centre is (160, 120). Unturned, the bar covers x 100 to 220 and y 115 to 125;
        // turned, x 155 to 165 and y 60 to 180. The first two samples lie only in the turned bar,
        // the last only in the unturned one.
        c.Position = new Vector2(100, 115);
        c.Size = new Vector2(120, 10);
        c.Color = Color.White;
        c.Rotation = 90f;
        var f = s.Capture();
        Assert.True(f[160, 70].R > 0.9f, "above the centre");
        Assert.True(f[160, 165].R > 0.9f, "below the centre");
        Assert.True(GeometryTests.IsBlack(f[110, 120]), "where the unturned bar's end was");
    }
}
