using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The label component: on a text label, it shows the player's short identity and the game's
/// version once its scene starts.
/// </summary>
public partial class UidText : Component
{
    public Text txtUID = null!;

    protected override void Awake()
    {
        txtUID = GetComponent<Text>()!;
    }

    protected override void Start()
    {
        if (txtUID == null) return;
        txtUID.Value = LabelText(Pool.User?.UUID);
    }
}
