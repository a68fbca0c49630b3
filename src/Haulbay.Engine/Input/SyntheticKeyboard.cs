namespace Haulbay.Engine;

/// <summary>
/// A second keyboard worked by code: keys held and tapped here reach the game through the
/// backend exactly as the real keyboard's do, merged with it at the start of the next frame.
/// The game then reads them with <see cref="Input.GetKey"/> and <see cref="Input.GetKeyDown"/>
/// like any other key, so everything a key drives (the pedal ramps, the gear keys, Enter in a
/// circle) behaves as for a person at the keyboard. A key held here only comes up again when it
/// is released here; keys of the real keyboard (or set by a test) are left alone.
/// </summary>
public sealed class SyntheticKeyboard
{
    private const int KeyCount = (int)Key.Equals + 1;

    /// <summary>Taps kept until the next frame; more (a flood) are dropped.</summary>
    public const int MaxTapsPerFrame = 16;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] fed = new bool[KeyCount];
    private readonly Key[] taps = new Key[MaxTapsPerFrame];
    private int tapCount;

    /// <summary>Whether the key is held down on this keyboard.</summary>
    public bool IsHeld(Key k) => Valid(k) && held[(int)k];

    /// <summary>Presses the key and keeps it down until <see cref="Release"/>.</summary>
    public void Hold(Key k)
    {
        if (Valid(k)) held[(int)k] = true;
    }

    /// <summary>Lets the key up.</summary>
    public void Release(Key k)
    {
        if (Valid(k)) held[(int)k] = false;
    }

    /// <summary>Holds or releases the key.</summary>
    public void Set(Key k, bool down)
    {
        if (down) Hold(k);
        else Release(k);
    }

    /// <summary>
    /// A press and a release before the next frame: the game sees the key go down and up in that
    /// frame (a quick tap). A tap of a key held here counts as a second press.
    /// </summary>
    public void Tap(Key k)
    {
        if (Valid(k) && tapCount < taps.Length) taps[tapCount++] = k;
    }

    /// <summary>Lets every key up and forgets taps not yet delivered.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        tapCount = 0;
    }

    /// <summary>
    /// For a backend with no keyboard of its own: the taps since the last frame (press, then
    /// release unless held), then each key held here down and each key let go here up.
    /// </summary>
    public void FeedInto(InputState input)
    {
        for (int i = 0; i < tapCount; i++)
        {
            var k = taps[i];
            // Already down: it comes up first, so the tap is a fresh press.
            if (input.GetKey(k)) input.ReleaseKey(k);
            input.PressKey(k);
            if (!held[(int)k]) input.ReleaseKey(k);
            fed[(int)k] = held[(int)k];
        }
        tapCount = 0;
        for (int i = 1; i < KeyCount; i++)
        {
            if (held[i]) input.PressKey((Key)i);
            else if (fed[i]) input.ReleaseKey((Key)i);
            fed[i] = held[i];
        }
    }

    /// <summary>
    /// For a backend that reads a real keyboard: adds this keyboard's taps to the frame's presses
    /// (<paramref name="pressed"/>, <paramref name="queued"/> of them used) and its held keys to the
    /// state now (<paramref name="downNow"/>, indexed by <see cref="Key"/>), before the two are fed.
    /// </summary>
    public void MergeInto(Span<Key> pressed, ref int queued, Span<bool> downNow)
    {
        for (int i = 0; i < tapCount; i++)
            if (queued < pressed.Length) pressed[queued++] = taps[i];
        tapCount = 0;
        int n = Math.Min(downNow.Length, KeyCount);
        for (int i = 1; i < n; i++)
            if (held[i]) downNow[i] = true;
    }

    private static bool Valid(Key k) => k > Key.None && (int)k < KeyCount;
}

/// <summary>A backend whose keyboard input can be joined by a <see cref="SyntheticKeyboard"/>.</summary>
public interface IKeyInjection
{
    /// <summary>The keyboard worked by code, merged with the real one each frame.</summary>
    SyntheticKeyboard InjectedKeys { get; }
}
