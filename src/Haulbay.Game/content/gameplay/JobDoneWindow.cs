using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// Lays out the job result window: the figure rows with the main-menu and continue buttons on
/// the left, and on the right the next jobs of the board nearest the truck, each with its take
/// button.
/// </summary>
public static class JobDoneWindow
{
    /// <summary>How many of the nearest jobs the window offers.</summary>
    public const int NextJobCount = 3;

    public const string NextJobsCaption = "Pekerjaan Berikutnya";
    public const string TakeCaption = "Ambil";

    // Where the figures end and the next jobs begin, as a share of the body's width.
    private const float Split = 0.56f;

    public static CanvasJobDone Build(Transform canvas)
    {
        // The component stays on an active holder so it wires its buttons when the scene starts;
        // only the window under it is shown and hidden.
        var holder = UiFactory.Node(canvas, "CanvasJobDone");
        var done = holder.GameObject.AddComponent<CanvasJobDone>();
        var window = UiFactory.Window(holder.Transform, "Window", new Vector2(980, 540), "Pekerjaan Selesai");
        // A little left of the middle, clear of the minimap at the top right.
        window.Panel!.RectTransform.AnchoredPosition = new Vector2(-126, 0);
        done.Window = window.GameObject;
        var body = window.Body!.Transform;

        float y = 0f;
        Text Row(string caption, Color? colour = null)
        {
            var row = UiFactory.Node(body, caption);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(Split, 1);
            row.Pivot = new Vector2(0.5f, 1);
            // Seven rows of 40 on a pitch of 44 leave a gap above the buttons for the last one.
            row.SizeDelta = new Vector2(-16, 40);
            row.AnchoredPosition = new Vector2(-8, y);
            y -= 44f;
            UiFactory.Label(row.Transform, caption, UiStyle.FontBody, TextAlign.Left, UiStyle.TextMuted, "Caption");
            return UiFactory.Label(row.Transform, "0", UiStyle.FontBody, TextAlign.Right, colour ?? UiStyle.TextPrimary, "Value");
        }

        done.txtCost = Row("Upah Pekerjaan");
        done.txtLoadArrived = Row("Muatan Sampai");
        done.txtLoadArrived_Amount = Row("Upah Muatan Sampai");
        done.txtLoadLost = Row("Muatan Hilang", UiStyle.Danger);
        done.txtLoadLost_Amount = Row("Potongan Muatan Hilang", UiStyle.Danger);
        done.txtLoadTotal = Row("Total Diterima", UiStyle.Accent);
        done.txtExp = Row("Pengalaman", UiStyle.Success);

        done.btnMainMenu = UiFactory.Button(body, "Menu Utama", kind: ButtonKind.Secondary, name: "btnMainMenu");
        done.btnMainMenu.RectTransform.Place(new Vector2(Split * 0.26f, 0f), new Vector2(240, 60), new Vector2(0, 34), new Vector2(0.5f, 0f));
        done.btnContinue = UiFactory.Button(body, "Lanjut", name: "btnContinue");
        done.btnContinue.RectTransform.Place(new Vector2(Split * 0.74f, 0f), new Vector2(240, 60), new Vector2(0, 34), new Vector2(0.5f, 0f));

        NextJobs(body, done);

        window.GameObject.SetActive(false);
        return done;
    }

    // The right-hand column: a heading, a line for when the board has nothing, and the rows.
    private static void NextJobs(Transform body, CanvasJobDone done)
    {
        var column = UiFactory.Panel(body, "NextJobs", UiStyle.PanelRaised, UiStyle.SmallRadius, border: false).RectTransform;
        column.AnchorMin = new Vector2(Split, 0);
        column.AnchorMax = new Vector2(1, 1);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(-12, -8);
        column.AnchoredPosition = new Vector2(0, 0);

        var heading = UiFactory.Label(column.Transform, NextJobsCaption, UiStyle.FontBody, TextAlign.Left, UiStyle.Accent, "Heading");
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(370, 36), new Vector2(0, -10), new Vector2(0.5f, 1f));
        done.txtNoNextJob = UiFactory.Label(column.Transform, CanvasJobDone.NoNextJobText, UiStyle.FontSmall, TextAlign.Left, UiStyle.TextMuted, "None");
        done.txtNoNextJob.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(370, 36), new Vector2(0, -56), new Vector2(0.5f, 1f));
        done.txtNoNextJob.Wrap = false;

        for (int i = 0; i < NextJobCount; i++)
        {
            var row = UiFactory.Node(column.Transform, "NextJob" + i);
            row.Place(new Vector2(0.5f, 1f), new Vector2(384, 104), new Vector2(0, -56 - i * 112), new Vector2(0.5f, 1f));
            var name = UiFactory.Label(row.Transform, "", UiStyle.FontBody, TextAlign.Left, UiStyle.TextPrimary, "Name");
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(282, 34), new Vector2(0, -4), new Vector2(0f, 1f));
            name.BestFit = true;
            name.Wrap = false;
            var detail = UiFactory.Label(row.Transform, "", UiStyle.FontSmall - 2f, TextAlign.Left, UiStyle.TextMuted, "Detail");
            detail.RectTransform.Place(new Vector2(0f, 1f), new Vector2(282, 60), new Vector2(0, -40), new Vector2(0f, 1f));
            detail.Wrap = true;
            var take = UiFactory.Button(row.Transform, TakeCaption, name: "btnTake" + i, fontSize: UiStyle.FontBody);
            take.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(96, 52), Vector2.Zero, new Vector2(1f, 0.5f));
            take.Navigable = true;
            done.nextJobRows.Add(new CanvasJobDone.NextJobRow { Root = row.GameObject, txtName = name, txtDetail = detail, btnTake = take });
            row.GameObject.SetActive(false);
        }
    }
}
