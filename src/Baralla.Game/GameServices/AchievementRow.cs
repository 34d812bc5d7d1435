/*
 * Draws one achievement as a fixed-size strip under a parent node, from a catalog entry and the
 * progress its caller has already read. Build lays out the icon and texts on the left, then picks
 * one of three layouts for the right side, with ProgressBar serving the incremental one. Nothing
 * is kept after the call, so a row goes on showing the progress it was built with.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>One line of the achievements list: icon, name, description and where the player stands —
/// locked, unlocked with its date, or the progress of an incremental one.</summary>
internal static class AchievementRow
{
    /// <summary>
    /// AchievementsOverlay spaces its columns and rows by Width and Height, while most offsets
    /// inside Build are plain numbers fitted to them, so a new size means revisiting both places.
    /// </summary>
    public const float Width = 570;
    public const float Height = 66;

    private static readonly Color UnlockedFace = Color.Lerp(Theme.Paper, Theme.Gold, 0.35f);

    public static Node Build(Node parent, float x, float y, GameServiceEntry entry, AchievementProgress progress)
    {
        var unlocked = progress.IsUnlocked;
        var row = Ui.Image(parent, "Achievement " + entry.Id, x, y, Width, Height, Assets.Ui("button"),
            unlocked ? UnlockedFace : Theme.PaperShade).Node;
        var left = -Width / 2;
        Ui.Image(row, "Icon", left + 36, 0, 46, 46, Assets.Ui("icon_medal"), unlocked ? Theme.GoldDark : Theme.InkSoft with { A = 0.45f });
        Ui.Text(row, "Name", -61, 14, 312, 28, entry.NameTag, 22, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Text(row, "Description", -61, -13, 312, 26, entry.DescriptionTag, 16, Theme.InkSoft, TextAnchor.MiddleLeft);
        // Unlocked is tested before the kind, so a finished incremental achievement shows its date
        // instead of a full bar.
        if (unlocked)
        {
            Ui.Image(row, "Check", 121, 13, 28, 28, Assets.Ui("icon_check"), Theme.Green);
            Ui.Text(row, "State", 208, 13, 138, 26, "unlocked", 19, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
            // UnlockedAt can be null here: a stored "100" with no bar parses as unlocked without a
            // date.
            Ui.Text(row, "Date", 191, -14, 172, 24, null, 16, Theme.InkSoft, text: GameServicesOverlay.FormatDate(progress.UnlockedAt));
        }
        else if (entry.Kind == GameServiceKind.IncrementalAchievement)
        {
            Ui.Text(row, "State", 191, 13, 172, 26, "progress", 19, Theme.InkSoft);
            ProgressBar(row, 105, -13, 100, 12, progress.Fraction);
            var steps = progress.Steps.ToString(CultureInfo.InvariantCulture) + " / " + progress.TotalSteps.ToString(CultureInfo.InvariantCulture);
            Ui.Text(row, "Steps", 244, -13, 74, 24, null, 16, Theme.Ink, text: steps);
        }
        else
        {
            Ui.Text(row, "State", 191, 0, 172, 30, "locked", 20, Theme.InkSoft);
        }
        return row;
    }

    // The bar fills from its left end: the filled part is sized rather than clipped.
    private static void ProgressBar(Node row, float left, float y, float width, float height, float fraction)
    {
        Ui.Image(row, "Bar", left + width / 2, y, width, height, null, Theme.InkSoft with { A = 0.3f });
        // Images are placed by their centre, so the centre moves with the size to hold the left
        // end still. With left 105, width 100 and fraction 0.4, the fill is 40 wide, centred on
        // 125, and covers 105 to 145.
        var filled = width * fraction;
        Ui.Image(row, "BarFill", left + filled / 2, y, filled, height, null, Theme.Green);
    }
}
