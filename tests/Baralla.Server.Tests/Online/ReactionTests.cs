using Baralla.Engine;
using Baralla.I18n;
using Baralla.Online;
using Baralla.Settings;

namespace Baralla.Server.Tests.Online;

/// <summary>Quick reactions at the online table, through the real service: sent by key and from the panel,
/// shown beside the sender's name on the other table and read aloud there, hidden when that player mutes them.</summary>
public class ReactionTests
{
    [Fact]
    public async Task A_reaction_by_key_or_from_the_panel_shows_beside_the_sender_and_is_spoken_until_the_other_mutes_them()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 61);
        var voice = new SpokenWords();
        await using var biel = new OnlineGame(server.Address, "Biel", 62, platform: new PlatformServices { Speech = voice });
        biel.Preferences.SetInt(TextToSpeechMirot.SO, 1);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table != null && biel.Table != null, 20, anna, biel);
        var sent = Reactions(anna);
        var got = Reactions(biel);

        // F2 is the first reaction: both bubbles say it, the other side hears who said it.
        anna.Press(Key.F2);
        var goodGame = anna.Do(() => TableReactions.Text(0));
        Assert.True(sent.OwnBubble!.ActiveSelf);
        Assert.Equal(goodGame, sent.OwnText!.Text);
        OnlineGames.RunUntil(() => got.Shown == 1, 10, anna, biel);
        Assert.True(got.OpponentBubble!.ActiveSelf);
        Assert.Equal(goodGame, got.OpponentText!.Text);
        Assert.Contains("Anna: " + goodGame, voice.Said);
        Assert.False(sent.OpponentBubble!.ActiveSelf);
        // A few seconds later the bubble is gone.
        OnlineGames.RunFor(TableReactions.BubbleSeconds + 0.5, anna, biel);
        Assert.False(got.OpponentBubble.ActiveSelf);
        Assert.False(sent.OwnBubble.ActiveSelf);

        // With the mouse: the reactions button opens the panel, a face is sent, and spoken as what it shows.
        anna.Do(() => Button(anna, "ButtonReactions").Click());
        Assert.True(sent.Panel!.ActiveSelf);
        anna.Do(() => Button(anna, "Reaction6").Click());
        Assert.False(sent.Panel.ActiveSelf);
        OnlineGames.RunUntil(() => got.Shown == 2, 10, anna, biel);
        Assert.Contains(biel.Do(() => "Anna: " + Idioma.getText("reaction_6_said")), voice.Said);

        // Biel hides Anna's reactions from the panel's switch: the next one neither shows nor speaks, and the
        // choice is kept for the next table.
        biel.Do(() => Button(biel, "ButtonReactions").Click());
        biel.Do(() => biel.Runtime.Scene.Find("MuteReactions")!.GetComponent<Toggle>()!.Click());
        Assert.Equal(1, biel.Preferences.GetInt(PlayOptions.MUTE_REACTIONS, 0));
        var spoken = voice.Said.Count;
        OnlineGames.RunFor(TableReactions.SendGapSeconds, anna, biel);
        anna.Press(Key.F3);
        Assert.True(sent.OwnBubble.ActiveSelf);
        OnlineGames.RunFor(2, anna, biel);
        Assert.Equal(2, got.Shown);
        Assert.False(got.OpponentBubble.ActiveSelf);
        Assert.Equal(spoken, voice.Said.Count);

        // F10 shows them again, and says so.
        biel.Press(Key.F10);
        Assert.Equal(0, biel.Preferences.GetInt(PlayOptions.MUTE_REACTIONS, 1));
        Assert.Contains(biel.Do(() => Idioma.getText("reactions_visible")), voice.Said);
        OnlineGames.RunFor(TableReactions.SendGapSeconds, anna, biel);
        anna.Press(Key.F4);
        OnlineGames.RunUntil(() => got.Shown == 3, 10, anna, biel);
    }

    [Fact]
    public async Task Reactions_pressed_faster_than_the_service_relays_them_are_not_shown_as_sent()
    {
        await using var server = await RunningServer.StartAsync();
        await using var anna = new OnlineGame(server.Address, "Anna", 63);
        await using var biel = new OnlineGame(server.Address, "Biel", 64);
        OnlineGames.Meet(anna, biel);
        OnlineGames.RunUntil(() => anna.Table != null && biel.Table != null, 20, anna, biel);
        var sent = Reactions(anna);
        var got = Reactions(biel);

        anna.Press(Key.F2);
        anna.Press(Key.F5);
        anna.Press(Key.F6);
        // Only the first went: the own bubble still shows it, and the other side got one.
        Assert.Equal(anna.Do(() => TableReactions.Text(0)), sent.OwnText!.Text);
        OnlineGames.RunFor(1.5, anna, biel);
        Assert.Equal(1, got.Shown);
    }

    private static TableReactions Reactions(OnlineGame game) => game.Runtime.Scene.FindObjectOfType<TableReactions>()!;

    private static Button Button(OnlineGame game, string name) => game.Runtime.Scene.Find(name, includeInactive: true)!.GetComponent<Button>()!;
}
