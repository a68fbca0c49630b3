using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>Base of the camera and pause buttons: a tap runs <see cref="ClickedAction"/>.</summary>
public class ButtonControl : Component
{
    protected Button? btn;

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        btn?.OnClick.AddListener(ClickedAction);
    }

    protected override void Start() => Init();

    public virtual void Init() { }

    public virtual void ClickedAction() { }
}
