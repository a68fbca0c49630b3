using Controller;
using Haulbay.Engine;

/// <summary>The parent of the three control layouts; switches on the one the saved settings choose.</summary>
public class MainControlParent : Component
{
    public GameObject? Input1, Input2, Input3;

    protected override void Awake()
    {
        var setting = new Account(Config.File.User, Config.File.Inventory).LoadInputSetting("-");
        var chosen = setting.Type switch { 3 => Input3, 2 => Input2, _ => Input1 };
        chosen?.SetActive(true);
    }

    /// <summary>The layout that is switched on, if any.</summary>
    public Control? ActiveLayout
    {
        get
        {
            foreach (var input in (ReadOnlySpan<GameObject?>)[Input1, Input2, Input3])
                if (input is { ActiveInHierarchy: true } && input.GetComponent<Control>() is { } c) return c;
            return null;
        }
    }
}
