using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;

namespace Baralla.Screens;

/// <summary>Builds the how-to-play page: a dimmed screen, a paper panel with the page's title and text, the
/// five counting cards with their points (first page), and the buttons to turn the pages and to close.</summary>
public static class HowToPlayPage
{
    public const int SortOrder = 90;
    private const float PanelWidth = 1120;
    private const float PanelHeight = 640;

    public static HowToPlay Build()
    {
        var root = Ui.Canvas(HowToPlay.RootName, SortOrder);
        // The dim catches the pointer so nothing underneath is pressed while the page is open.
        var dim = Ui.Dim(root);
        dim.RaycastTarget = true;
        var panel = Ui.Panel(root, "Panel", 0, 0, PanelWidth, PanelHeight).Node;
        var page = root.AddComponent<HowToPlay>();

        var heading = Ui.Text(panel, "TextHeading", 0, 276, 700, 50, "how_to_play", Theme.SmallSize, Theme.InkSoft, bold: true);
        heading.Wrap = false;
        page.Title = Ui.Text(panel, "TextTitle", 0, 226, 960, 56, null, 40, Theme.GoldDark, bold: true);
        page.Title.Wrap = false;
        page.text = Ui.Text(panel, "TextPage", 0, 36, 1000, 300, null, 28, Theme.Ink, TextAnchor.UpperLeft);
        page.text.Wrap = true;
        page.text.LineSpacing = 1.15f;

        // Under the text and clear of the buttons' row: the points beneath the cards stay above the buttons.
        var cards = Ui.Place(panel, "Cards", 0, -130, 700, 170);
        string[] points = ["11", "10", "4", "3", "2"];
        for (var i = 0; i < HowToPlay.CountingCards.Length; i++)
        {
            var x = (i - 2) * 130f;
            page.CardFaces.Add(Ui.Image(cards, "Card" + i.ToString(CultureInfo.InvariantCulture), x, 14, 92, 137, null));
            var value = Ui.Text(cards, "Points" + i.ToString(CultureInfo.InvariantCulture), x, -72, 110, 30, null, Theme.SmallSize, Theme.Ink, bold: true, text: points[i]);
            value.Wrap = false;
        }
        page.Cards = cards;

        page.Previous = Ui.Button(panel, "ButtonPrevious", -400, -268, 240, 64, "previous", ButtonStyle.Secondary, page.PreviousPage);
        page.PageNumber = Ui.Text(panel, "TextPageNumber", 0, -268, 200, 50, null, Theme.BodySize, Theme.InkSoft, bold: true);
        page.PageNumber.Wrap = false;
        page.Next = Ui.Button(panel, "ButtonNext", 400, -268, 240, 64, "next", ButtonStyle.Primary, page.NextPage);
        Ui.IconButton(panel, "ButtonClose", PanelWidth / 2 - 44, PanelHeight / 2 - 44, 56, "icon_close", page.Close);
        return page;
    }
}
