using System.Globalization;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Online.Wire;

namespace Baralla.GameServices;

/// <summary>
/// The server's leaderboards: a tab for each board (the rating, then the game's own boards), the top 50 of
/// the chosen board in pages of ten, and the player's own place with the ten around it. It opens at once
/// with the rows still empty and fills them as the server answers; a server that cannot be reached leaves
/// it for the profile's own scores (<see cref="LeaderboardsOverlay"/>).
/// </summary>
public sealed class GlobalLeaderboardsOverlay : Component
{
    public const string Name = "GlobalLeaderboardsOverlay";
    public const int Top = 50;
    public const int PageRows = 10;
    private const float Width = 1180;
    private const float Height = 640;
    private const float CardWidth = 540;
    private const float CardHeight = 470;
    private const float RowHeight = 34;

    private ServerGameServices _services = null!;
    private IReadOnlyList<string> _boards = [];
    private readonly Dictionary<string, LeaderboardRow[]> _tops = [];
    private readonly Dictionary<string, LeaderboardRow[]> _around = [];
    private readonly List<Button> _tabs = [];
    private readonly List<(Label Rank, Label Name, Label Value)> _topRows = [];
    private readonly List<(Label Rank, Label Name, Label Value, Image Back)> _aroundRows = [];
    private Label? _pageText;
    private Label? _absent;
    private bool _closed;

    /// <summary>The board shown.</summary>
    public string Board { get; private set; } = "";

    /// <summary>The first row of the page shown, from 0.</summary>
    public int PageStart { get; private set; }

    /// <summary>What the top list shows now, row by row: rank, name, value.</summary>
    public IEnumerable<(string Rank, string Name, string Value)> ShownTop => _topRows.Select(r => (r.Rank.Text, r.Name.Text, r.Value.Text));

    /// <summary>What the player's own place shows now.</summary>
    public IEnumerable<(string Rank, string Name, string Value)> ShownAround => _aroundRows.Where(r => r.Rank.Node.ActiveSelf).Select(r => (r.Rank.Text, r.Name.Text, r.Value.Text));

    public static void Open(ServerGameServices services, IReadOnlyList<string> boards)
    {
        GlobalLeaderboardsOverlay? overlay = null;
        GameServicesOverlay.Open(Name, Width, Height, "leaderboards", "icon_trophy", panel =>
        {
            overlay = panel.AddComponent<GlobalLeaderboardsOverlay>();
            overlay._services = services;
            overlay._boards = boards;
            overlay.Build(panel);
        });
        overlay?.Show(boards[0]);
        // A server that was away when the game signed in may be here now (the game's own starts with online
        // play): the player's own place needs its id there.
        if (services.PlayerId == null)
            services.Connect(() => overlay?.Show(overlay.Board));
        else
            services.SendOutbox();
    }

    // Answers that come after the overlay closed have nowhere to go.
    protected override void OnDestroy() => _closed = true;

    private void Build(Node panel)
    {
        var tabWidth = (Width - 80 - (_boards.Count - 1) * 16) / _boards.Count;
        for (var i = 0; i < _boards.Count; i++)
        {
            var id = _boards[i];
            var x = -Width / 2 + 40 + tabWidth / 2 + i * (tabWidth + 16);
            _tabs.Add(Ui.Button(panel, "Tab " + id, x, Height / 2 - 112, tabWidth, 52, TagOf(id), ButtonStyle.Secondary, () => Show(id), textSize: Theme.SmallSize));
        }

        var top = Card(panel, "Top", -CardWidth / 2 - 20, "top_players");
        for (var i = 0; i < PageRows; i++)
        {
            var (rank, name, value, _) = Row(top, i);
            _topRows.Add((rank, name, value));
        }
        var pagerY = -CardHeight / 2 + 30;
        Ui.Button(top, "PagePrevious", -CardWidth / 2 + 60, pagerY, 70, 44, null, ButtonStyle.Secondary, () => Page(-PageRows), text: "‹");
        _pageText = Ui.Text(top, "Page", 0, pagerY, 200, 40, null, Theme.SmallSize, Theme.InkSoft);
        Ui.Button(top, "PageNext", CardWidth / 2 - 60, pagerY, 70, 44, null, ButtonStyle.Secondary, () => Page(PageRows), text: "›");

        var mine = Card(panel, "Mine", CardWidth / 2 + 20, "your_place");
        for (var i = 0; i < 2 * GameServicesApi.AroundEachSide + 1; i++)
            _aroundRows.Add(Row(mine, i));
        _absent = Ui.Text(mine, "NotOnBoard", 0, 0, CardWidth - 60, 80, "not_on_board", Theme.BodySize, Theme.InkSoft);
    }

