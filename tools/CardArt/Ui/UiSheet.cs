/*
 * Builds the sheet of interface art by registering drawing callbacks under names, each with its
 * cell size and, for the stretchable pieces, nine-slice borders. Build starts from a new
 * SpriteSheet, chains on the widgets, loops over the icons, then chains on the coins, controls and
 * title. Most callbacks receive only a canvas and draw at fixed coordinates, so a size changed
 * here must be changed in the matching drawing method too.
 */
using CardArt.Atlas;
using CardArt.Cards;

namespace CardArt.Ui;

/// <summary>Everything in ui.png, in manifest order.</summary>
internal static class UiSheet
{
    public const int AtlasWidth = 1024;
    public const int Gutter = 2;
    public const int TitleWidth = 360;
    public const int TitleHeight = 112;

    public static SpriteSheet Build()
    {
        // Opposite borders must leave a middle strip to stretch: the pill keeps 64 - 2 * 31 = 2
        // px.
        var sheet = new SpriteSheet(AtlasWidth, Gutter)
            .Add("panel", 96, 96, Slice.All(32), Widgets.Panel)
            .Add("button", 96, 72, Slice.All(28), Widgets.Button)
            .Add("pill", 64, 64, Slice.All(31), Widgets.Pill)
            .Add("frame", 96, 96, Slice.All(32), Widgets.Frame)
            .Add("field", 64, 48, Slice.All(16), Widgets.Field)
            .Add("shadow_panel", 128, 128, Slice.All(48), Widgets.ShadowPanel);

        foreach (var (name, draw) in Icons.All)
        {
            sheet.Add(name, Icons.Size, Icons.Size, draw);
        }

        return sheet
            .Add("coin", 64, 64, CoinArt.Coin)
            .Add("coin_bundle", 160, 120, CoinArt.Bundle)
            .Add("toggle_off", 96, 48, c => Widgets.Toggle(c, on: false))
            .Add("toggle_on", 96, 48, c => Widgets.Toggle(c, on: true))
            .Add("radio_off", 48, 48, c => Widgets.Radio(c, on: false))
            .Add("radio_on", 48, 48, c => Widgets.Radio(c, on: true))
            .Add("turn_glow", 256, 64, Widgets.TurnGlow)
            .Add("particle_star", 32, 32, Widgets.ParticleStar)
            .Add("particle_dot", 16, 16, Widgets.ParticleDot)
            .Add("app_logo", AppLogo.Size, AppLogo.Size, AppLogo.Draw)
            .Add("title", TitleWidth, TitleHeight, c => Widgets.Title(c, CardStyle.IndexTypeface, TitleWidth, TitleHeight));
    }
}
