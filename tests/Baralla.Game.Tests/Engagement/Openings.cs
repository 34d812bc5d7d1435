using Baralla.Device;
using Baralla.Engagement;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Screens;

namespace Baralla.Game.Tests.Engagement;

/// <summary>
/// The real main screen opened again and again on one store, as a player opens the game on different days,
/// with the game's own translation table and no web (every request fails, and is kept).
/// </summary>
internal sealed class Openings : IDisposable
{
    public Openings(DateTimeOffset localNow, MemoryPreferences? store = null)
    {
        Game = new TestGame(store, localNow);
        Idioma.ResourceReader = () => File.ReadAllText(RepositoryPaths.TranslationTable);
        GameSetup.Initialize(Game.Runtime);
    }

    public TestGame Game { get; }

    public MemoryPreferences Store => Game.Preferences;

    public OfflineWebClient Web => (OfflineWebClient)Game.Platform.Web;

    public List<string> Opened => Game.Urls.Opened;

    private Node Root => Game.Runtime.Screens.CurrentRoot!;

    public Node NotificationBody => Root.FindInSubtree(NotificationDialog.ObjectName)!.Find(DialogNotification.BodyName)!;

    public Node RateBody => Root.FindInSubtree(RateDialog.ObjectName)!.Find("Body")!;

    public bool NotificationShown => NotificationBody.ActiveSelf;

    public bool RateShown => RateBody.ActiveSelf;

    /// <summary>A message already stored by an earlier opening (and that earlier opening made).</summary>
    public void Stored(params string[] fields)
    {
        Store.SetInt(StoredNotification.KeyFirstOpening, 1);
        Store.SetString(StoredNotification.KeyMessage, string.Join(";", fields));
    }

    /// <summary>Opens the main screen now, or at the local time given, and runs its first frame.</summary>
    public void Open(DateTimeOffset? at = null)
    {
        if (at is { } time)
            Game.Time.SetUtcNow(time.ToUniversalTime());
        Game.Open(GameSetup.FirstScreen);
    }

    /// <summary>Runs frames until the pictures being decoded off the main thread have reached it.</summary>
    public void WaitForPictures()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (NotificationPicture.Pending > 0 || Game.Runtime.Dispatcher.PendingCount > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "a picture was never decoded");
            Thread.Sleep(1);
            Game.Runtime.Tick(1f / 60f);
        }
    }

    /// <summary>The first, second or third button of the notification.</summary>
    public Node Button(int index) => NotificationBody.Find(DialogNotification.PathButtons[index])!;

    public string[] VisibleCaptions() =>
        [.. DialogNotification.PathButtons.Select(p => NotificationBody.Find(p)!).Where(b => b.ActiveSelf).Select(Caption)];

    public static string Caption(Node button) => button.FindInSubtree("Text")!.GetComponent<Label>()!.Text;

    public string Text(string path) => NotificationBody.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>Clicks through the pointer once the dialog has slid into place.</summary>
    public void Click(Node node)
    {
        Game.Runtime.Advance(1);
        Game.Click(node);
    }

    public void Dispose() => Game.Dispose();
}
