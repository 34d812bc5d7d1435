using System.Numerics;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Match;
using Baralla.Widgets;

namespace Baralla.Screens;

/// <summary>
/// The felt both tables are laid out on: the other side's hand along the top, the player's along the bottom,
/// the stock with the turned card on the left, the two trick places in the middle, the won piles on the right,
/// the points labels, the view of the last trick and the running score. Each table's screen adds its own plates
/// and controls around these.
/// </summary>
internal static class TableLayout
{
    public const float CardWidth = 120;
    public const float CardHeight = 180;
    private const float HandSpacing = 136;

    // The stock stands clear of the turned card (and of its own shadow), so the trump's number and suit show whole.
    private static readonly Vector2 StockAt = new(-418, 20);
    private static readonly Vector2 TrumpAt = new(-562, 20);
    private static readonly Vector2 Place1At = new(-72, 22);
    private static readonly Vector2 Place2At = new(72, 2);
    public static readonly Vector2 Won1At = new(470, -150);
    public static readonly Vector2 Won2At = new(470, 190);
    private const float PlayerHandY = -238;
    private const float OtherHandY = 250;

    /// <summary>The table's pieces on <paramref name="root"/>; <paramref name="play"/> is what a tap on a card
    /// of the player's hand does.</summary>
    public static void Build(Node root, CardTable table, int shown, Action<CardMono> play)
    {
        table.audioSource = root.AddComponent<AudioSource>();
        table.flipCard = Assets.FlipSound;
        table.soPunts = Assets.PointsSound;
        table.Faces.spriteCartes.AddRange(Assets.spriteCartes);
        table.Faces.spriteCartesPocker.AddRange(Assets.spriteCartesPocker);
        table.Faces.SpriteCartesFourColour.AddRange(Assets.SpriteCartesFourColour);
        table.Faces.spriteBack = Assets.spriteBack;
        table.Faces.spriteBack2 = Assets.spriteBack2;

        var area = Ui.Image(root, "TableArea", 0, 12, 560, 330, null, Color.Clear, catchesPointer: true);
        area.Node.AddComponent<DropZoneTauler>();
        root.AddComponent<MoveAdvice>();

        table.CardTemplate = CardTemplate();
        BuildStock(root, table);
        BuildPiles(root, table);
        BuildPlaces(root, table);
        BuildOtherHand(root, table, shown);
        BuildPlayerHand(root, table, shown, play);
    }

    /// <summary>What goes over the hands and plates: the points labels, the magnifier, the last trick, the
    /// running score, the narration, the keyboard and, over all of it, the layers of moving cards.</summary>
    public static void BuildOverlays(Node root, CardTable table)
    {
        BuildPointsLabels(table);
        BuildRunningScore(root, table);
        var magnifier = Ui.Image(root, "CartaSobreposada", 0, 0, CardWidth, CardHeight, null);
        magnifier.Node.LocalScale = new Vector3(1.12f, 1.12f, 1);
        magnifier.Node.SetActive(false);
        BuildLastTrick(root, table);
        table.Narrator = root.AddComponent<MatchNarrator>();
        table.Narrator.French = () => table.Faces.UsesPocker;
        root.AddComponent<KeyboardPlay>();
        BuildLayers(root, table);
    }

