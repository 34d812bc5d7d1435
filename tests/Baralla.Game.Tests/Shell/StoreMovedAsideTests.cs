/*
 * Runs the real SqlitePreferences on a file in a temporary folder and watches the dialog a felt
 * screen shows. A test first writes plain text at DbPath, then calls OpenStore, then opens "Felt".
 * That order matters: the store moves the file aside, and the screen learns of it from
 * Runtime.Preferences when it opens.
 */
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Navigation;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

/// <summary>A saved game that cannot be read is moved aside by the real store; the player is told so once,
/// by the name the old file now has, and the file stays where the dialog says.</summary>
public sealed class StoreMovedAsideTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baralla-aside-").FullName;
    private readonly TestGame _game = new();
    private SqlitePreferences? _store;

    public StoreMovedAsideTests()
    {
        // Adds one tab-separated row to the test's text table: the key, then its text in two
        // languages. The dialog shows the kept file's name in place of {file}.
        Idioma.ResourceReader = () => TestGame.Table + "store_damaged_text\tKept as {file}; a new profile began.\tGuardada como {file}\n";
        _game.Runtime.Screens.Register("Felt", runtime =>
        {
            var root = FeltScreen.Canvas(runtime, "CanvasFelt");
            root.AddComponent<BackButton>();
            return root;
        });
        _game.AddScreen("Other");
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, since an open database file can block the deletion
        // on some systems.
        _store?.Dispose();
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    private void OpenStore()
    {
        // The fixed clock makes the time suffix of the moved file predictable.
        _store = new SqlitePreferences(DbPath, () => new DateTime(2026, 3, 14, 10, 11, 12));
        _game.Runtime.Preferences = _store;
    }

    /// <summary>
    /// A closed dialog may still be among the roots while it is being destroyed, so such a node
    /// counts as gone.
    /// </summary>
    private Node? Dialog => _game.Scene.Roots.FirstOrDefault(r => r.Name == DialogStoreMovedAside.RootName && !r.IsBeingDestroyed);

    private string Text(string path) => Dialog!.Find(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_damaged_store_is_told_once_naming_the_kept_file()
    {
        File.WriteAllText(DbPath, "this is not a database, only some text that was left here");
        OpenStore();
        _game.Open("Felt");

        Assert.NotNull(Dialog);
        var kept = Path.Combine(_dir, "prefs.db.damaged-20260314-101112");
        Assert.Equal(kept, _store!.MovedAsidePath);
        Assert.Contains("prefs.db.damaged-20260314-101112", Text(StoreMovedAsideDialog.MessagePath), StringComparison.Ordinal);
        Assert.Equal(_dir, Text(StoreMovedAsideDialog.FolderPath));
        // The old content is still there under the new name, so the file was moved and not
        // rewritten.
        Assert.StartsWith("this is not a database", File.ReadAllText(kept));

        _game.Click(Dialog!.Find("Panel/" + DialogStoreMovedAside.OkButton)!);
        Assert.Null(Dialog);
        // The store is the same and still has its MovedAsidePath, yet coming back to the screen
        // brings no second dialog.
        _game.Open("Other");
        _game.Open("Felt");
        _game.Runtime.Advance(1);
        Assert.Null(Dialog);
    }

    [Fact]
    public void The_back_key_closes_it_and_a_sound_store_says_nothing()
    {
        File.WriteAllText(DbPath, "not a database either");
        OpenStore();
        _game.Open("Felt");
        Assert.NotNull(Dialog);
        _game.Press(Key.Escape);
        Assert.Null(Dialog);

        _store!.Dispose();
        // Opens the database that the first store left at the same path. It is readable, so
        // nothing is moved and no dialog appears.
        _store = new SqlitePreferences(DbPath);
        _game.Runtime.Preferences = _store;
        _game.Open("Other");
        _game.Open("Felt");
        Assert.Null(_store.MovedAsidePath);
        Assert.Null(Dialog);
    }
}
