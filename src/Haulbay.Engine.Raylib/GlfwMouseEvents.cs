using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haulbay.Engine.Raylib;

/// <summary>
/// Every mouse button press and release from the window system, in order, with the pointer's
/// position at that instant. raylib keeps only whether a button is down at the end of its event
/// poll, so a click whose press and release arrive between two frames (a quick tap on a touchpad,
/// a synthetic click) would never be seen. Its bundled GLFW has the events: we find GLFW's
/// functions in the library's own symbol table, put our button callback in front of raylib's and
/// hand every event on to it, so raylib keeps working unchanged. The wheel likewise: raylib keeps only
/// the last scroll of its poll, so at a low frame rate most wheel steps would be lost; we add them up.
/// <para>
/// Linux only (the library there is ELF and keeps its symbol table). Elsewhere, or when the
/// library is stripped or a function is missing, <see cref="Install"/> logs once why and returns
/// false, and the backend reads the buttons' state each frame as before. Everything here runs on
/// the main thread: GLFW calls back from inside raylib's event poll at the end of a frame.
/// </para>
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    /// <summary>Events kept between two frames; more are dropped (the button state still settles each frame).</summary>
    public const int Capacity = 64;

    private const string set_callback = "glfwSetMouseButtonCallback", set_scroll = "glfwSetScrollCallback",
        current_context = "glfwGetCurrentContext", anchor = "InitWindow";
    private const int glfw_press = 1, glfw_release = 0;

    private static readonly MouseButtonEvent[] queue = new MouseButtonEvent[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> previousScroll;
    private static Vector2 wheel;
    private static bool warned;

    /// <summary>True once our callback is in front of raylib's for the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>The events since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<MouseButtonEvent> Pending => queue.AsSpan(0, count);

    /// <summary>The wheel's travel since the last <see cref="Clear"/>, every step added up (raylib's units: notches, y up).</summary>
    public static Vector2 Wheel => wheel;

    public static void Clear()
    {
        count = 0;
        wheel = Vector2.Zero;
    }

    /// <summary>Puts our callback in front of raylib's on the current window; call after the window opened. False (logged once) when it cannot.</summary>
    public static bool Install()
    {
        Installed = false;
        previous = null;
        previousScroll = null;
        Clear();
        var problem = TryInstall();
        if (problem == null)
        {
            Installed = true;
            return true;
        }
        if (!warned)
        {
            warned = true;
            Debug.LogWarning($"mouse buttons read once per frame (a very quick click may be missed): {problem}");
        }
        return false;
    }

    /// <summary>Where GLFW's functions sit in the loaded raylib library: the library's path and load base, and their addresses.</summary>
    public static string? Locate(out nint setCallback, out nint setScroll, out nint getContext)
    {
        setCallback = setScroll = getContext = 0;
        if (!OperatingSystem.IsLinux()) return "the window system's events are only reached on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return "the raylib library is not loaded";
        if (!NativeLibrary.TryGetExport(lib, anchor, out var anchorAddress)) return $"raylib exports no {anchor}";
        var path = MappedFile(anchorAddress);
        if (path == null) return "the raylib library's file is not in the process map";
        string[] names = [set_callback, set_scroll, current_context, anchor];
        var symbols = ElfSymbols.Find(path, names, out var problem);
        if (problem != null) return $"{path}: {problem}";
        foreach (var name in names)
            if (!symbols.ContainsKey(name)) return $"{path} has no {name} in its symbol table";
        // The library's load base: the exported function's address less its offset in the file's table.
        nint loadBase = anchorAddress - (nint)symbols[anchor];
        if ((loadBase & 0xFFF) != 0) return $"{path}: its symbol table does not match the loaded library";
        setCallback = loadBase + (nint)symbols[set_callback];
        setScroll = loadBase + (nint)symbols[set_scroll];
        getContext = loadBase + (nint)symbols[current_context];
        return null;
    }

    private static string? TryInstall()
    {
        var problem = Locate(out var setCallback, out var setScroll, out var getContext);
        if (problem != null) return problem;
        var window = ((delegate* unmanaged[Cdecl]<nint>)getContext)();
        if (window == 0) return "no window is current";
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)ours);
        set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setScroll;
        delegate* unmanaged[Cdecl]<nint, double, double, void> oursScroll = &OnScroll;
        previousScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)set(window, (nint)oursScroll);
        return null;
    }

    /// <summary>The file mapped at an address of this process (Linux /proc/self/maps), or null.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // raylib first, so its state (and the position it tracks from the pointer's moves) is current.
        if (previous != null) previous(window, button, action, mods);
        if (button is < 0 or > 2 || action is not (glfw_press or glfw_release) || count >= Capacity) return;
        // GLFW numbers the buttons left, right, middle, as we do.
        queue[count++] = new MouseButtonEvent((MouseButton)button, action == glfw_press, Raylib_cs.Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (previousScroll != null) previousScroll(window, x, y);
        if (double.IsFinite(x) && double.IsFinite(y)) wheel += new Vector2((float)x, (float)y);
    }
}