    // Three layers over the whole table, in drawing order: cards in flight, then a trick's points, then a
    // card the player holds. What joins a layer later still draws below the layers above it.
    private static void BuildLayers(Node root, CardTable table)
    {
        table.FlightLayer = Ui.Place(root, CardTable.FlightLayerName, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        table.PointsLayer = Ui.Place(root, CardTable.PointsLayerName, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
        Ui.Place(root, CardTable.DragLayerName, 0, 0, Camera.DesignWidth, Camera.DesignHeight);
    }

    /// <summary>The palest the plate of the side to play gets while it pulses: well clear of the idle white.</summary>
    public static readonly Color TurnPale = Color.Lerp(Color.White, Theme.Gold, 0.65f);

    /// <summary>A name plate whose tint follows the turn: gold pulses while <paramref name="name"/>'s side is to
    /// play, between a pale and a full gold, so it never looks idle (white) on the way.</summary>
    public static NodeAnimator TurnPlate(Node root, string name, float x, float y, Color rest, string icon, Color ink, out Label text)
    {
        var plate = Ui.Image(root, name, x, y, 250, 54, Assets.Ui("pill"), rest);
        var animator = plate.Node.AddComponent<NodeAnimator>();
        animator.AddClip(new AnimationClip(CardTable.TurnClip, 1.2f, loop: true, (node, t) =>
        {
            var k = 0.5f + 0.5f * MathF.Cos(t / 1.2f * MathF.Tau);
            node.GetComponent<Image>()!.Color = Color.Lerp(TurnPale, Theme.Gold, k);
        }));
        Ui.Image(plate.Node, "Icon", -100, 0, 34, 34, Assets.Ui(icon), ink);
        text = Ui.ForName(Ui.Text(plate.Node, "Name", 18, 0, 190, 44, null, Theme.BodySize, ink, bold: true));
        return animator;
    }

    /// <summary>The card piece every stock card and every flying copy is made from.</summary>
    private static Node CardTemplate()
    {
        var card = new Node("CardTemplate") { Size = new Vector2(CardWidth, CardHeight) };
        card.AddComponent<Image>();
        card.AddComponent<CardMono>();
        card.AddComponent<MoveEffect>();
        card.AddComponent<FlipCard>().Enabled = false;
        card.AddComponent<DraggablePilo>().Enabled = false;
        return card;
    }

    private static CardMono Piece(Node parent, string name, float x, float y)
    {
        var image = Ui.Image(parent, name, x, y, CardWidth, CardHeight, null, catchesPointer: true);
        image.Node.SetActive(false);
        return image.Node.AddComponent<CardMono>();
    }

    private static void BuildStock(Node root, CardTable table)
    {
        var trumpShadow = Ui.Image(root, "TrumpShadow", TrumpAt.X + 4, TrumpAt.Y - 6, CardWidth * 1.2f, CardHeight * 1.13f, Assets.CardShadow);
        trumpShadow.Node.SetActive(false);
        table.cartaTrumfoSombra = trumpShadow.Node;
        table.cartaTrumfo = Piece(root, "Trump", TrumpAt.X, TrumpAt.Y);
        var zone = table.cartaTrumfo.Node.AddComponent<DropZoneTrunfo>();
        zone.Enabled = false;

        var stockShadow = Ui.Image(root, "StockShadow", StockAt.X + 10, StockAt.Y - 14, CardWidth * 1.2f, CardHeight * 1.13f, Assets.CardShadow);
        stockShadow.Node.SetActive(false);
        table.piloBarallaSombra = stockShadow.Node;
        table.piloBaralla = Ui.Place(root, "Stock", StockAt.X, StockAt.Y, CardWidth, CardHeight);
        var count = Ui.Text(root, "StockCount", StockAt.X + 6, StockAt.Y - CardHeight / 2 - 28, 120, 34, null, Theme.SmallSize, Theme.White, bold: true);
        count.Shadow = true;
        count.Node.AddComponent<StockCounter>().Table = table;
    }

    private static void BuildPiles(Node root, CardTable table)
    {
        var won2 = Ui.Image(root, "WonPile2", Won2At.X, Won2At.Y, CardWidth, CardHeight, null);
        won2.Node.SetActive(false);
        table.piloGuanyadesJugador2 = won2.Node;
        var won1 = Ui.Image(root, "WonPile1", Won1At.X, Won1At.Y, CardWidth, CardHeight, null);
        won1.Node.SetActive(false);
        table.piloGuanyadesJugador1 = won1.Node;
    }

    // The trick's places let the pointer through to the table beneath: a card dropped on the other side's
    // opening card is played.
    private static void BuildPlaces(Node root, CardTable table)
    {
        table.carta1Tirada = Piece(root, "Carta1Tirada", Place1At.X, Place1At.Y);
        table.carta2Tirada = Piece(root, "Carta2Tirada", Place2At.X, Place2At.Y);
        table.carta1Tirada.GetComponent<Image>()!.RaycastTarget = false;
        table.carta2Tirada.GetComponent<Image>()!.RaycastTarget = false;
    }

    private static float HandX(int i, int shown) => (i - (shown - 1) / 2f) * HandSpacing;

    /// <summary>The other side's hand: four positions, the last of which only the four-card game shows.</summary>
    private static void BuildOtherHand(Node root, CardTable table, int shown)
    {
        var hand = Ui.Place(root, "MaJugador2", 0, OtherHandY, 600, CardHeight);
        for (var i = 0; i < 4; i++)
        {
            var slot = Ui.Place(hand, "Slot" + i, HandX(i, shown), 0, CardWidth, CardHeight);
            var piece = Piece(slot, "Position", 0, 0);
            piece.Node.AddComponent<FlipCardShow>();
            table.maJugador2.Add(piece);
        }
    }

    private static void BuildPlayerHand(Node root, CardTable table, int shown, Action<CardMono> play)
    {
        var hand = Ui.Place(root, "MaJugador1", 0, PlayerHandY, 600, CardHeight);
        for (var i = 0; i < 4; i++)
        {
            var slot = Ui.Image(hand, "Slot" + i, HandX(i, shown), 0, HandSpacing, CardHeight, null, Color.Clear, catchesPointer: true).Node;
            slot.AddComponent<DropZoneJugador>();
            var piece = Piece(slot, "Position", Draggable.RestPosition.X, Draggable.RestPosition.Y);
            var button = piece.Node.AddComponent<Button>();
            button.Interactable = false;
            // The hand has keys of its own; Tab goes through the table's buttons only.
            button.Navigable = false;
            button.Colors = button.Colors with { Disabled = Color.White, Pressed = new Color(0.9f, 0.9f, 0.9f) };
            button.OnClick.AddListener(() => play(piece));
            piece.Node.AddComponent<Draggable>().pos = i;
            piece.Node.AddComponent<RefusedPlay>();
            piece.Node.AddComponent<CartaRotarPrefab>();
            table.maJugador1.Add(piece);
        }
    }

    // The view of the last trick: a paper card with the two cards and who played them.
    private static void BuildLastTrick(Node root, CardTable table)
    {
        var holder = Ui.Place(root, "LastTrick", 250, 14, 1, 1);
        var view = holder.AddComponent<LastTrickView>();
        view.Table = table;
        var shown = Ui.Place(holder, "View", 0, 0, 236, 244);
        var panel = Ui.Panel(shown, "Panel", 0, 0, 236, 244).Node;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Ui.Text(panel, "Caption", 0, 100, 216, 34, "last_trick", Theme.SmallSize, Theme.InkSoft, bold: true);
        caption.Wrap = false;
        view.FirstCard = Ui.Image(panel, "FirstCard", -54, -4, 96, 144, null);
        view.SecondCard = Ui.Image(panel, "SecondCard", 54, -4, 96, 144, null);
        view.FirstName = Ui.Text(panel, "FirstName", -54, -98, 108, 28, null, 16, Theme.Ink, bold: true);
        view.SecondName = Ui.Text(panel, "SecondName", 54, -98, 108, 28, null, 16, Theme.Ink, bold: true);
        view.WinnerInk = Theme.GoldDark;
        view.OtherInk = Theme.InkSoft;
        view.panel = shown;
        shown.SetActive(false);
        table.LastTrickView = view;
        foreach (var pile in new[] { table.piloGuanyadesJugador1!, table.piloGuanyadesJugador2! })
        {
            pile.GetComponent<Image>()!.RaycastTarget = true;
            pile.AddComponent<LastTrickPress>().View = view;
        }
    }

    // Each side's points so far, beside its won pile; shown only when the setting is on.
    private static void BuildRunningScore(Node root, CardTable table)
    {
        var score = root.AddComponent<RunningScore>();
        score.PlayerPoints = ScoreChip(root, score, "ScoreJugador1", Won1At.Y);
        score.CpuPoints = ScoreChip(root, score, "ScoreJugador2", Won2At.Y);
        table.RunningScore = score;
    }

    private static Label ScoreChip(Node root, RunningScore score, string name, float y)
    {
        var chip = Ui.Image(root, name, Won1At.X - CardWidth / 2 - 62, y, 96, 70, Assets.Ui("pill"), new Color(0, 0, 0, 0.4f));
        var points = Ui.Text(chip.Node, "Points", 0, 8, 88, 44, null, 34, Theme.Gold, bold: true, text: "0");
        points.Wrap = false;
        var caption = Ui.Text(chip.Node, "Caption", 0, -22, 88, 22, "points", 14, Theme.Paper);
        caption.Wrap = false;
        chip.Node.SetActive(false);
        score.Chips.Add(chip.Node);
        return points;
    }

    private static void BuildPointsLabels(CardTable table)
    {
        table.PointsLabelSmall = PointsLabel("PointsSmall", 44, Theme.White);
        table.PointsLabelMedium = PointsLabel("PointsMedium", 60, Theme.Gold);
        table.PointsLabelLarge = PointsLabel("PointsLarge", 84, Theme.Gold);
    }

    /// <summary>"+N" rising from the trick and fading, then removing itself.</summary>
    private static Node PointsLabel(string name, float size, Color color)
    {
        var node = new Node(name) { LocalPosition = new Vector3(0, 40, 0), Size = new Vector2(300, 120) };
        var label = node.AddComponent<Label>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Shadow = true;
        var start = node.LocalPosition;
        var animator = node.AddComponent<NodeAnimator>();
        animator.AddClip(new AnimationClip("Rise", 1.4f, loop: false, (n, t) =>
        {
            var k = t / 1.4f;
            var pop = k < 0.15f ? 0.6f + k / 0.15f * 0.5f : 1.1f - MathF.Min(0.1f, (k - 0.15f) * 0.4f);
            n.LocalScale = new Vector3(pop, pop, 1);
            n.LocalPosition = start + new Vector3(0, 110 * k, 0);
            var l = n.GetComponent<Label>()!;
            l.Color = l.Color with { A = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f };
        }));
        animator.PlayOnEnable = "Rise";
        node.AddComponent<DestroyOnExit>();
        node.SetActive(false);
        return node;
    }
}
