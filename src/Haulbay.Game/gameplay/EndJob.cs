/// <summary>The end marker at the current job's destination: driving in offers the unload button.</summary>
public class EndJob : JobMarker
{
    public override void SetPosition()
    {
        if (Job is null) return;
        Transform.Position = Job.DestPosition;
        Transform.Rotation = Job.DestRotation;
    }

    protected override void TruckEntered(GameManager gm) => gm.ShowBtnBongkar(GameObject);

    protected override void TruckLeft(GameManager gm) => gm.HideBtnBongkar();
}
