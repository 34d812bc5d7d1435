/*
 * Passes refusals to ServiceStoreNotice.Show and reads which toasts the running game then has. The
 * constructor opens a plain Lobby screen for the toast to appear over, and xUnit builds the class
 * anew for each test, so no toast carries over from one to the next.
 */
using Baralla.Device;
using Baralla.Online;
using Baralla.Online.Wire;

namespace Baralla.Game.Tests.Online;

/// <summary>The toast a player sees, on any screen, while the service is without the store its servers share.</summary>
public sealed class ServiceStoreNoticeTests : IDisposable
{
    private readonly TestGame _game = new();

    public ServiceStoreNoticeTests()
    {
        _game.AddScreen("Lobby");
        _game.Open("Lobby");
    }

    public void Dispose() => _game.Dispose();

    private static Refusal Refused(int code) => new() { What = "service", Reason = "from the server", Code = code };

    [Fact]
    public void The_store_lost_stays_on_screen_once_until_it_is_back_then_back_shows_briefly()
    {
        ServiceStoreNotice.Show(Refused(MatchCodes.StoreLost));
        Assert.Equal(ServiceStoreNotice.LostTag, _game.ToastText);
        // After 20 seconds the toast is still expected, so the lost notice must not time out as
        // the back notice does.
        _game.Runtime.Advance(20);
        // Each request refused meanwhile says it again: still the one toast, not a new one each time.
        ServiceStoreNotice.Show(Refused(MatchCodes.StoreLost));
        Assert.Single(_game.Toasts);
        Assert.Equal(ServiceStoreNotice.LostTag, _game.ToastText);

        ServiceStoreNotice.Show(Refused(MatchCodes.StoreBack));
        _game.Runtime.Tick(1f / 60f);
        Assert.Single(_game.Toasts);
        Assert.Equal(ServiceStoreNotice.BackTag, _game.ToastText);
        // A tenth of a second past BackSeconds, so the check does not hang on the exact frame in
        // which the toast ends.
        _game.Runtime.Advance(ServiceStoreNotice.BackSeconds + 0.1);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void The_store_lost_takes_the_place_of_a_lesser_toast()
    {
        // The hint's duration of 30 far outlasts the single frame below, so it can be gone only
        // because it was replaced.
        Util.ShowToastOnItself("a hint", 30);
        ServiceStoreNotice.Show(Refused(MatchCodes.StoreLost));
        _game.Runtime.Tick(1f / 60f);
        Assert.Single(_game.Toasts);
        Assert.Equal(ServiceStoreNotice.LostTag, _game.ToastText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(MatchCodes.ForbiddenMove)]
    public void Other_refusals_show_nothing(int code)
    {
        ServiceStoreNotice.Show(Refused(code));
        Assert.Empty(_game.Toasts);
    }
}
