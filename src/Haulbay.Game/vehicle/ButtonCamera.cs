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
                Pool.LivePlayer?.HideDriver();
                break;
            case Mode.FPS:
                _mode = Mode.CINEMA;
                Pool.LivePlayer?.ShowDriver();
                break;
            default:
                _mode = Mode.TPS;
                Pool.LivePlayer?.ShowDriver();
                break;
        }
        Haulbay.Vehicles.VehicleSceneManager.Instance?.ChangeCamera();
    }
}
