/// <summary>The start marker at a job's origin: driving in offers the load button.</summary>
public class StartJob : JobMarker
{
    public override void SetPosition()
    {
        if (Job is null) return;
        Transform.Position = Job.OriginPosition;
        Transform.Rotation = Job.OriginRotation;
    }

    protected override void TruckEntered(GameManager gm)
    {
        // Free driving: the circle the truck drives into decides the job. On the way to a job
        // taken on the board, the taken job stays.
        if (gm.GameState == GameManager.State.IDLE)
            gm.currentJob = Job;
        gm.ShowBtnMuat(GameObject);
    }

    protected override void TruckLeft(GameManager gm) => gm.HideBtnMuat();
}
