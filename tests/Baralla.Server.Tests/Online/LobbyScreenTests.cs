/*
 * Drives the lobby screen of a headless game against a real server, mostly with bare clients
 * beside it that make, fill or close rooms. Handlers are called through Do, news from the service
 * is taken in as frames run, and the assertions then read the screen's panels, labels and lists.
 * Two lists matter: cachedRoomList holds the rooms that can be joined, while roomListEntries also
 * holds placeholder rows for rooms the service counts but does not list. A bare client or game
 * left out of a RunUntil call is not advanced, which some tests use to decide what arrives first.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Online;
using Baralla.Settings;

namespace Baralla.Server.Tests.Online;

/// <summary>The real lobby screen in a headless game on the real service.</summary>
public class LobbyScreenTests
{
    /// <summary>
    /// Reads the nodes really on screen, not the roomListEntries dictionary. A row being destroyed
    /// can still be among the children, so it is left out of the count.
    /// </summary>
    private static List<RoomListEntry> Rows(OnlineGame game) =>
        game.Lobby!.RoomListContent!.Children.Where(c => !c.IsBeingDestroyed).Select(c => c.GetComponent<RoomListEntry>()!).ToList();

    // A room with one player waiting, a room whose match has begun (closed and hidden), and a hidden one.
    private static async Task<OnlinePlayer[]> ThreeRooms(Uri server)
    {
        var waiting = OnlinePlayer.Connect(server, "Waiting");
        var playing = OnlinePlayer.Connect(server, "Playing");
        var joined = OnlinePlayer.Connect(server, "Joined");
        var hiding = OnlinePlayer.Connect(server, "Hiding");
        waiting.Client.CreateRoom("Open", new RoomOptions());
        Players.SeatAll("Busy", new RoomOptions(), playing, joined);
        // The room is closed after both players sit, because closing it first would keep the
        // second one out.
        playing.Client.SetRoomOptions(isOpen: false, isVisible: false);
        hiding.Client.CreateRoom("Hidden", new RoomOptions { IsVisible = false });
        // Closing is a request to the service, so the change is awaited in the client's own copy
        // of the room.
        Players.RunUntil(() => waiting.Client.InRoom && hiding.Client.InRoom && playing.Client.CurrentRoom!.IsOpen == false, waiting, playing, joined, hiding);
        await Task.CompletedTask;
        // The order matters, as a caller takes others[0] for the player waiting in the open room.
        // The caller also has to dispose of the four connections.
        return [waiting, playing, joined, hiding];
    }

    [Fact]
    public async Task Three_rooms_of_which_one_is_open_show_as_that_room_and_two_full_rows()
    {
        await using var server = await RunningServer.StartAsync();
        var others = await ThreeRooms(server.Address);
        await using var anna = new OnlineGame(server.Address, "Anna", 51);
        anna.OpenLobby();
        // The lobby, the count of rooms and the drawn rows may be ready in different frames, so
        // all three are awaited.
        OnlineGames.RunUntil(() => anna.Client.InLobby && anna.Client.CountOfRooms == 3 && Rows(anna).Count == 3, 10, [anna], others);

        var rows = Rows(anna);
        var open = Assert.Single(rows, r => !r.IsPlaceholder);
        // Default options give two seats, and one is taken.
        Assert.Equal(("Open", "Open", "1 / 2"), (open.roomName, open.RoomNameText!.Text, open.RoomPlayersText!.Text));
        Assert.True(open.JoinRoomButton!.Node.ActiveSelf);
        Assert.False(open.textComplet!.ActiveSelf);
        // Three rooms counted less one listed leaves two placeholders. They read 2 / 2 whatever is
        // inside: the hidden room has one player and still shows as full, with its name masked and
        // no button to join.
        Assert.All(rows.Where(r => r.IsPlaceholder), full =>
        {
            Assert.Equal(("Room ****", "2 / 2"), (full.RoomNameText!.Text, full.RoomPlayersText!.Text));
            Assert.False(full.JoinRoomButton!.Node.ActiveSelf);
            Assert.True(full.textComplet!.ActiveSelf);
        });
        Assert.Equal(["Open"], anna.Lobby!.cachedRoomList.Keys);
        Assert.Equal(3, anna.Lobby.roomListEntries.Count);
        Assert.Equal("3", anna.Lobby.nRooms!.Text);
        // Four players from ThreeRooms and Anna herself.
        Assert.Equal("5", anna.Lobby.nPlayers!.Text);

        // With as many rows as rooms, another pass adds none and takes no real row away.
        anna.Do(anna.Lobby.AddCompletedRoomsListView);
        Assert.Equal(3, anna.Lobby.roomListEntries.Count);
        // Takes out just the placeholders, so three entries fall to the one real room.
        anna.Do(anna.Lobby.RemoveCompletedRoomsListView);
        Assert.Equal(["Open"], anna.Lobby.roomListEntries.Keys);

        // The open room's own button joins it.
        anna.Do(() => open.JoinRoomButton!.Click());
        // The room is awaited by its name, which shows that the row's button joined that room and
        // not another.
        OnlineGames.RunUntil(() => anna.Client.CurrentRoom?.Name == "Open", 10, [anna], others);
        // In a room the client is out of the lobby: the cache and the list are empty.
        OnlineGames.RunUntil(() => !anna.Client.InLobby, 10, [anna], others);
        Assert.Empty(anna.Lobby.cachedRoomList);
        Assert.Empty(anna.Lobby.roomListEntries);
        Assert.Empty(Rows(anna));
        // These connections came as an array, which await using does not cover.
        foreach (var p in others)
            await p.DisposeAsync();
    }

    [Fact]
    public async Task A_room_that_closes_leaves_the_list_and_a_full_row_takes_its_place()
    {
        await using var server = await RunningServer.StartAsync();
        await using var waiting = OnlinePlayer.Connect(server.Address, "Waiting");
        waiting.Client.CreateRoom("Open", new RoomOptions());
        Players.RunUntil(() => waiting.Client.InRoom, waiting);
        await using var anna = new OnlineGame(server.Address, "Anna", 52);
        anna.OpenLobby();
        // The room must be seen in the list first. Otherwise the wait for an empty cache below
        // would be met before anything had happened.
        OnlineGames.RunUntil(() => anna.Lobby!.cachedRoomList.ContainsKey("Open"), 10, [anna], waiting);

        waiting.Client.SetRoomOptions(isOpen: false);

        OnlineGames.RunUntil(() => anna.Lobby!.cachedRoomList.Count == 0, 10, [anna], waiting);
        // The closed room is still counted by the service but no longer listed: one counted less
        // none listed gives one placeholder.
        OnlineGames.RunUntil(() => Rows(anna).Count == 1, 10, [anna], waiting);
        // There is one row before and after the change, so it is this flag that tells the new row
        // from the old.
        Assert.True(Rows(anna)[0].IsPlaceholder);
    }

    [Fact]
    public async Task Placeholder_keys_drawn_alike_are_drawn_again_so_each_full_room_has_its_row()
    {
        await using var server = await RunningServer.StartAsync();
        var others = await ThreeRooms(server.Address);
        // With the open room closed too, none of the three is listed, and three placeholder keys
        // are needed at once.
        others[0].Client.SetRoomOptions(isOpen: false);
        await using var anna = new OnlineGame(server.Address, "Anna", 53);
        anna.OpenLobby();
        // Put in before the frames that draw the rows. If each key takes one draw, the first row
        // gets the lowest number, the next two draws repeat it and are thrown away, and later
        // draws differ.
        anna.Runtime.Random = new SameFirst(times: 3);
        OnlineGames.RunUntil(() => anna.Client.CountOfRooms == 3 && anna.Lobby!.cachedRoomList.Count == 0 && Rows(anna).Count == 3, 10, [anna], others);

        // There are three rows on screen and three keys here. A repeated key that was accepted
        // would have left fewer entries than rows.
        Assert.Equal(3, anna.Lobby!.roomListEntries.Keys.Distinct().Count());
        // Nothing is listed, so all the entries must be placeholders, which this prefix marks.
        Assert.All(anna.Lobby.roomListEntries.Keys, k => Assert.StartsWith(LobbyMainPanel.ROOM_COMPLETED, k, StringComparison.Ordinal));
        foreach (var p in others)
            await p.DisposeAsync();
    }

    [Fact]
    public async Task The_counters_show_at_the_first_frame_and_then_every_two_seconds()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 54);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby && anna.Client.CountOfPlayers == 1, 10, anna);
        var lobby = anna.Lobby!;
        // Makes the refresh due at the next frame, so the test need not wait for the countdown.
        lobby.tempsUpdateActual = 0;
        anna.Tick();
        Assert.Equal("1", lobby.nPlayers!.Text);
        // The refresh starts the two seconds again, and the lower bound leaves room for the time
        // of the frame itself.
        Assert.InRange(lobby.tempsUpdateActual, 1.9f, 2f);

        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        // This wait may use up any part of the two seconds. The old number is therefore checked
        // only while more than 0.1 s is left, when no refresh can have come yet.
        OnlineGames.RunUntil(() => anna.Client.CountOfPlayers == 2, 10, [anna], biel);
        // Counted by the client at once, shown at the next refresh.
        if (lobby.tempsUpdateActual > 0.1f)
            Assert.Equal("1", lobby.nPlayers.Text);
        // Longer than a whole interval, so a refresh falls within it whatever was left of the
        // countdown.
        anna.Runtime.Advance(2.1);
        Assert.Equal("2", lobby.nPlayers.Text);
    }

    [Fact]
    public async Task A_player_arriving_reads_the_services_counts_at_once_and_never_a_0_that_is_not_true()
    {
        await using var server = await RunningServer.StartAsync();
        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        // Made before Anna arrives, so the true counts for her are two players and one room.
        biel.Client.CreateRoom("Counted", new RoomOptions());
        Players.RunUntil(() => biel.Client.InRoom, biel);
        await using var anna = new OnlineGame(server.Address, "Anna", 58);
        anna.OpenLobby();
        var lobby = anna.Lobby!;
        var wrong = new List<string>();
        // The condition is also the check: it compares the labels each time it is asked, collects
        // the mismatches and ends the wait once the service has counted.
        OnlineGames.RunUntil(() =>
        {
            // While the bar is hidden there is nothing a player could read, so its labels are not
            // judged.
            if (!lobby.StatisticsPanel!.ActiveInHierarchy)
                return false;
            // In every frame the bar is shown: a dash until the service has counted, then its numbers.
            var known = anna.Client.CountOfPlayers > 0;
            // Anna is herself a player, so a true count is at least 1, and 0 can only mean that no
            // count has come yet.
            var expected = known ? ("2", "1") : (LobbyMainPanel.UnknownCount, LobbyMainPanel.UnknownCount);
            var shown = (lobby.nPlayers!.Text, lobby.nRooms!.Text);
            if (shown != expected)
                wrong.Add($"{shown} where {expected} was due");
            return known;
        }, 10, [anna], biel);
        // The list is checked after the wait, so a failure shows each wrong text with the one that
        // was due.
        Assert.Empty(wrong);

        // Read at a glance: the number large, and what it counts in the bar's white, not a grey under 20 px.
        var caption = lobby.nPlayers!.Node.Parent!.Children.Single(c => c.Name == "Caption").GetComponent<Baralla.Engine.Label>()!;
        Assert.True(lobby.nPlayers.FontSize >= 28 && caption.FontSize >= 20, $"{lobby.nPlayers.FontSize} and {caption.FontSize} px");
        Assert.Equal(Baralla.Engine.Color.White, caption.Color);
    }

    [Theory]
    [InlineData(null, "Jugador")] // no name yet: the stored default
    [InlineData("", "Player")] // a stored empty name: a name to show, but the service gets the empty one
    [InlineData("Marta", "Marta")]
    public async Task The_nickname_field_shows_the_stored_name_or_a_default(string? stored, string shown)
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, stored, 55);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.IsConnectedAndReady, 10, anna);

        var field = anna.Lobby!.PlayerNameInput!.Text;
        Assert.StartsWith(shown, field, StringComparison.Ordinal);
        // A made-up name ends in a number from 1000 to 9999, as in Player4821, while a stored name
        // is shown as it is.
        if (shown != "Marta")
            Assert.Matches("^[A-Za-z]+[1-9][0-9]{3}$", field);
        // The ?? operator replaces null but not an empty string. With no stored name the service
        // gets the one in the field; with a stored empty name it gets the empty one, whatever the
        // field shows.
        Assert.Equal(stored ?? field, anna.Client.NickName);
        Assert.Equal(stored ?? field, anna.Do(GamePref.getUsername));
    }

    [Fact]
    public async Task Edited_names_are_stored_and_the_nickname_reaches_the_service()
    {
        await using var server = await RunningServer.StartAsync();
        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        biel.Client.CreateRoom("Names", new RoomOptions());
        Players.RunUntil(() => biel.Client.InRoom, biel);
        await using var anna = new OnlineGame(server.Address, "Anna", 56);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, [anna], biel);

        anna.Do(() =>
        {
            // Setting Text raises the field's change event, unlike SetTextWithoutNotify, so both
            // names are stored by the edit alone.
            anna.Lobby!.PlayerNameInput!.Text = "Anneta";
            anna.Lobby.RoomNameInputField!.Text = "";
        });
        Assert.Equal(("Anneta", "Anneta", ""), (anna.Client.NickName, anna.Preferences.GetString(GamePref.USERNAME), anna.Preferences.GetString(GamePref.ROOM_NAME)));

        // An empty room name makes a name for the new room, which is kept.
        anna.Do(() => anna.Lobby!.OnPlayButtonClicked(false));
        OnlineGames.RunUntil(() => anna.Client.InRoom, 10, [anna], biel);
        // The made name runs from Room1000 to Room9999.
        Assert.Matches("^Room[1-9][0-9]{3}$", anna.Client.CurrentRoom!.Name);
        Assert.Equal(anna.Client.CurrentRoom.Name, anna.Preferences.GetString(GamePref.ROOM_NAME));
        // The expected value is read from the server's own defaults, so changing that default does
        // not break the test.
        Assert.Equal(new Baralla.Server.Match.MatchOptions().DefaultPlayerTtlMs, anna.Client.CurrentRoom.PlayerTtl);
        Assert.Equal(anna.Lobby!.WaitingPlayersPanel, anna.Lobby.ActivePanel);
        Assert.Equal(("Anneta", anna.Client.CurrentRoom.Name), (anna.Lobby.textNamePlayer!.Text, anna.Lobby.textSalaName!.Text));
        Assert.Equal(GamePref.PLAY_MULTIPLAYER, anna.Preferences.GetInt(GamePref.GAME_MODE));
        // Either player may start. The test does not fix which, so both values are accepted.
        Assert.InRange(anna.Preferences.GetInt(GamePref.JUGADOR_COMENCA), 1, 2);

        // Cancelling leaves the room and shows the lobby again.
        anna.Do(anna.Lobby.OnCancelWaiting);
        // Leaving the room and entering the lobby again are separate steps on the service, so both
        // are awaited.
        OnlineGames.RunUntil(() => !anna.Client.InRoom && anna.Client.InLobby, 10, [anna], biel);
        Assert.Equal(anna.Lobby.LobbyPanel, anna.Lobby.ActivePanel);
    }

    [Fact]
    public async Task A_failed_join_and_a_failed_creation_are_told_and_the_lobby_shows_again()
    {
        await using var server = await RunningServer.StartAsync();
        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        biel.Client.CreateRoom("Taken", new RoomOptions());
        Players.RunUntil(() => biel.Client.InRoom, biel);
        await using var anna = new OnlineGame(server.Address, "Anna", 57);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, [anna], biel);
        var lobby = anna.Lobby!;

        // Nobody has made a room of this name. The overload with a string joins the named room;
        // with a bool, false creates one from the name field and true asks for a random one.
        anna.Do(() => lobby.OnPlayButtonClicked("Gone"));
        // The waiting panel shows at once, before the service has answered.
        Assert.Equal(lobby.WaitingPlayersPanel, lobby.ActivePanel);
        OnlineGames.RunUntil(() => lobby.TextRoomFailed!.Node.ActiveSelf, 10, [anna], biel);
        // The text holds XXX where the room's name goes, and the screen puts the name there in
        // quotes.
        Assert.Equal(anna.Do(() => Idioma.getText("room_join_failed")).Replace("XXX", "'Gone'", StringComparison.Ordinal), lobby.TextRoomFailed!.Text);
        Assert.Equal(lobby.LobbyPanel, lobby.ActivePanel);

        anna.Do(() =>
        {
            lobby.RoomNameInputField!.Text = "Taken";
            lobby.OnPlayButtonClicked(false);
        });
        // The label may still be showing the first failure, so the wait looks for the new name and
        // not just for an active label.
        OnlineGames.RunUntil(() => lobby.TextRoomFailed!.Text.Contains("'Taken'", StringComparison.Ordinal), 10, [anna], biel);
        Assert.Equal(anna.Do(() => Idioma.getText("room_create_failed")).Replace("XXX", "'Taken'", StringComparison.Ordinal), lobby.TextRoomFailed!.Text);
        Assert.Equal(lobby.LobbyPanel, lobby.ActivePanel);
        Assert.False(anna.Client.InRoom);
    }

    [Fact]
    public async Task A_wait_cancelled_as_the_other_player_comes_in_leaves_the_room_to_the_other_and_opens_no_table()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 63);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, anna);
        anna.Do(() =>
        {
            anna.Lobby!.RoomNameInputField!.Text = "Crossed";
            anna.Lobby.OnPlayButtonClicked(false);
        });
        OnlineGames.RunUntil(() => anna.Client.InRoom, 10, anna);

        // Biel comes in while Anna's game runs no frame, so that the news of him waits behind her cancel.
        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        biel.Client.JoinRoom("Crossed");
        // Only Biel is run here. Anna's frames stand still, and she has not yet learned that her
        // room is full.
        Players.RunUntil(() => biel.Client.CurrentRoom is { PlayerCount: 2 }, biel);
        anna.Do(anna.Lobby!.OnCancelWaiting);

        OnlineGames.RunUntil(() => !anna.Client.InRoom && biel.Client.CurrentRoom is { PlayerCount: 1 }, 10, [anna], biel);
        // One more second of frames gives the late news of Biel its chance to open a table by
        // mistake.
        OnlineGames.RunFor(1, anna);
        Assert.Equal(SceneManagerMirot.GameSceneMultiplayerLobby, anna.Screen);
        Assert.Equal(anna.Lobby!.LobbyPanel, anna.Lobby.ActivePanel);
        // The room was not closed for a match that never began: the next player may still come in.
        Players.RunUntil(() => biel.Client.IsMasterClient, biel);
        Assert.True(biel.Client.CurrentRoom!.IsOpen);
        Assert.True(biel.Client.CurrentRoom.IsVisible);
    }

    [Fact]
    public async Task A_random_room_with_no_free_seat_makes_a_room_to_wait_in()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 58);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, anna);

        // The server has no rooms at all, so the random join must fail and the screen has to make
        // a room itself.
        anna.Do(() => anna.Lobby!.OnPlayButtonClicked(true));
        OnlineGames.RunUntil(() => anna.Client.InRoom, 10, anna);

        var room = anna.Client.CurrentRoom!;
        Assert.Matches("^Room[1-9][0-9]{3}$", room.Name);
        // The room made this way gets the same two seats and the same time to live as one made by
        // name.
        Assert.Equal((2, new Baralla.Server.Match.MatchOptions().DefaultPlayerTtlMs), (room.MaxPlayers, room.PlayerTtl));
        Assert.Equal(room.Name, anna.Lobby!.textSalaName!.Text);
        // That name is not kept as the player's room name.
        Assert.NotEqual(room.Name, anna.Preferences.GetString(GamePref.ROOM_NAME));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_shows_why_and_the_retry_control_connects_again()
    {
        // Nothing listens on this port yet, so the first connection fails. The server started
        // further down takes the same port, and the retry can then reach it at the unchanged
        // address.
        var port = ClientTests.FreePort();
        await using var anna = new OnlineGame(new Uri($"http://127.0.0.1:{port}/"), "Anna", 59);
        anna.OpenLobby();
        Assert.Equal(anna.Lobby!.WaitingServerPanel, anna.Lobby.ActivePanel);
        OnlineGames.RunUntil(() => anna.Lobby!.retryButton!.ActiveSelf, 20, anna);
        Assert.False(anna.Lobby!.LoadImage!.ActiveSelf);
        Assert.Equal(anna.Do(() => Idioma.getText("error_connection")), anna.Lobby.errorConectionText!.Text);

        await using var server = await RunningServer.StartAsync("--urls", $"http://127.0.0.1:{port}");
        anna.Do(anna.Lobby.OnRetry);
        OnlineGames.RunUntil(() => anna.Client.InLobby && anna.Lobby?.ActivePanel == anna.Lobby?.LobbyPanel, 20, anna);
        // Success also has to clear the failure display, not just change the panel.
        Assert.False(anna.Lobby!.retryButton!.ActiveSelf);
    }

    [Fact]
    public async Task A_full_service_is_told_as_full()
    {
        await using var server = await RunningServer.StartAsync("--Match:MaxUsers", "1");
        // Biel takes the one place there is, so Anna is refused for lack of room and not for lack
        // of an answer.
        await using var biel = OnlinePlayer.Connect(server.Address, "Biel");
        await using var anna = new OnlineGame(server.Address, "Anna", 60);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Lobby!.retryButton!.ActiveSelf, 20, [anna], biel);
        // This text differs from the general connection error, so the player learns the reason.
        Assert.Equal(anna.Do(() => Idioma.getText("error_connection_maxusers")), anna.Lobby!.errorConectionText!.Text);
    }

    [Fact]
    public async Task Minimising_the_window_lets_the_service_go_and_shows_the_main_screen()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 61);
        var display = (HeadlessDisplay)anna.Runtime.Platform.Display;
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, anna);
        Assert.Equal(-1, display.SleepTimeout);

        // The pause is only reported here, and the game acts on it in the frame run next.
        anna.Runtime.ReportPaused(true);
        anna.Tick();

        Assert.Equal(SceneManagerMirot.MainScene, anna.Screen);
        // The screen changes within that single frame, but letting the connection go takes further
        // frames.
        OnlineGames.RunUntil(() => !anna.Client.IsConnectedAndReady, 10, anna);
        Assert.Equal(1, display.SleepTimeout);
    }

    [Fact]
    public async Task The_back_key_while_waiting_leaves_the_room_for_the_main_screen()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 62);
        anna.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby, 10, anna);
        anna.Do(() => anna.Lobby!.OnPlayButtonClicked(true));
        OnlineGames.RunUntil(() => anna.Client.InRoom, 10, anna);

        // The key has to be down while a frame runs, so it is released after the Tick.
        anna.Runtime.Keyboard.ReportKeyDown(Key.Escape);
        anna.Tick();
        anna.Runtime.Keyboard.ReportKeyUp(Key.Escape);

        OnlineGames.RunUntil(() => !anna.Client.InRoom, 10, anna);
        // Unlike cancelling the wait, which shows the lobby panel again, the back key goes on to
        // the main screen.
        Assert.Equal(SceneManagerMirot.MainScene, anna.Screen);
    }

    /// <summary>A generator whose first draws in a range are all its lowest value.</summary>
    private sealed class SameFirst(int times) : Random(1)
    {
        /// <summary>
        /// Counts down with each ranged draw. With 3, the first three calls find 3, 2 and 1 and
        /// return the lowest value; the fourth finds 0 and draws normally. The fixed seed makes
        /// those later draws the same in each run.
        /// </summary>
        private int _left = times;

        public override int Next(int minValue, int maxValue) => _left-- > 0 ? minValue : base.Next(minValue, maxValue);
    }
}
