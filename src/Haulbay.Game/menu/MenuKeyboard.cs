using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;
using Sollum.Component;

/// <summary>
/// Keeps the keyboard useful in the menu: when a window opens while the player is using the
/// keyboard, its first control takes the focus, and when it closes the focus goes back to where
/// it was before. With the mouse nothing is focused, so no focus ring appears.
/// </summary>
public class MenuKeyboard : Component
{
    private readonly List<Entry> windows = [];

    private sealed class Entry(Func<GameObject?> window, Func<Selectable?> first)
    {
        public Func<GameObject?> Window { get; } = window;
        public Func<Selectable?> First { get; } = first;
        public bool WasOpen { get; set; }
        public Selectable? Before { get; set; }
    }

    public void Bind(MainMenu menu, MenuJob jobs, CanvasSetting settings)
    {
        windows.Add(new Entry(() => jobs.window, () => FirstTakeButton(jobs) ?? (Selectable)jobs.btnClose));
        windows.Add(new Entry(() => settings.windowMain, () => settings.sliderQuality));
        windows.Add(new Entry(() => settings.windowSize, () => settings.sliderSize_Gas));
        // The overlay's popups (quit prompt, notices): the safe answer takes the focus.
        windows.Add(new Entry(() => GlobalLoading.Instance?.popupWindow, PopupDefault));
    }

    /// <summary>Another window whose <paramref name="first"/> control takes the focus when it opens.</summary>
    public void Add(Func<GameObject?> window, Func<Selectable?> first) => windows.Add(new Entry(window, first));

    protected override void LateUpdate()
    {
        var ui = UiSystem.Current;
        bool keyboard = ui?.FocusVisible ?? false;
        foreach (var w in windows)
        {
            var go = w.Window();
            bool open = go is { IsDestroyed: false, ActiveInHierarchy: true };
            if (open == w.WasOpen) continue;
            w.WasOpen = open;
            if (open) w.Before = ui?.Focused;
            if (!keyboard) continue;
            var target = open ? w.First() : w.Before;
            if (target is { IsAlive: true }) target.Focus();
        }
    }

    private static Selectable? PopupDefault()
    {
        var overlay = GlobalLoading.Instance;
        if (overlay is null) return null;
        return overlay.btnNegative.Transform.LocalScale != Vector3.Zero ? overlay.btnNegative : overlay.btnNetral;
    }

    private static Button? FirstTakeButton(MenuJob jobs)
    {
        foreach (var child in jobs.container.Children)
        {
            var item = child.GameObject.GetComponent<JobItem>();
            if (item is not null && child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) return item.btnTakeJob;
        }
        return null;
    }
}
