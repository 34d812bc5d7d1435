/*
 * Lays out the player's stored scores as a card per leaderboard inside the shared game-services
 * overlay. Open sizes the panel from the number of boards and hands Fill to
 * GameServicesOverlay.Open, which calls it before the overlay joins the screen. Fill reads the
 * profile and draws the cards once, so a score reported while the overlay is open does not appear
 * in it.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>The player's standing on one or both leaderboards: the best score and the latest ones.</summary>
public static class LeaderboardsOverlay
{
    public const string Name = "LeaderboardsOverlay";
    private const float CardWidth = 440;
    private const float CardHeight = 430;
    private const float Gap = 40;

    /// <summary>Opens the overlay on the current screen with the given leaderboards side by side.</summary>
    public static void Open(IReadOnlyList<GameServiceEntry> boards)
    {
        // The 80 is a margin of 40 at each side: one board gives 520, two give 440 * 2 + 40 + 80 =
        // 1000.
        var width = boards.Count * CardWidth + (boards.Count - 1) * Gap + 80;
        var height = CardHeight + 150;
        var title = boards.Count == 1 ? "leaderboard" : "leaderboards";
        GameServicesOverlay.Open(Name, width, height, title, "icon_trophy", panel => Fill(panel, width, height, boards));
    }

    private static void Fill(Node panel, float width, float height, IReadOnlyList<GameServiceEntry> boards)
    {
        Ui.Image(panel, "PlayerIcon", -width / 2 + 56, height / 2 - 96, 30, 30, Assets.Ui("icon_user"), Theme.InkSoft);
        Ui.ForName(Ui.Text(panel, "Player", -width / 2 + 312, height / 2 - 96, 460, 32, null, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft,
            text: LocalProfile.PlayerName()));
        for (var i = 0; i < boards.Count; i++)
        {
            // Centre of card i, measured from the panel's middle: a single card lands at 0, two at
            // -240 and 240.
            var x = -width / 2 + 40 + CardWidth / 2 + i * (CardWidth + Gap);
            Card(panel, x, -40, boards[i], LocalProfile.GetLeaderboard(boards[i]));
        }
    }

    private static void Card(Node panel, float x, float y, GameServiceEntry board, LeaderboardScores scores)
    {
        var card = Ui.Image(panel, "Leaderboard " + board.Id, x, y, CardWidth, CardHeight, Assets.Ui("button"), Theme.PaperShade).Node;
        var top = CardHeight / 2;
        Ui.Text(card, "Name", 0, top - 36, CardWidth - 40, 44, board.NameTag, Theme.BodySize, Theme.Ink, bold: true);
        Ui.Text(card, "BestCaption", 0, top - 84, CardWidth - 40, 30, "best_score", Theme.SmallSize, Theme.InkSoft);
        // A null best means nothing was reported and shows a dash, while a real score of zero
        // shows as 0.
        Ui.Text(card, "Best", 0, top - 138, CardWidth - 40, 72, null, Theme.TitleSize, Theme.GoldDark, bold: true,
            text: scores.Best is { } best ? Number(best) : "–");
        Ui.Text(card, "RecentCaption", 0, top - 196, CardWidth - 40, 30, "recent_scores", Theme.SmallSize, Theme.InkSoft);
        if (scores.Recent.Count == 0)
        {
            Ui.Text(card, "NoScores", 0, top - 240, CardWidth - 40, 34, null, Theme.BodySize, Theme.InkSoft, text: "–");
            return;
        }
        // Newest first. Parse keeps at most five entries, so the last row is centred at -169 and
        // still fits above the card's bottom edge at -215; a larger RecentCount needs a taller
        // card.
        for (var i = 0; i < scores.Recent.Count; i++)
        {
            var rowY = top - 240 - i * 36;
            var row = Ui.Place(card, "Recent " + i.ToString(CultureInfo.InvariantCulture), 0, rowY, CardWidth - 80, 34);
            Ui.Text(row, "Score", -90, 0, 180, 34, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true, text: Number(scores.Recent[i].Score));
            // An entry stored without a date gets an empty text here.
            Ui.Text(row, "Date", 90, 0, 180, 34, null, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleRight,
                text: GameServicesOverlay.FormatDate(scores.Recent[i].At));
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
