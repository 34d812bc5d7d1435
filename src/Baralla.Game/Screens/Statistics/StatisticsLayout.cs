/*
 * Creates the nodes of the statistics page and hands the changing ones to a StatisticsPage
 * component, which fills them in later. Names, cells, bars and the two text lines start out empty
 * or hidden; StatisticsPage.Open adds the returned page to the scene and calls Choose, whose
 * Refresh writes the contents. The order in which rows, cells and bars are added matters, because
 * Refresh finds them by index.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Progress;

namespace Baralla.Screens;

/// <summary>Builds the statistics page: the table of kinds of match, the chart of the last results, the line of
/// earlier matches and the close button.</summary>
public static class StatisticsLayout
{
    public const int SortOrder = 90;
    private const float PanelWidth = 1200;
    private const float PanelHeight = 660;
    private const float NameX = -415;
    private const float NameWidth = 230;
    /// <summary>
    /// The name column covers -530 to -300 and the first cell starts at -240 - 52 = -292, so a
    /// wider name would run into it.
    /// </summary>
    private const float FirstColumnX = -240;
    private const float ColumnStep = 110;
    private const float RowHeight = 56;
    private const float TopRowY = 140;

    public static StatisticsPage Build()
    {
        var root = Ui.Canvas(StatisticsPage.RootName, SortOrder);
        var dim = Ui.Dim(root);
        // Makes the dim layer a pointer target, so presses beside the panel land on it.
        dim.RaycastTarget = true;
        var panel = Ui.Panel(root, "Panel", 0, 0, PanelWidth, PanelHeight).Node;
        // Added before the buttons, since their handlers call this page.
        var page = root.AddComponent<StatisticsPage>();
        var heading = Ui.Text(panel, "TextHeading", 0, 286, 700, 56, "statistics", Theme.HeadingSize, Theme.Ink, bold: true);
        heading.Wrap = false;
        Ui.IconButton(panel, "ButtonClose", PanelWidth / 2 - 44, PanelHeight / 2 - 44, 56, "icon_close", page.Close);

        for (var c = 0; c < StatisticsPage.Columns.Length; c++)
        {
            var head = Ui.Text(panel, "Head" + c.ToString(CultureInfo.InvariantCulture), FirstColumnX + c * ColumnStep, 210, ColumnStep - 6, 64,
                StatisticsPage.Columns[c], Theme.SmallSize - 2, Theme.InkSoft, bold: true);
            head.Wrap = true;
        }
        for (var r = 0; r < MatchStatistics.Buckets.Length; r++)
        {
            // Rows step down by 62: 140, 78, 16 and so on.
            var y = TopRowY - r * (RowHeight + 6);
            var row = Ui.Image(panel, "Row" + r.ToString(CultureInfo.InvariantCulture), 0, y, PanelWidth - 60, RowHeight, Assets.Ui("panel"), Color.Clear, catchesPointer: true);
            // A for loop has one r for all its passes, so a handler using r would see its final
            // value and every row would choose the last one.
            var index = r;
            row.Node.AddComponent<Button>().OnClick.AddListener(() => page.Choose(index));
            page.Rows.Add(row);
            var cells = new List<Label>();
            var name = Ui.Text(row.Node, "Name", NameX, 0, NameWidth, RowHeight - 8, null, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
            name.Wrap = false;
            // The name must come first: Refresh writes it to index 0 and column c to index c + 1.
            cells.Add(name);
            for (var c = 0; c < StatisticsPage.Columns.Length; c++)
            {
                var cell = Ui.Text(row.Node, "Cell" + c.ToString(CultureInfo.InvariantCulture), FirstColumnX + c * ColumnStep, 0, ColumnStep - 6, RowHeight - 8, null, Theme.BodySize, Theme.Ink, bold: c == 1);
                cell.Wrap = false;
                cells.Add(cell);
            }
            page.Cells.Add(cells);
        }

        page.Earlier = Ui.Text(panel, "TextEarlier", 0, -176, PanelWidth - 100, 36, null, Theme.SmallSize, Theme.InkSoft);
        page.Earlier.Wrap = false;
        page.ChartTitle = Ui.Text(panel, "TextChart", 0, -214, PanelWidth - 100, 36, null, Theme.SmallSize, Theme.Ink, bold: true);
        page.ChartTitle.Wrap = false;
        var chart = Ui.Place(panel, "Chart", 0, -272, 900, 90);
        Ui.Image(chart, "Baseline", 0, 0, 904, 2, null, Theme.InkSoft with { A = 0.5f });
        for (var i = 0; i < MatchStatistics.HistoryLength; i++)
        {
            // Bars are 14 wide and 18 apart; bar 0 is at -441 and bar 49 at 441, which centres
            // fifty of them. Height, offset and colour here are provisional, as showResults sets
            // them for each result.
            var bar = Ui.Image(chart, "Bar" + i.ToString(CultureInfo.InvariantCulture), -441 + i * 18, 0, 14, 40, null, Theme.Green);
            bar.Node.SetActive(false);
            page.Bars.Add(bar);
        }
        return page;
    }
}
