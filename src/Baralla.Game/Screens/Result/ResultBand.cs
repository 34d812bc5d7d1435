using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Widgets;

namespace Baralla.Screens;

/// <summary>The labels and the card row of one player's band on the result screen.</summary>
public sealed record ResultBandParts(Label Name, Label WinsCaption, Label Wins, Label Points, Node Cards);

/// <summary>
/// One player's band across the result screen: the avatar, the name and win count, the point total and
/// the row of point cards. The row is a one-row grid of 180x270 cells drawn at 0.6, so a row of 20
/// overlapping cards still fits.
/// </summary>
public static class ResultBand
{
    public const float Width = 1200;
    public const float Height = 178;
    public const float RowScale = 0.6f;
    public static readonly Vector2 CardCell = new(180, 270);

    private const float RowX = 240;
    private const float RowWidth = 720;

    public static ResultBandParts Build(Node parent, string name, float y, string avatarIcon, string? nameTag, Vector3 slideFrom, float delay)
    {
        var band = Ui.Image(parent, name, 0, y, Width, Height, Assets.Ui("panel"), new Color(0, 0, 0, 0.28f)).Node;
        var appear = band.AddComponent<Appear>();
        appear.distance = slideFrom;
        appear.delay = delay;
        appear.smoothTime = 0.3f;

        var avatar = Ui.Image(band, "Avatar", -540, 18, 80, 80, Assets.Ui("pill"), Theme.Paper);
        Ui.Image(avatar.Node, "Icon", 0, 0, 50, 50, Assets.Ui(avatarIcon), Theme.Ink);

        var playerName = Ui.ForName(Ui.Text(band, "TextName", -368, 24, 214, 48, nameTag, 30, Theme.White, TextAnchor.MiddleLeft, bold: true));
        playerName.Shadow = true;

        var chip = Ui.Image(band, "WinsChip", -384, -30, 200, 40, Assets.Ui("pill"), new Color(0, 0, 0, 0.3f));
        var caption = Ui.Text(chip.Node, "TextWins", -26, 0, 132, 34, "wins", Theme.SmallSize, Theme.Paper, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        var wins = Ui.Text(chip.Node, "TextWinsCount", 62, 0, 56, 34, null, 24, Theme.Gold, TextAnchor.MiddleRight, bold: true);
        wins.Wrap = false;

        Ui.Image(band, "Divider", -262, 0, 3, Height - 40, null, Theme.Gold with { A = 0.45f });
        var points = Ui.Text(band, "TextPoints", -186, 16, 130, 86, null, 66, Theme.Gold, bold: true);
        points.Wrap = false;
        points.Shadow = true;
        var pointsCaption = Ui.Text(band, "CaptionPoints", -186, -44, 130, 30, "points", Theme.SmallSize, Theme.Paper);
        pointsCaption.Wrap = false;

        var row = Ui.Place(band, "Cartes", RowX, 0, RowWidth / RowScale, CardCell.Y);
        row.LocalScale = new Vector3(RowScale, RowScale, 1);
        var grid = row.AddComponent<GridLayout>();
        grid.CellSize = CardCell;
        // One row whatever the number of cards: a player can win all twenty that count.
        grid.Columns = 48;
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        return new ResultBandParts(playerName, caption, wins, points, row);
    }

    /// <summary>A shown card: its soft shadow and its face, which the result screen fills in.</summary>
    public static Node CardTemplate()
    {
        var card = new Node("Carta") { Size = CardCell };
        Ui.Image(card, "Shadow", 6, -8, CardCell.X * 1.2f, CardCell.Y * 1.13f, Assets.CardShadow, new Color(0, 0, 0, 0.5f));
        Ui.Image(card, "Face", 0, 0, CardCell.X, CardCell.Y, null);
        return card;
    }
}
