/*
 * Tests private rooms, joining by code and table reactions against a real server that each test
 * starts for itself. The first class works with bare clients and reads their recorded events and
 * failure callbacks, while the second drives two whole headless games through the lobby's own
 * handlers. A step sends a request, then RunUntil runs the given players until the awaited answer
 * shows, so the players whose news matters must be among its arguments. The limits on guesses and
 * reactions are set as server arguments, and the expected counts follow from them.
 */
using Baralla.Online;
using Baralla.Online.Wire;
using Baralla.Server.Match;

namespace Baralla.Server.Tests.Online;

/// <summary>Rooms for a friend by code, and the quick reactions of the table, on the real server.</summary>
public class FriendRoomTests
{
    [Fact]
    public async Task A_private_room_is_found_only_by_its_code_never_listed_nor_joined_at_random_or_by_name()
    {
        await using var server = await RunningServer.StartAsync();
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        // Biel has to be in the lobby before the room exists. Otherwise its absence from his rows
        // would prove nothing.
        b.Client.JoinLobby();
        Players.RunUntil(() => b.Client.InLobby, a, b);

        a.Client.CreatePrivateRoom(new RoomOptions { MaxPlayers = 2 });
        Players.RunUntil(() => a.Client.InRoom, a, b);
        var room = a.Client.CurrentRoom!;
        Assert.True(room.IsPrivate);
        Assert.Equal(MatchRooms.CodeLength, room.Code.Length);
        Assert.All(room.Code, c => Assert.Contains(c, MatchRooms.CodeAlphabet));
        // The check against the alphabet would still pass if the alphabet itself held characters
        // that look alike, so those five are ruled out by name.
        Assert.DoesNotContain(room.Code, c => "0O1IL".Contains(c));

        // The private room is the one room on this server and has a free seat, so a failure here
        // means it was passed over, not that it was full.
        b.Client.JoinRandomRoom();
        Players.RunUntil(() => b.Events.Contains("random failed " + MatchCodes.NoRoomAvailable), a, b);
        // The name is exact, so the refusal comes from the room being private and not from a
        // misspelling.
        b.Client.JoinRoom(room.Name);
        Players.RunUntil(() => b.Events.Contains("join failed " + MatchCodes.RoomNotFound), a, b);
        Assert.DoesNotContain(b.Rows, r => r.Name == room.Name);

        // As a friend would type it: in small letters, with a dash in the middle.
        var typed = room.Code[..3].ToLowerInvariant() + "-" + room.Code[3..].ToLowerInvariant();
        b.Client.JoinRoomByCode(typed);
        Players.RunUntil(() => b.Client.InRoom && a.Events.Contains("entered Biel"), a, b);
        Assert.Equal(room.Code, b.Client.CurrentRoom!.Code);
        Assert.DoesNotContain(b.Rows, r => r.Name == room.Name && r.IsVisible);
    }

    [Fact]
    public async Task Wrong_codes_are_refused_and_guessing_is_bounded_per_connection_and_per_address()
    {
        // RoomChangesBurst is raised well above the nine code attempts made below, so that the
        // limits on wrong codes are the ones that answer.
        await using var server = await RunningServer.StartAsync(
            "--Match:WrongCodeBurstPerConnection", "3", "--Match:WrongCodeBurstPerAddress", "5", "--Match:RoomChangesBurst", "50");
        await using var host = OnlinePlayer.Connect(server.Address, "Host");
        host.Client.CreatePrivateRoom(new RoomOptions { MaxPlayers = 2 });
        Players.RunUntil(() => host.Client.InRoom, host);
        var code = host.Client.CurrentRoom!.Code;
        // Has the shape of a code but differs from the real one in its first letter, so it cannot
        // be right by chance.
        var wrong = code[0] == 'A' ? "BBBBBB" : "AAAAAA";

        await using var guesser = OnlinePlayer.Connect(server.Address, "Guess");
        var failures = new List<int>();
        guesser.Client.JoinRoomFailed += f => failures.Add(f.Code);
        foreach (var attempt in new[] { wrong, "short", wrong, wrong, wrong })
        {
            // Each attempt waits for its own refusal, so the list keeps the answers in the order
            // of the attempts.
            var before = failures.Count;
            guesser.Client.JoinRoomByCode(attempt);
            Players.RunUntil(() => failures.Count > before, host, guesser);
        }
        // Three wrong ones (a code that cannot be one counts too), then even the right code is not heard.
        Assert.Equal([MatchCodes.WrongCode, MatchCodes.WrongCode, MatchCodes.WrongCode, MatchCodes.TooManyCodes, MatchCodes.TooManyCodes], failures);
        guesser.Client.JoinRoomByCode(code);
        // Five refusals came from the loop, and the sixth is the answer to the right code.
        Players.RunUntil(() => failures.Count == 6, host, guesser);
        Assert.False(guesser.Client.InRoom);

        // A new connection from the same address has its own three, but the address only five in all.
        await using var second = OnlinePlayer.Connect(server.Address, "Guess2");
        var secondFailures = new List<int>();
        second.Client.JoinRoomFailed += f => secondFailures.Add(f.Code);
        for (var i = 0; i < 3; i++)
        {
            second.Client.JoinRoomByCode(wrong);
            Players.RunUntil(() => secondFailures.Count == i + 1, host, second);
        }
        // The first connection used three of the address's five, since its refused attempts cost
        // nothing more. Two are left, so the third guess is refused although this connection has
        // used just two of its own three.
        Assert.Equal([MatchCodes.WrongCode, MatchCodes.WrongCode, MatchCodes.TooManyCodes], secondFailures);
    }

