using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// Keeps the keyboard useful in the menu: when a window opens while the player is using the
/// keyboard, its first control takes the focus, and when it closes the focus goes back to the
/// button that opened it. With the mouse nothing is focused, so no focus ring appears.
/// </summary>
public class MenuKeyboard : Component
{
    private readonly List<Entry> windows = [];

    private sealed class Entry(GameObject window, Func<Selectable?> first, Func<Selectable?> opener)
    {
        public GameObject Window { get; } = window;
        public Func<Selectable?> First { get; } = first;
        public Func<Selectable?> Opener { get; } = opener;
        public bool WasOpen { get; set; }
    }

    public void Bind(MainMenu menu, MenuJob jobs, CanvasSetting settings)
    {
        windows.Add(new Entry(jobs.window, () => FirstTakeButton(jobs) ?? (Selectable)jobs.btnClose, () => menu.btnJob));
        windows.Add(new Entry(settings.windowMain, () => settings.sliderQuality, () => settings.btnSetting));
        windows.Add(new Entry(settings.windowSize, () => settings.sliderSize_Gas, () => settings.btnControlSize));
    }

    protected override void LateUpdate()
    {
        bool keyboard = UiSystem.Current?.FocusVisible ?? false;
        foreach (var w in windows)
        {
            bool open = w.Window.ActiveInHierarchy;
            if (open == w.WasOpen) continue;
            w.WasOpen = open;
            if (!keyboard) continue;
            var target = open ? w.First() : w.Opener();
            if (target is { IsAlive: true }) target.Focus();
        }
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
