using Haulbay.Engine;

/// <summary>Shows a line in the job board's list while it has no rows (every job taken, or none in the tier).</summary>
public class JobBoardEmptyNote : Component
{
    public const string Text = "Tidak ada pekerjaan saat ini. Tunggu refresh berikutnya.";

    public MenuJob board = null!;
    public GameObject note = null!;

    protected override void Awake()
    {
        board.RowsChanged += Refresh;
        note.SetActive(false);
    }

    protected override void OnDestroy() => board.RowsChanged -= Refresh;

    private void Refresh()
    {
        bool any = false;
        foreach (var child in board.container.Children)
        {
            if (child.GameObject.GetComponent<JobItem>() is not null && !child.GameObject.IsDestroyed) { any = true; break; }
        }
        note.SetActive(!any);
    }
}
