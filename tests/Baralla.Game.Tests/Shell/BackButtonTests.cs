/*
 * Checks what the BackButton component does on Escape or on a click of its on-screen button: open
 * another screen, leave an online room first, or quit the game. The constructor registers small
 * screens with differently set up back buttons and points the static room hooks of
 * SceneManagerMirot at this instance's fields. A test sets the game mode and room state, opens a
 * screen, presses the key and reads the current screen, the number of rooms left and the quit
 * request.
 */
using Baralla.Device;
using Baralla.Engine;
using Baralla.Navigation;
using Baralla.Settings;

namespace Baralla.Game.Tests.Shell;

public class BackButtonTests : IDisposable
{
    private readonly TestGame _game = new();
    private int _roomsLeft;
    private bool _inRoom;

    public BackButtonTests()
    {
        _game.AddScreen("MainScene");
        // No target is set here, so this screen shows the default one, which the tests expect to
        // be MainScene.
        _game.AddScreen("Lobby", root => root.AddComponent<BackButton>());
        _game.AddScreen("Quitting", root => root.AddComponent<BackButton>().isQuitOnBack = true);
        _game.AddScreen("WithButton", root =>
        {
            var button = root.Add(new Node("ButtonBack")).AddComponent<Button>();
            var back = root.AddComponent<BackButton>();
            back.scene = "Lobby";
            back.ButtonBack = button;
        });
        // These hooks are static and outlive a test. Setting them in the constructor ties them to
        // the current instance, even after a test that has set them to null. The lambda reads
        // _inRoom at each call, so a test may change the field later.
        SceneManagerMirot.IsInRoom = () => _inRoom;
        SceneManagerMirot.LeaveRoom = () => _roomsLeft++;
    }

    public void Dispose() => _game.Dispose();

    private string Current => SceneManagerMirot.loadedLevelName();

    /// <summary>
    /// Leaving a room takes both mode 2 and being in a room. Each row lacks at least one of the
    /// two, so the count must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void Back_opens_its_screen_without_the_multiplayer_service_unless_online_in_a_room(int mode, bool inRoom)
    {
        GamePref.saveGameMode(mode);
        _inRoom = inRoom;
        _game.Open("Lobby");

        _game.Press(Key.Escape);

        Assert.Equal("MainScene", Current);
        Assert.Equal(0, _roomsLeft);
    }

    [Fact]
    public void Back_online_in_a_room_leaves_the_room_then_opens_its_screen()
    {
        GamePref.saveGameMode(2);
        _inRoom = true;
        _game.Open("Lobby");

        _game.Press(Key.Escape);

        Assert.Equal(1, _roomsLeft);
        Assert.Equal("MainScene", Current);
    }

    [Fact]
    public void Without_an_online_client_back_in_mode_2_just_opens_its_screen()
    {
        // With both hooks null, mode 2 must fall through to the plain screen change and not call
        // them.
        SceneManagerMirot.IsInRoom = null;
        SceneManagerMirot.LeaveRoom = null;
        GamePref.saveGameMode(2);
        _game.Open("Lobby");

        _game.Press(Key.Escape);

        Assert.Equal("MainScene", Current);
    }

    [Fact]
    public void A_game_mode_without_a_screen_leaves_the_screen_and_back_still_works()
    {
        _game.Open("Lobby");
        // Mode 3 has no screen to go to, so the request must leave Lobby in place and must not
        // block the Escape that follows.
        SceneManagerMirot.goToScene(3);
        _game.Runtime.Tick(0.02f);
        Assert.Equal("Lobby", Current);

        _game.Press(Key.Escape);

        Assert.Equal("MainScene", Current);
        Assert.Equal(0, _roomsLeft);
    }

    /// <summary>
    /// Quitting takes precedence over the room: mode 2 and being in a room would otherwise lead to
    /// LeaveRoom.
    /// </summary>
    [Fact]
    public void Back_where_it_quits_ends_the_game_even_online_in_a_room_without_leaving_it()
    {
        GamePref.saveGameMode(2);
        _inRoom = true;
        _game.Open("Quitting");

        _game.Press(Key.Escape);

        Assert.True(_game.Display.QuitRequested);
        Assert.Equal(0, _roomsLeft);
        Assert.Equal("Quitting", Current);
    }

    [Fact]
    public void Inside_a_development_tool_quitting_does_nothing()
    {
        _game.Platform.IsEditor = true;
        _game.Open("Quitting");

        _game.Press(Key.Escape);

        Assert.False(_game.Display.QuitRequested);
    }

    [Fact]
    public void Escape_belongs_to_a_text_field_that_has_the_keyboard()
    {
        _game.Open("Quitting");
        // Any non-null object counts as the focused field. Setting it back to null must give
        // Escape to the back button again.
        _game.Runtime.Keyboard.TextFocus = new object();

        _game.Press(Key.Escape);
        Assert.False(_game.Display.QuitRequested);

        _game.Runtime.Keyboard.TextFocus = null;
        _game.Press(Key.Escape);
        Assert.True(_game.Display.QuitRequested);
    }

    [Fact]
    public void The_on_screen_back_button_does_what_the_key_does()
    {
        _game.Open("WithButton");

        _game.Scene.Find("ButtonBack")!.GetComponent<Button>()!.Click();
        _game.Runtime.Tick(0.02f);

        Assert.Equal("Lobby", Current);
    }

    [Fact]
    public void Other_keys_do_nothing()
    {
        _game.Open("Lobby");
        _game.Press(Key.Backspace);
        Assert.Equal("Lobby", Current);
    }
}
