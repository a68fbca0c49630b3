using System.Numerics;
using Database;
using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>
/// The HUD's objective line at the top of the screen: the job's name, and where to drive with the
/// distance left along the lanes ("Menuju: …", after loading "Antar ke: …"); in a job circle it
/// says which button to press, with a short flash. Free driving it points at the job circles and
/// names the nearest. Refreshed a few times a second, and the texts are only made anew when what
/// they show changes, so a steady frame makes nothing.
/// </summary>
public class ObjectiveLine : Component
{
    /// <summary>What the line tells the player.</summary>
    public enum Step
    {
        /// <summary>Nothing to say (the scene is still getting ready, or there is no truck).</summary>
        None,
        ToOrigin,
        AtOrigin,
        ToDest,
        AtDest,
        /// <summary>Just unloaded: a few seconds of "Pekerjaan selesai".</summary>
        Delivered,
        /// <summary>Free driving with job circles in the city.</summary>
        Free,
        /// <summary>Free driving with no job on offer.</summary>
        NoJobs,
    }

    /// <summary>Seconds between refreshes of the line.</summary>
    public const float RefreshInterval = 0.25f;

    /// <summary>Seconds the line flashes on arriving in a circle.</summary>
    public const float FlashSeconds = 1.5f;

    /// <summary>Seconds "Pekerjaan selesai" stays after unloading.</summary>
    public const float DeliveredSeconds = 5f;

    /// <summary>The line's plate; hidden while there is nothing to say.</summary>
    public GameObject? panel;

    public Image? plate;

    /// <summary>Holds the title and the line; narrowed beside the distance when one is shown.</summary>
    public RectTransform? words;

    public Text? txtTitle;
    public Text? txtLine;

    /// <summary>The distance left, at the plate's right end.</summary>
    public Text? txtDistance;

    /// <summary>Room kept for the distance at the plate's right end, in canvas units.</summary>
    public const float DistanceWidth = 150f;

    /// <summary>Inset of the words from the plate's edges.</summary>
    public const float Inset = 16f;

    private static readonly Color plateColor = UiStyle.Panel.WithAlpha(0.8f);
    private static readonly Color flashColor = UiStyle.Accent.WithAlpha(0.9f);

    private readonly RouteDistance route = new();
    private float sinceRefresh = RefreshInterval;
    private Step shownStage = Step.None;
    private Job? shownJob;
    private int shownDecametres = int.MinValue;
    private bool panelShown = true;
    private int wordsLayout = -1;
    private readonly Dictionary<(Step, Job), (string Title, string Line)> madeWords = [];
    private Step textStage = Step.None;
    private Job? textJob;
    private float flashLeft;
    private bool flashOn;
    private float deliveredLeft;
    private Job? deliveredJob;

    // Free driving: the nearest circle found so far, which circle to measure next, and the
    // circle the route guidance leads to.
    private StartJob? nearest, guided;
    private float nearestMetres;
    private int nextCandidate;

    /// <summary>What the line shows now.</summary>
    public Step Shown => shownStage;

    /// <summary>The distance shown, in metres (−1 when the line shows none).</summary>
    public float Metres { get; private set; } = -1f;

    public string Title => txtTitle?.Value ?? "";
    public string Line => txtLine?.Value ?? "";
    public string Distance => txtDistance?.Value ?? "";

    protected override void Start()
    {
        ShowPanel(false);
        ObjectiveTexts.Prepare();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (deliveredLeft > 0f) deliveredLeft -= dt;
        sinceRefresh += dt;
        if (sinceRefresh < RefreshInterval) return;
        sinceRefresh = 0f;
        Refresh();
    }

    // The distance left along the route the player is shown, when it leads to this place;
    // otherwise along the lanes.
    private float Along(GameManager gm, Vector3 here, Vector3 target)
    {
        if (gm.gps is Gps gps && gps.PlannedRoute.Count > 1)
        {
            var end = gps.PlannedRoute[^1];
            float dx = end.X - target.X, dz = end.Z - target.Z;
            if (dx * dx + dz * dz < 15f * 15f && gps.DistanceLeft(here) is var left and >= 0f) return left;
        }
        return route.Metres(here, target);
    }