    private static Node Card(Node panel, string name, float x, string captionTag)
    {
        var card = Ui.Image(panel, name, x, -50, CardWidth, CardHeight, Assets.Ui("button"), Theme.PaperShade).Node;
        Ui.Text(card, "Caption", 0, CardHeight / 2 - 28, CardWidth - 40, 36, captionTag, Theme.BodySize, Theme.Ink, bold: true);
        return card;
    }

    private static (Label Rank, Label Name, Label Value, Image Back) Row(Node card, int index)
    {
        var y = CardHeight / 2 - 70 - index * RowHeight;
        var back = Ui.Image(card, "Row " + index.ToString(CultureInfo.InvariantCulture), 0, y, CardWidth - 40, RowHeight - 2, Assets.Ui("pill"), Theme.Gold with { A = 0f });
        var rank = Ui.Text(back.Node, "Rank", -(CardWidth - 40) / 2 + 40, 0, 70, RowHeight - 4, null, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleRight, bold: true);
        var name = Ui.ForName(Ui.Text(back.Node, "Name", -20, 0, 300, RowHeight - 4, null, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleLeft));
        var value = Ui.Text(back.Node, "Value", (CardWidth - 40) / 2 - 70, 0, 120, RowHeight - 4, null, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        return (rank, name, value, back);
    }

    /// <summary>Shows <paramref name="id"/>'s board from its first page, asking the server for what it lacks.</summary>
    public void Show(string id)
    {
        if (_closed)
            return;
        Board = id;
        PageStart = 0;
        for (var i = 0; i < _tabs.Count; i++)
            _tabs[i].GetComponent<Image>()!.Color = _boards[i] == id ? Theme.Gold : Theme.Paper;
        Fill();
        _services.Run(() => _services.Http.TopAsync(id, Top), rows =>
        {
            _tops[id] = rows;
            Fill();
        }, failed: FallBack);
        if (_services.PlayerId is { } me)
        {
            _services.Run(() => _services.Http.AroundAsync(id, me), rows =>
            {
                _around[id] = rows;
                Fill();
            });
        }
    }

    public void Page(int step)
    {
        var count = _tops.GetValueOrDefault(Board)?.Length ?? 0;
        var start = Math.Clamp(PageStart + step, 0, Math.Max(0, (count - 1) / PageRows * PageRows));
        if (start == PageStart)
            return;
        PageStart = start;
        Fill();
    }

    private void Fill()
    {
        if (_closed || Node.IsBeingDestroyed)
            return;
        var top = _tops.GetValueOrDefault(Board) ?? [];
        for (var i = 0; i < _topRows.Count; i++)
        {
            var row = PageStart + i < top.Length ? top[PageStart + i] : null;
            var (rank, name, value) = _topRows[i];
            Put(rank, name, value, row);
        }
        if (_pageText != null)
        {
            _pageText.Text = top.Length == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $"{PageStart + 1}–{Math.Min(top.Length, PageStart + PageRows)} / {top.Length}");
        }
        var around = _around.GetValueOrDefault(Board);
        _absent?.Node.SetActive(around is { Length: 0 } || (around == null && _services.PlayerId == null));
        for (var i = 0; i < _aroundRows.Count; i++)
        {
            var row = around != null && i < around.Length ? around[i] : null;
            var (rank, name, value, back) = _aroundRows[i];
            foreach (var label in new[] { rank, name, value })
                label.Node.SetActive(row != null);
            Put(rank, name, value, row);
            back.Color = Theme.Gold with { A = row?.Id == _services.PlayerId ? 0.45f : 0f };
        }
    }

    private static void Put(Label rank, Label name, Label value, LeaderboardRow? row)
    {
        rank.Text = row == null ? "" : row.Rank.ToString(CultureInfo.InvariantCulture);
        name.Text = row?.Name ?? "";
        value.Text = row == null ? "" : row.Value.ToString(CultureInfo.InvariantCulture) + (row.Provisional ? "?" : "");
    }

    // Without the server, the profile's own scores are what there is to show.
    private void FallBack()
    {
        if (_closed || Node.IsBeingDestroyed || _tops.Count > 0)
            return;
        LeaderboardsOverlay.Open([.. _boards.Select(GameServiceCatalog.Find).OfType<GameServiceEntry>()]);
    }

    private static string TagOf(string id) => id == ServiceTargets.RatingBoard ? "rating" : GameServiceCatalog.Find(id)?.NameTag ?? id;
}
