/*
 * Starts the game several times over one preference store, each time with a new scripted client,
 * to follow two flags from one start to the next. A start that tries to sign in stores 1 under
 * Automatic, and only a success turns it to 0, the value that lets a later start try again.
 * FirstTime becomes 1 at the first start; until then a start tries whatever Automatic holds.
 * SignInWaiting shows that an attempt is open, and Answer ends it.
 */
using Baralla.Engine;
using Baralla.GameServices;
using Baralla.Settings;

namespace Baralla.Game.Tests.Progress;

public sealed class AutomaticSignInTests
{
    /// <summary>
    /// The tests read and write the store directly, so both keys must match the game's spelling
    /// letter for letter.
    /// </summary>
    private const string Automatic = "automaticSignIN";
    private const string FirstTime = "isFirtstTimeAutomatic";

    [Fact]
    public void First_start_signs_in_on_its_own_and_a_success_keeps_it_automatic()
    {
        var store = new MemoryPreferences();
        var client = new ScriptedServicesClient();
        var game = ServicesGame.Start(store, client);

        Assert.True(client.SignInWaiting);
        // Both flags are stored before an answer arrives, so closing the game while it waits
        // leaves the same trace as a failure.
        Assert.Equal(1, store.GetInt(FirstTime));
        Assert.Equal(1, store.GetInt(Automatic));
        // No answer yet: the screen keeps its signed-out look.
        Assert.True(game.SignInButton.ActiveSelf);
        Assert.False(game.SignedInPanel.ActiveSelf);

        client.Answer(true);

        Assert.Equal(0, store.GetInt(Automatic));
        Assert.True(game.SignedInPanel.ActiveSelf);
        Assert.False(game.SignInButton.ActiveSelf);

        var second = new ScriptedServicesClient();
        ServicesGame.Start(store, second);
        Assert.True(second.SignInWaiting);
    }

    [Theory]
    [InlineData(false)] // the player cancelled, or the service said no
    [InlineData(true)] // the game was closed before any answer came
    public void After_a_sign_in_that_did_not_succeed_only_the_button_signs_in_again(bool closedBeforeTheAnswer)
    {
        var store = new MemoryPreferences();
        var first = new ScriptedServicesClient();
        var game = ServicesGame.Start(store, first);
        if (!closedBeforeTheAnswer)
        {
            first.Answer(false);
            Assert.True(game.SignInButton.ActiveSelf);
            Assert.False(game.SignedInPanel.ActiveSelf);
        }

        var second = new ScriptedServicesClient();
        game = ServicesGame.Start(store, second);
        Assert.False(second.SignInWaiting);
        Assert.Equal(1, store.GetInt(Automatic));

        // The button works whatever the flag says, and its success stores 0, so the third start
        // signs in by itself again.
        game.Click("buttonSignIn");
        Assert.True(second.SignInWaiting);
        second.Answer(true);
        Assert.Equal(0, store.GetInt(Automatic));
        Assert.True(game.SignedInPanel.ActiveSelf);

        var third = new ScriptedServicesClient();
        ServicesGame.Start(store, third);
        Assert.True(third.SignInWaiting);
    }

    [Theory]
    [InlineData(null, null, true)] // nothing stored: the very first start
    [InlineData(1, 0, true)] // the last sign-in succeeded
    [InlineData(1, 1, false)] // the last automatic attempt did not succeed
    [InlineData(1, 2, false)] // only 0 allows it
    [InlineData(0, 1, true)] // a first start tries whatever the other flag says
    public void The_stored_flags_decide_whether_a_start_signs_in(int? firstTime, int? automatic, bool tries)
    {
        var store = new MemoryPreferences();
        // A null writes nothing, which keeps a missing key distinct from a stored 0.
        if (firstTime is { } f)
            store.SetInt(FirstTime, f);
        if (automatic is { } a)
            store.SetInt(Automatic, a);
        var client = new ScriptedServicesClient();

        ServicesGame.Start(store, client);

        Assert.Equal(tries, client.SignInWaiting);
        Assert.Equal(1, store.GetInt(FirstTime));
        // An attempt leaves 1 while it waits; a start that does not try leaves the number as it
        // was, so the 2 stays 2.
        Assert.Equal(tries ? 1 : automatic, (int?)store.GetInt(Automatic));
    }

    [Fact]
    public void A_failed_sign_in_says_so_until_the_next_attempt()
    {
        var store = new MemoryPreferences();
        var client = new ScriptedServicesClient();
        var game = ServicesGame.Start(store, client);
        Assert.False(game.FailedNote.ActiveSelf);

        client.Answer(false);
        Assert.True(game.FailedNote.ActiveSelf);

        game.Click("buttonSignIn");
        // The note goes at the click, before the new attempt has its answer.
        Assert.False(game.FailedNote.ActiveSelf);
        client.Answer(true);
        Assert.False(game.FailedNote.ActiveSelf);
    }

    [Fact]
    public void With_the_local_profile_the_first_start_ends_signed_in_under_the_players_name()
    {
        var store = new MemoryPreferences();
        store.SetString(GamePref.USERNAME, "Marta");

        // Without a scripted client the local profile answers by itself, so the sign-in is
        // complete when Start returns.
        var game = ServicesGame.Start(store);

        Assert.True(PlayGames.IsSignedIn());
        Assert.True(game.SignedInPanel.ActiveSelf);
        Assert.False(game.SignInButton.ActiveSelf);
        Assert.Equal("Marta", game.Find("PlayerName").GetComponent<Label>()!.Text);
        Assert.Equal("Marta", LocalProfile.PlayerName());
        Assert.Equal(0, store.GetInt(Automatic));
    }
}
