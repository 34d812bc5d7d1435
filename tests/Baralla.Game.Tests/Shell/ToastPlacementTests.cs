/*
 * Compares the world rectangles of toasts with those of the usable controls on real screens, and
 * clicks through a toast to see who receives the click. WorldRect and Overlap do the geometry,
 * Controls picks the nodes that matter, and AssertHidesNothing joins them and names whatever is
 * covered. Each placement test must first bring its screen to the state in which the controls are
 * live, because a screen without controls would pass.
 */
using System.Numerics;
using Baralla.Device;
using Baralla.Engine;
using Baralla.Kit;
using Baralla.Progress;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

/// <summary>Toasts catch the clicks that land on them, and sit where they hide none of the controls the
/// player needs at that moment.</summary>
public sealed class ToastPlacementTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Converts two opposite corners and sorts them, so a node with a negative scale still gets a
    /// positive width and height. With only two corners, the result fits nodes that are not
    /// rotated.
    /// </summary>
    private static RectF WorldRect(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToWorld(new Vector2(r.X, r.Y));
        var b = n.LocalToWorld(new Vector2(r.XMax, r.YMax));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => MathF.Min(a.XMax, b.XMax) > MathF.Max(a.X, b.X) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.Y, b.Y);

    /// <summary>What the player can use on screen now: live buttons, toggles, fields and drop zones.</summary>
    private static List<Node> Controls(Scene scene) =>
        scene.FindObjectsOfType<Component>()
            .Where(c => c.IsActiveAndEnabled && c.Node.ActiveInHierarchy && (c is Selectable { Interactable: true } || c is IDropHandler))
            .Select(c => c.Node)
            .Where(n => DrawOrder.SortOrderOf(Root(n)) < Toasts.SortOrder)
            .Distinct()
            .ToList();

    /// <summary>
    /// Sort order is read from the topmost node. Controls uses it to leave out whatever is drawn at
    /// or above the toast layer, such as parts of the toast itself.
    /// </summary>
    private static Node Root(Node n)
    {
        while (n.Parent != null)
            n = n.Parent;
        return n;
    }

    private static void AssertHidesNothing(Scene scene, Node toastPart)
    {
        var rect = WorldRect(toastPart);
        var hidden = Controls(scene).Where(c => Overlap(rect, WorldRect(c))).Select(c => c.Name).ToList();
        Assert.True(hidden.Count == 0, $"{toastPart.Name} hides {string.Join(", ", hidden)}");
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("FinishGameScene")]
    [InlineData("ConfigGameScene")]
    public void A_toast_hides_no_control_of_the_screen(string screen)
    {
        GameSetup.Initialize(_game.Runtime);
        // Marks the daily gift as already taken on the fake clock's own day. Otherwise its toast
        // could appear too, and Single below would fail on two toasts.
        _game.Preferences.SetString("dailyCoins", TestGame.DayText(2026, 3, 14));
        _game.Preferences.SetInt(AppParams.firtsTimeCoins, 1);
        _game.Open(screen);
        _game.Runtime.Advance(1);

        Util.showToast(_game.Runtime.Screens.CurrentRoot!.GetComponent<Canvas>(), "Copied to the clipboard", 2f);

        AssertHidesNothing(_game.Scene, _game.Toasts.Single().Find("Toast")!);
    }

    [Fact]
    public void The_daily_reward_hides_no_control_of_the_main_screen()
    {
        GameSetup.Initialize(_game.Runtime);
        _game.Open("MainScene");
        _game.Runtime.Advance(0.5);

        // The preferences are left empty here, so the gift is still due and its toast comes up by
        // itself once the screen runs.
        var daily = _game.Toasts.Single(t => t.Name == "CanvasToastDailyCoins");
        AssertHidesNothing(_game.Scene, daily.Find("Toast")!);
        AssertHidesNothing(_game.Scene, daily.Find("ToastShadow")!);
    }

    [Fact]
    public void On_the_table_the_not_enough_coins_toast_hides_neither_the_hand_nor_the_table()
    {
        var t = Match.TableFixture.Open(seed: 3, coins: 10, leader: 1);
        // Waits for the player's turn, so that the hand and the table are live and get counted as
        // controls.
        t.UntilPlayerMayPlay();

        t.Table.buttonShowCards!.Click();

        var toast = t.Runtime.Scene.FindWithTag(Toasts.Tag)!;
        AssertHidesNothing(t.Runtime.Scene, toast.Find("Toast")!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_toast_never_reaches_the_control_beneath(bool daily)
    {
        var clicks = 0;
        _game.AddScreen("Busy", root =>
        {
            // The scale turns design pixels into world units, so the button under the toast fills
            // the whole design area and counts each click that gets through.
            root.LocalScale = new Vector3(0.01f);
            root.Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight);
            root.AddComponent<Canvas>();
            var everywhere = root.Add(new Node("Everywhere") { Size = root.Size });
            everywhere.AddComponent<Image>();
            everywhere.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            if (daily)
                root.AddComponent<DailyCoinsManager>().coinsUpMeter = everywhere;
        });
        _game.Open("Busy");
        if (!daily)
            Util.ShowToastOnItself("Copied to the clipboard", 3f);
        var toast = _game.Toasts.Single().Find("Toast")!;

        _game.Click(toast);
        Assert.Equal(0, clicks);

        _game.Click(_game.Scene.Find("Everywhere")!.Children.Count == 0 ? FarFrom(toast) : FarFrom(toast));
        // Shows that the button does respond, so the zero above comes from the toast catching the
        // click and not from a dead button.
        Assert.Equal(1, clicks);
    }

    // A point of the screen the toast does not cover.
    private Node FarFrom(Node toast)
    {
        var rect = WorldRect(toast);
        // Takes the half of the screen away from the toast: a toast lying wholly above the middle
        // gives -3, any other gives 3.
        var y = rect.Y > 0 ? -3f : 3f;
        // The node is only a marker without components; Click reads its position and nothing else.
        return _game.Scene.AddRoot(new Node("Far") { LocalPosition = new Vector3(rect.X + rect.Width / 2, y, 0) });
    }
}