    /// <summary>Works out what to say now and shows it (the per-frame update does this a few times a second).</summary>
    public void Refresh()
    {
        var gm = Pool.LiveGameManager;
        var truck = Pool.LivePlayer;
        if (gm is null || truck is null || gm.GameState == GameManager.State.PREPARING)
        {
            Show(Step.None, null, -1f);
            return;
        }
        var here = truck.Transform.Position;
        var job = gm.currentJob;
        if (job is not null) guided = null;
        if (job is not null && gm.GameState == GameManager.State.GOTODEST)
        {
            if (IsShown(gm.btnBongkar)) Show(Step.AtDest, job, -1f);
            else Show(Step.ToDest, job, Along(gm, here, job.DestPosition));
            return;
        }
        bool inCircle = IsShown(gm.btnMuat);
        if (job is not null && (Pool.HasJobToDo || inCircle))
        {
            if (inCircle) Show(Step.AtOrigin, job, -1f);
            else Show(Step.ToOrigin, job, Along(gm, here, job.OriginPosition));
            return;
        }
        // Unloaded since the last look: say so for a moment before pointing at the next jobs.
        if (job is null && shownStage is Step.ToDest or Step.AtDest)
        {
            deliveredJob = shownJob;
            deliveredLeft = DeliveredSeconds;
        }
        if (deliveredLeft > 0f && deliveredJob is not null)
        {
            Show(Step.Delivered, deliveredJob, -1f);
            return;
        }
        var circle = NearestCircle(gm.jobManager, here);
        if (circle?.Job is { } offered)
        {
            Guide(gm, circle, here);
            Show(Step.Free, offered, Along(gm, here, offered.OriginPosition));
        }
        else
        {
            if (guided is not null) gm.gps?.Reset();
            guided = null;
            Show(Step.NoJobs, null, -1f);
        }
    }

    // Driving free, the route guidance leads to the nearest circle on offer, so the minimap shows
    // the way there; a job takes the guidance over once it is loaded.
    private void Guide(GameManager gm, StartJob circle, Vector3 here)
    {
        if (ReferenceEquals(circle, guided) || gm.gps is null || circle.Job is null) return;
        guided = circle;
        gm.gps.StartNavigation(here, circle.Job.OriginPosition);
    }

    // Measures the current nearest circle and one other each time round, so the nearest is found
    // within a few refreshes without searching every route at once.
    private StartJob? NearestCircle(JobManager? jobs, Vector3 here)
    {
        var markers = jobs?.startJobs;
        if (markers is null || markers.Count == 0)
        {
            nearest = null;
            return null;
        }
        if (nearest is not null && (!nearest.IsAlive || nearest.Job is null || !markers.Contains(nearest.GameObject))) nearest = null;
        if (nearest is not null) nearestMetres = route.Metres(here, nearest.Job!.OriginPosition);
        int tries = markers.Count;
        for (int k = 0; k < tries; k++)
        {
            var candidate = markers[nextCandidate++ % markers.Count];
            if (nextCandidate >= markers.Count) nextCandidate = 0;
            var marker = candidate is { IsDestroyed: false } ? candidate.GetComponent<StartJob>() : null;
            if (marker?.Job is null || ReferenceEquals(marker, nearest)) continue;
            float m = route.Metres(here, marker.Job.OriginPosition);
            if (nearest is null || m < nearestMetres)
            {
                nearest = marker;
                nearestMetres = m;
            }
            break;
        }
        return nearest;
    }