    [Fact]
    public async Task A_reaction_reaches_only_the_other_player_and_a_flood_is_dropped_not_relayed()
    {
        // At 0.1 a second one more reaction is earned in ten seconds, so the burst of three is not
        // refilled while the test runs.
        await using var server = await RunningServer.StartAsync("--Match:ReactionBurst", "3", "--Match:ReactionsPerSecond", "0.1");
        await using var a = OnlinePlayer.Connect(server.Address, "Anna");
        await using var b = OnlinePlayer.Connect(server.Address, "Biel");
        Players.SeatAll("cheers", new RoomOptions(), a, b);
        var atA = new List<(string, int)>();
        var atB = new List<(string, int)>();
        a.Client.ReactionArrived += (p, r) => atA.Add((p.NickName, r));
        b.Client.ReactionArrived += (p, r) => atB.Add((p.NickName, r));

        a.Client.React(2);
        Players.RunUntil(() => atB.Count == 1, a, b);
        Assert.Equal(("Anna", 2), atB[0]);

        // The remainder keeps each value a valid reaction, so the rate is the one reason left for
        // dropping any.
        for (var i = 0; i < 20; i++)
            a.Client.React(i % Reactions.Count);
        // Biel's own allowance is untouched by Anna's flood. The single entry at Anna's side also
        // shows that her own reactions do not come back to her.
        b.Client.React(Reactions.Count - 1);
        Players.RunUntil(() => atA.Count == 1, a, b);
        // Half a second more lets a reaction relayed by mistake arrive before the count.
        Players.RunFor(0.5, a, b);
        // The burst was three: one spent above, two more relayed, the other eighteen dropped.
        Assert.Equal(3, atB.Count);
        Assert.Equal([("Biel", Reactions.Count - 1)], atA);
        // The flood costs Anna neither her connection nor her seat.
        Assert.True(a.Client.IsConnectedAndReady);
        Assert.Equal(2, b.Client.CurrentRoom!.PlayerCount);
    }
}

/// <summary>"Play with a friend" and "Join with a code" in the real lobby screens of two games.</summary>
public class FriendLobbyTests
{
    [Fact]
    public async Task A_friend_joins_by_the_code_the_lobby_shows_and_copies_and_a_wrong_code_is_said_so()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 61);
        await using var biel = new OnlineGame(server.Address, "Biel", 62);
        anna.OpenLobby();
        biel.OpenLobby();
        OnlineGames.RunUntil(() => anna.Client.InLobby && biel.Client.InLobby, 10, anna, biel);

        anna.Do(() => anna.Lobby!.OnPlayWithFriend());
        // The room and the label that shows its code may come in different frames, so both are
        // awaited before the code is read.
        OnlineGames.RunUntil(() => anna.Client.CurrentRoom is { IsPrivate: true } && anna.Lobby!.TextCode!.Node.ActiveSelf, 10, anna, biel);
        var code = anna.Client.CurrentRoom!.Code;
        Assert.Equal(code[..3] + "-" + code[3..], anna.Lobby!.TextCode!.Text);
        Assert.DoesNotContain(biel.Lobby!.cachedRoomList.Keys, k => k == anna.Client.CurrentRoom.Name);
        // Ctrl+C on the waiting panel copies the code.
        anna.Runtime.Keyboard.ReportKeyDown(Baralla.Engine.Key.Control);
        anna.Press(Baralla.Engine.Key.C);
        anna.Runtime.Keyboard.ReportKeyUp(Baralla.Engine.Key.Control);
        // The label carries a dash for reading, but the clipboard gets the bare code.
        Assert.Equal(code, anna.Runtime.Platform.Clipboard.GetText());

        var wrong = code[0] == 'A' ? "BBB-BBB" : "AAA-AAA";
        // The field is filled without raising its change event, so the join handler has to read
        // the text itself.
        biel.Do(() => biel.Lobby!.CodeInputField!.SetTextWithoutNotify(wrong));
        biel.Do(() => biel.Lobby!.OnJoinWithCode());
        OnlineGames.RunUntil(() => biel.Lobby!.TextRoomFailed!.Node.ActiveSelf, 10, anna, biel);
        Assert.Equal(biel.Do(() => Baralla.I18n.Idioma.getText("code_wrong")), biel.Lobby!.TextRoomFailed!.Text);
        // The refusal leads back to the lobby panel, from which the next attempt is made.
        Assert.Equal(biel.Lobby.LobbyPanel, biel.Lobby.ActivePanel);

        biel.Do(() => biel.Lobby!.CodeInputField!.SetTextWithoutNotify(shown(code).ToLowerInvariant()));
        biel.Do(() => biel.Lobby!.OnJoinWithCode());
        OnlineGames.RunUntil(() => anna.Table != null && biel.Table != null, 15, anna, biel);
        Assert.Equal("Anna", biel.Do(Baralla.Settings.GamePref.getUserVsName));
        // The table names the room by its code, as the lobby showed it.
        OnlineGames.RunUntil(() => anna.Table!.CurrentPhase != GameMultiplayer.Phase.Opening && biel.Table!.CurrentPhase != GameMultiplayer.Phase.Opening, 15, anna, biel);
        Assert.Equal(shown(code), anna.Table!.textSalaName!.Text);
        Assert.Equal(shown(code), biel.Table!.textSalaName!.Text);
    }

    /// <summary>
    /// Gives the form the screens show: ABCDEF becomes ABC-DEF. The client's own Code has no dash.
    /// </summary>
    private static string shown(string code) => code[..3] + "-" + code[3..];
}
