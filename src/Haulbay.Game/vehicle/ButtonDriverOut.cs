/*
 * A tap flips the button pair without waiting to learn whether the driver could move;
 * DriverOnFoot.Update later shows whichever button fits, which undoes the flip after a refused
 * step.
 */
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>Driver out / driver in: each tap shows its partner button and hides itself.</summary>
public class ButtonDriverOut : Component
{
    public enum Type { IN = 0, OUT = 1 }

    public Type type;
    public GameObject? toActivate;
    private Button? btn;

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void Start() => btn?.OnClick.AddListener(OnTap);

    public void OnTap()
    {
        Toggle.Show(toActivate, true);
        var gm = Pool.LiveGameManager;
        if (type == Type.OUT)
        {
            Debug.Log("Driver Out");
            gm?.ExitDriver();
        }
        else
        {
            Debug.Log("Driver In");
            gm?.EnterDriver();
        }
        // Runs for both types, even when no game manager was live.
        Toggle.Show(GameObject, false);
    }
}