    private void Show(Step stage, Job? job, float metres)
    {
        int decametres = metres < 0f ? -1 : (int)MathF.Round(metres / 10f);
        bool arrived = stage is Step.AtOrigin or Step.AtDest;
        if (arrived && shownStage != stage) flashLeft = FlashSeconds;
        bool changed = stage != shownStage || !ReferenceEquals(job, shownJob) || decametres != shownDecametres;
        shownStage = stage;
        shownJob = job;
        shownDecametres = decametres;
        Metres = metres;
        ShowPanel(stage != Step.None);
        Flash(arrived);
        if (!changed) return;

        if (decametres >= 0 && txtDistance is not null) txtDistance.Value = ObjectiveTexts.KmOfDecametres(decametres);
        // The words change only with the stage or the job (free driving: the nearest circle's job).
        if (stage == textStage && ReferenceEquals(job, textJob)) return;
        textStage = stage;
        textJob = job;
        // Each stage's words for each job are made once: free driving, the nearest circle may
        // change back and forth as the truck drives between two.
        if (job is not null && madeWords.TryGetValue((stage, job), out var made))
        {
            SetWords(made.Title, made.Line, decametres >= 0);
            return;
        }
        string title, line;
        switch (stage)
        {
            case Step.ToOrigin: title = JobTitle(job); line = ObjectiveTexts.ToOrigin(job!.OriginName); break;
            case Step.AtOrigin: title = JobTitle(job); line = ObjectiveTexts.AtOrigin(job!.OriginName); break;
            case Step.ToDest: title = JobTitle(job); line = ObjectiveTexts.ToDest(job!.DestName); break;
            case Step.AtDest: title = JobTitle(job); line = ObjectiveTexts.AtDest(job!.DestName); break;
            case Step.Delivered: title = ObjectiveTexts.DeliveredTitle; line = ObjectiveTexts.Delivered(job!.DestName); break;
            case Step.Free: title = ObjectiveTexts.FreeTitle; line = ObjectiveTexts.Nearest(job!.OriginName); break;
            case Step.NoJobs: title = ObjectiveTexts.NoJobsTitle; line = ObjectiveTexts.NoJobsLine; break;
            default: title = line = ""; break;
        }
        if (job is not null) madeWords[(stage, job)] = (title, line);
        SetWords(title, line, decametres >= 0);
    }

    private void SetWords(string title, string line, bool withDistance)
    {
        if (txtTitle is not null) txtTitle.Value = title;
        if (txtLine is not null) txtLine.Value = line;
        LayOutWords(withDistance);
    }

    // Beside a distance the words keep left of it; without one they fill the plate, centred.
    private void LayOutWords(bool withDistance)
    {
        int layout = withDistance ? 1 : 0;
        if (layout == wordsLayout) return;
        wordsLayout = layout;
        if (words is not null) words.Stretch(Inset, 0f, withDistance ? DistanceWidth : Inset, 0f);
        var align = withDistance ? TextAlign.Left : TextAlign.Center;
        if (txtTitle is not null) txtTitle.Align = align;
        if (txtLine is not null) txtLine.Align = align;
        if (!withDistance && txtDistance is not null) txtDistance.Value = "";
    }

    private static string JobTitle(Job? job) => job?.JobName ?? "";

    // In a circle the plate blinks for a moment, then the line stays in the highlight colour.
    private void Flash(bool arrived)
    {
        bool flashing = arrived && flashLeft > 0f;
        if (flashing) flashLeft -= RefreshInterval;
        flashOn = flashing && !flashOn;
        if (plate is not null) plate.Color = flashOn ? flashColor : plateColor;
        if (txtLine is not null) txtLine.Color = flashOn ? UiStyle.TextDark : LineColor(arrived);
    }

    private static Color LineColor(bool arrived) => arrived ? UiStyle.Focus : UiStyle.TextPrimary;

    private void ShowPanel(bool shown)
    {
        if (shown == panelShown) return;
        panelShown = shown;
        Toggle.Show(panel, shown);
    }

    private static bool IsShown(Button? b) => b is { Interactable: true } && b.Transform.LocalScale.X > 0f;
}
