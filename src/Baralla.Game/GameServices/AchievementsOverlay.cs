/*
 * Fills an overlay panel with one AchievementRow per catalog achievement and a count of the
 * unlocked ones. Open hands Fill to GameServicesOverlay as the callback that builds the content;
 * Fill reads each standing from LocalProfile in the same pass that places its row.
 */
using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.GameServices;

/// <summary>The list of every achievement with the player's standing, in two columns.</summary>
public static class AchievementsOverlay
{
    public const string Name = "AchievementsOverlay";
    private const float Width = 1200;
    private const float Height = 680;
    private const int RowsPerColumn = 8;

    /// <summary>Opens the overlay on the current screen, with the profile as it is now.</summary>
    public static void Open() => GameServicesOverlay.Open(Name, Width, Height, "achievements", "icon_medal", Fill);

    private static void Fill(Node panel)
    {
        var entries = GameServiceCatalog.Achievements;
        var unlocked = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var progress = LocalProfile.GetAchievement(entries[i]);
            if (progress.IsUnlocked)
                unlocked++;
            var column = i / RowsPerColumn;
            var row = i % RowsPerColumn;
            // Column 0 is centred on -295 and any later one on 295, so a seventeenth achievement
            // would land on top of the ninth.
            var x = (column == 0 ? -1 : 1) * (AchievementRow.Width / 2 + 10);
            // Rows go down in steps of 72 from 216; the eighth is centred on -288 and ends at
            // -321, just inside the panel's edge at -340.
            var y = Height / 2 - 124 - row * (AchievementRow.Height + 6);
            AchievementRow.Build(panel, x, y, entries[i], progress);
        }
        var count = unlocked.ToString(CultureInfo.InvariantCulture) + " / " + entries.Count.ToString(CultureInfo.InvariantCulture);
        Ui.Image(panel, "CountIcon", Width / 2 - 250, Height / 2 - 44, 34, 34, Assets.Ui("icon_check"), Theme.Green);
        Ui.Text(panel, "Count", Width / 2 - 170, Height / 2 - 44, 120, 44, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft, bold: true, text: count);
    }
}
