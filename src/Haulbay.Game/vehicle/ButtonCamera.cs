/// <summary>
/// The camera button: third person → driver's seat → cinematic → third person, in step with the
/// follow camera's three views. The driver figure hides in the driver's-seat view.
/// </summary>
public class ButtonCamera : ButtonControl
{
    public enum Mode { TPS = 0, FPS = 1, CINEMA = 2 }

    private Mode _mode;

    public Mode CurrentMode => _mode;

    public override void Init() => _mode = Mode.TPS;

    public override void ClickedAction() => ChangeCamera();

    public void ChangeCamera()
    {
        switch (_mode)
        {
            case Mode.TPS:
                _mode = Mode.FPS;
                GameplayLink.Player?.HideDriver();
                break;
            case Mode.FPS:
                _mode = Mode.CINEMA;
                GameplayLink.Player?.ShowDriver();
                break;
            default:
                _mode = Mode.TPS;
                GameplayLink.Player?.ShowDriver();
                break;
        }
        PlayerVehicle.ChangeCamera();
    }
}
