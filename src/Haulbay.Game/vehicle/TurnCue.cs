using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// A small plate under the objective line that announces the next turn of the route the player
/// is shown ("Belok kanan 40 m", then "Belok kanan sekarang"), so a driver can keep eyes on the
/// road instead of the minimap. Hidden when the route runs straight on, in a job circle and with
/// no route. Refreshed a few times a second; its texts are made once each.
/// </summary>
public class TurnCue : Component
{
    /// <summary>The objective line whose route this cue follows.</summary>
    public ObjectiveLine? objective;

    public GameObject? panel;
    public Text? txtTurn;

    private float sinceRefresh = ObjectiveLine.RefreshInterval;
    private bool shown = true;

    /// <summary>The turn announced now (<see cref="NextTurn.Side.None"/> while hidden).</summary>
    public NextTurn.Side Side { get; private set; }

    /// <summary>The words shown ("" while hidden).</summary>
    public string Words => shown ? txtTurn?.Value ?? "" : "";

    protected override void Start() => Show("");

    protected override void Update()
    {
        sinceRefresh += Time.DeltaTime;
        if (sinceRefresh < ObjectiveLine.RefreshInterval) return;
        sinceRefresh = 0f;
        Refresh();
    }

    /// <summary>Works out the next turn and shows it (the per-frame update does this a few times a second).</summary>
    public void Refresh()
    {
        Side = NextTurn.Side.None;
        var gm = Pool.LiveGameManager;
        var truck = Pool.LivePlayer;
        bool onTheWay = objective is { Shown: ObjectiveLine.Step.ToOrigin or ObjectiveLine.Step.ToDest or ObjectiveLine.Step.Free, Metres: >= 0f };
        if (!onTheWay || gm?.gps is not Gps gps || truck is null || gps.PlannedRoute.Count < 2)
        {
            Show("");
            return;
        }
        Side = NextTurn.Find(gps.PlannedRoute, truck.Transform.Position, out float metres);
        Show(ObjectiveTexts.Turn(Side, metres));
    }

    private void Show(string words)
    {
        bool want = words.Length > 0;
        if (want && txtTurn is not null && !ReferenceEquals(txtTurn.Value, words)) txtTurn.Value = words;
        if (want == shown) return;
        shown = want;
        Toggle.Show(panel, want);
    }
}
