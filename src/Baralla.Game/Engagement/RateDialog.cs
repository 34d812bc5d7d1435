using System.Numerics;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.Kit;

namespace Baralla.Engagement;

/// <summary>
/// Builds the rate prompt: "DialogRateUs" (always active, carries <see cref="DialogRateUs"/>) → "Body" (the
/// backdrop; shown and hidden) → "ImageBackground" (the panel) with the game's logo, a title, a line of text
/// and "Buttons" with "ButtonRateNow" and "ButtonNoThanks".
/// </summary>
public static class RateDialog
{
    public const string ObjectName = "DialogRateUs";

    private const float PanelWidth = 1100;
    private const float PanelHeight = 740;
    private static readonly Vector2 ButtonSize = new(440, 120);

    public static DialogRateUs Build(Node dialogs)
    {
        var (holder, body, panel) = DialogFrame.Build(dialogs, ObjectName, PanelWidth, PanelHeight);

        Ui.Image(panel, "ImageAppLogo", 0, 236, 180, 180, Assets.Ui("app_logo")).PreserveAspect = true;
        var stars = Ui.Place(panel, "Stars", 0, 114, 5 * 56, 48);
        for (var i = 0; i < 5; i++)
            Ui.Image(stars, "Star" + i, (i - 2) * 56, 0, 48, 48, Assets.Ui("icon_star"), Theme.Gold);
        Ui.Text(panel, "TextTitle", 0, 30, 1000, 90, "rate_title", 60, Theme.Ink, bold: true).Wrap = false;
        Ui.Text(panel, "TextMessage", 0, -92, 1000, 130, "rate_message", 42, Theme.Ink).MinFontSize = 26;

        var row = Ui.Place(panel, "Buttons", 0, -PanelHeight / 2 + 100, PanelWidth - 100, ButtonSize.Y);
        row.AddComponent<HorizontalLayout>().Spacing = 40;
        DialogFrame.Button(row, "ButtonRateNow", -(ButtonSize.X + 40) / 2, ButtonSize, "rate_now", 46);
        DialogFrame.Button(row, "ButtonNoThanks", (ButtonSize.X + 40) / 2, ButtonSize, "no_thanks", 46);

        DialogFrame.Finish(body);
        var rate = holder.AddComponent<DialogRateUs>();
        rate.body = body;
        return rate;
    }
}
