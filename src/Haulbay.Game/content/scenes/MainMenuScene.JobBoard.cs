/*
 * Builds the job board window and the rows that suit its list. BuildJobBoard creates the window,
 * its buttons, the scrolling list with fixed headings and the note for an empty list, and stores
 * them in the MenuJob it is given. BuildJobRow makes one row with its JobItem, leaving the texts
 * empty. Headings and rows take their columns from the same constants, which keeps the figures
 * under their titles. The row template has to be registered before the board is built, since the
 * board fetches it at the end.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Content.Scenes;

public static partial class MainMenuScene
{
    // Columns of a row, in row units from its left edge: the row is 1052 wide inside the window
    // and the take button covers the last 166.
    private const float ColName = 86f, NameWidth = 350f, ColWeight = 446f, ColCost = 584f, ColDistance = 734f;
    /// <summary>
    /// The columns follow each other without touching: name 86 to 436, weight 446 to 570, pay 584
    /// to 720, distance 734 to 864. The button's area begins at 1052 - 166 = 886, so 22 units are
    /// free for widening.
    /// </summary>
    private const float WeightWidth = 124f, CostWidth = 136f, DistanceWidth = 130f;

    private static void BuildJobBoard(Transform parent, MenuJob jobs)
    {
        var window = UiFactory.Window(parent, "Job Board", new Vector2(1120, 560), "Daftar Pekerjaan");
        jobs.window = window.GameObject;
        var body = window.Body!;

        // Placed on the window's panel, not its body, so it sits in the top corner beside the
        // title and takes no room from the list.
        jobs.btnClose = UiFactory.Button(window.Panel!.Transform, "Tutup", null, ButtonKind.Secondary, "btnClose", UiStyle.FontBody);
        jobs.btnClose.RectTransform.Place(new Vector2(1, 1), new Vector2(140, 52), new Vector2(-20, -18), new Vector2(1, 1));

        jobs.btnRefresh = UiFactory.Button(body.Transform, "Refresh", null, ButtonKind.Secondary, "btnRefresh", UiStyle.FontBody);
        jobs.btnRefresh.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 56), Vector2.Zero, new Vector2(0, 1));
        // The button's own caption, kept so the text can change while the board is in use.
        jobs.txtRefresh = jobs.btnRefresh.GetComponentInChildren<Text>()!;

        jobs.btnRefreshNow = UiFactory.Button(body.Transform, "Refresh Sekarang", null, ButtonKind.Primary, "btnRefreshNow", UiStyle.FontBody);
        // Starts 16 units after the refresh button, which is 300 wide.
        jobs.btnRefreshNow.RectTransform.Place(new Vector2(0, 1), new Vector2(320, 56), new Vector2(316, 0), new Vector2(0, 1));
        var nowLabel = jobs.btnRefreshNow.GetComponentInChildren<Text>()!;
        // The right inset of 88 keeps the caption off the badge: 70 for the badge, 10 for its
        // margin and 8 between them. The caption ends at 232 and the badge starts at 240.
        nowLabel.RectTransform.Stretch(12, 6, 88, 6);
        var badge = UiFactory.Panel(jobs.btnRefreshNow.Transform, "Badge", UiStyle.TextDark, 6f, border: false);
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(70, 28), new Vector2(-10, 0), new Vector2(1, 0.5f));
        // The badge lies over the button, so it must let the pointer through or a press on it
        // would not count.
        badge.RaycastTarget = false;
        var badgeText = UiFactory.Label(badge.Transform, "IKLAN", 15f, TextAlign.Center, UiStyle.Focus, "Text");
        badgeText.Wrap = false;
        badgeText.BestFit = true;

        var hint = UiFactory.Label(body.Transform, "Pilih pekerjaan, muat barang, antar dengan selamat.", UiStyle.FontSmall, TextAlign.Right, UiStyle.TextMuted, "Hint");
        hint.RectTransform.Place(new Vector2(1, 1), new Vector2(400, 56), Vector2.Zero, new Vector2(1, 1));
        hint.BestFit = true;

        var listArea = UiFactory.Panel(body.Transform, "List", UiStyle.Track.WithAlpha(0.6f), UiStyle.SmallRadius, border: false);
        // The 72 at the top is the 56 high button line and a gap of 16.
        listArea.RectTransform.Stretch(0, 0, 0, 72);
        var scroll = UiFactory.ScrollList(listArea.Transform, "Scroll", 10f, 10f);
        jobs.container = scroll.Content!.Transform;

        // The container's first child is fixed: the column headings.
        var header = UiFactory.Node(jobs.container, "Header");
        // Headings take 34 units against 88 for a job row; the cells stretch to this height.
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34f;
        HeaderCell(header.Transform, "Pekerjaan / Muatan", ColName, NameWidth, TextAlign.Left);
        HeaderCell(header.Transform, "Berat", ColWeight, WeightWidth, TextAlign.Right);
        HeaderCell(header.Transform, "Bayaran", ColCost, CostWidth, TextAlign.Right);
        HeaderCell(header.Transform, "Jarak", ColDistance, DistanceWidth, TextAlign.Right);

        var empty = UiFactory.Label(listArea.Transform, JobBoardEmptyNote.Text, UiStyle.FontBody, TextAlign.Center, UiStyle.TextMuted, "Empty");
        // The note belongs to the list area, not to the scrolled content, so it neither scrolls
        // nor counts as a row. Its top inset of 60 keeps it below the headings.
        empty.RectTransform.Stretch(24, 24, 24, 60);
        // Placed on the jobs object instead of the note, so hiding the note does not switch off
        // the component that refers to it.
        var emptyNote = jobs.GameObject.AddComponent<JobBoardEmptyNote>();
        emptyNote.board = jobs;
        emptyNote.note = empty.GameObject;

        // The exclamation mark only quiets the compiler: if Get returned null, the null would be
        // stored here and show up later, when a row is made.
        jobs.prefabItem = Template.Get(JobItemTemplate)!;
    }

    /// <summary>
    /// Anchored along the left edge from bottom to top, so the cell fills the header's height,
    /// while x and width are plain units from the left, as in the rows. The text also names the
    /// object.
    /// </summary>
    private static void HeaderCell(Transform parent, string text, float x, float width, TextAlign align)
    {
        var t = UiFactory.Label(parent, text, UiStyle.FontSmall, align, UiStyle.TextMuted, text);
        t.RectTransform.AnchorMin = new Vector2(0, 0);
        t.RectTransform.AnchorMax = new Vector2(0, 1);
        t.RectTransform.Pivot = new Vector2(0, 0.5f);
        t.RectTransform.SizeDelta = new Vector2(width, 0);
        t.RectTransform.AnchoredPosition = new Vector2(x, 0);
        t.Wrap = false;
        t.BestFit = true;
    }

    // One row of the board: name and cargo on the left, the figures in columns, the take button at the right.
    private static GameObject BuildJobRow()
    {
        // Made without a parent and returned that way. The 88 height is set both on the rectangle
        // and as the preferred height; keep the two equal.
        var row = new GameObject("JobItem");
        var rt = row.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0, 88);
        row.AddComponent<LayoutElement>().PreferredHeight = 88f;
        var bg = row.AddComponent<Image>();
        bg.Color = UiStyle.PanelRaised;
        bg.CornerRadius = UiStyle.SmallRadius;
        var item = row.AddComponent<JobItem>();

        // Works like HeaderCell, but y0 and y1 give the cell's lower and upper edge as shares of
        // the row's height. The name's 0.5 to 0.95 is 44 to 83.6 of 88 units, just above the cargo
        // line, which ends at 44. Long text shrinks to fit, but not below size 12.
        Text Cell(string name, float x, float width, float y0, float y1, float size, TextAlign align, Color color)
        {
            var t = UiFactory.Label(row.Transform, "", size, align, color, name);
            t.RectTransform.AnchorMin = new Vector2(0, y0);
            t.RectTransform.AnchorMax = new Vector2(0, y1);
            t.RectTransform.Pivot = new Vector2(0, 0.5f);
            t.RectTransform.SizeDelta = new Vector2(width, 0);
            t.RectTransform.AnchoredPosition = new Vector2(x, 0);
            t.Wrap = false;
            t.BestFit = true;
            t.MinSize = 12f;
            return t;
        }

        var icon = UiFactory.Node(row.Transform, "Icon");
        icon.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(14, 0), new Vector2(0, 0.5f));
        var iconImg = icon.GameObject.AddComponent<Image>();
        iconImg.Texture = MenuArt.Crate;
        iconImg.RaycastTarget = false;

        item.txtName = Cell("txtName", ColName, NameWidth, 0.5f, 0.95f, UiStyle.FontBody, TextAlign.Left, UiStyle.TextPrimary);
        item.txtLoadName = Cell("txtLoadName", ColName, NameWidth, 0.08f, 0.5f, UiStyle.FontSmall, TextAlign.Left, UiStyle.TextMuted);
        item.txtWeight = Cell("txtWeight", ColWeight, WeightWidth, 0f, 1f, 22f, TextAlign.Right, UiStyle.TextPrimary);
        item.txtCost = Cell("txtCost", ColCost, CostWidth, 0f, 1f, 22f, TextAlign.Right, UiStyle.Focus);
        item.txtDistance = Cell("txtDistance", ColDistance, DistanceWidth, 0f, 1f, 22f, TextAlign.Right, UiStyle.TextPrimary);

        item.btnTakeJob = UiFactory.Button(row.Transform, "Ambil", null, ButtonKind.Primary, "btnTakeJob", UiStyle.FontBody);
        // Its 150 width and 16 margin make the 166 that the column constants leave free; widening
        // it means moving the columns.
        item.btnTakeJob.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 58), new Vector2(-16, 0), new Vector2(1, 0.5f));
        return row;
    }
}
