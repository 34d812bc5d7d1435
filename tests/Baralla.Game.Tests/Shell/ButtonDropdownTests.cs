/*
 * Checks the drop-down menu: its panel positions, its slide, its click blocking and the action
 * behind each entry. RealMenu builds the game's own layout with the standard dialogs, while
 * BareMenu builds a minimal one with chosen entries. Both go through Screen, which registers and
 * opens a single screen. MovePanel toggles the panel between y 55 (up, closed) and y -725 (down,
 * open), and closeMenu brings it up or hides it. The isOpen flag is true while the menu is closed,
 * so assertions on it read the other way round.
 */
using System.Numerics;
using Baralla.Device;
using Baralla.Dialogs;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Kit;
using Baralla.Screens;

namespace Baralla.Game.Tests.Shell;

/// <summary>The drop-down menu: where its panel goes, how it slides, and what its entries do.</summary>
public class ButtonDropdownTests : IDisposable
{
    private static readonly string[] EntryNames = ["ButtonShare", "ButtonRate", "ButtonSendMail", "ButtonMyAPPs", "ButtonAbout", "ButtonLanguage"];

    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Opening the screen runs the build callback, so the variables that callers fill inside it are
    /// set by the time this returns. The name is fixed, so a test should build one menu.
    /// </summary>
    private Node Screen(Action<Node> build)
    {
        _game.AddScreen("Menu", build);
        _game.Open("Menu");
        return _game.Runtime.Screens.CurrentRoot!;
    }

    /// <summary>A menu of the real layout on an otherwise empty screen, with the standard dialogs.</summary>
    private ButtonDropdown RealMenu(bool moving = true)
    {
        ButtonDropdown menu = null!;
        Screen(root =>
        {
            menu = DropdownMenu.Build(Ui.Place(root, "MenuSpot", 596, 312, 64, 64));
            // The movement flag is set inside the callback, while the screen is still being built,
            // so the menu has it from the start.
            menu.isMoviment = moving;
            // The about and language entries need these dialogs on the same screen.
            ScreenDialogs.Build(root);
        });
        return menu;
    }

    /// <summary>A bare menu whose panel sits at x = 40, y = 300 in the layout, with only some entries.</summary>
    private ButtonDropdown BareMenu(bool moving, params string[] entries)
    {
        ButtonDropdown menu = null!;
        Screen(root =>
        {
            var holder = root.Add(new Node("Menu"));
            var panel = holder.Add(new Node("VerticalLayout") { LocalPosition = new Vector3(40, 300, 0) });
            // Each entry gets the parts the menu works with: a button to wire and a Text child
            // whose label it fills. The node's name ties it to the matching field.
            foreach (var name in entries)
            {
                var entry = panel.Add(new Node(name));
                entry.AddComponent<Image>();
                entry.AddComponent<Button>();
                entry.Add(new Node("Text")).AddComponent<Label>();
            }
            // The menu component comes last, when the panel and its entries exist and can be
            // found.
            menu = holder.AddComponent<ButtonDropdown>();
            menu.panelDropdown = panel;
            menu.isMoviment = moving;
        });
        return menu;
    }

    private static float Y(ButtonDropdown menu) => menu.panelDropdown!.LocalPosition.Y;

    /// <summary>
    /// Moves time on by exactly one fixed step, so the slide can be measured step by step.
    /// </summary>
    private void Step() => _game.Runtime.Advance(Clock.FixedStepSeconds, Clock.FixedStepSeconds);

    [Fact]
    public void Without_movement_the_panel_starts_up_and_jumps_down_and_back_up()
    {
        var menu = BareMenu(false, EntryNames);

        // The laid-out y of 300 is replaced by 55, while x keeps its 40.
        Assert.Equal(new Vector3(40, 55, 0), menu.panelDropdown!.LocalPosition);
        menu.MovePanel();
        Assert.Equal(new Vector3(40, -725, 0), menu.panelDropdown.LocalPosition);
        menu.MovePanel();
        Assert.Equal(new Vector3(40, 55, 0), menu.panelDropdown.LocalPosition);
    }

    [Fact]
    public void Without_movement_closing_hides_the_panel_and_the_menu_button_shows_it_down_again()
    {
        var menu = BareMenu(false, EntryNames);
        menu.MovePanel();

        // Without movement, closing hides the panel instead of moving it up. The next MovePanel
        // must therefore both show it and put it at -725, not just flip its position.
        menu.closeMenu();

        Assert.False(menu.panelDropdown!.ActiveSelf);
        Assert.True(menu.isOpen);
        menu.MovePanel();
        Assert.True(menu.panelDropdown.ActiveSelf);
        Assert.Equal(-725, Y(menu));
    }

    [Fact]
    public void With_movement_the_panel_stays_where_it_was_laid_out_until_the_first_slide()
    {
        var menu = BareMenu(true, EntryNames);
        _game.Runtime.Advance(0.5);

        Assert.Equal(new Vector3(40, 300, 0), menu.panelDropdown!.LocalPosition);
        // The two target positions are worked out at the start, though the panel itself stays at
        // 300 until something moves it.
        Assert.Equal((new Vector2(40, 55), new Vector2(40, -725)), (menu.upPos, menu.downPos));
        Assert.True(menu.isOpen);
    }

    [Fact]
    public void A_slide_covers_the_780_units_in_16_steps_of_under_50_without_passing_the_target_and_then_slides_back()
    {
        var menu = RealMenu();
        menu.MovePanel();
        // The slide starts in the frame after the click.
        _game.Runtime.Tick(1f / 60f);
        // Taken after the first frame, as the base for measuring the first step; the panel must
        // still be within half a unit of 55.
        var start = Y(menu);
        Assert.Equal(55, start, 0.5f);

        var ys = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            Step();
            ys.Add(Y(menu));
        }

        // Prepending the start pairs each height with the one before it, which gives 16
        // differences. Y falls on the way down, so previous minus current is positive. 780 units
        // in 16 steps average 48.75, just under the limit of 50.
        var steps = ys.Prepend(start).Zip(ys, (a, b) => a - b).ToList();
        Assert.All(steps, s => Assert.InRange(s, 0f, 50f));
        Assert.All(ys, y => Assert.True(y >= -725));
        // After the 16 steps the panel may be up to half a unit above -725. The extra half second
        // must then bring it to the exact value.
        Assert.InRange(ys[^1] + 725, 0f, 0.5f);
        _game.Runtime.Advance(0.5);
        Assert.Equal(-725, Y(menu));

        menu.MovePanel();
        _game.Runtime.Advance(0.5);
        Assert.Equal(55, Y(menu));
    }

    [Fact]
    public void With_movement_closing_an_open_menu_slides_it_up_and_closing_a_closed_one_leaves_it_up()
    {
        var menu = RealMenu();
        // Closing a menu that is already closed must not act as a toggle, or the panel would slide
        // down here.
        menu.closeMenu();
        _game.Runtime.Advance(0.5);
        Assert.Equal(55, Y(menu));
        Assert.True(menu.isOpen);

        menu.MovePanel();
        _game.Runtime.Advance(0.5);
        menu.closeMenu();
        _game.Runtime.Advance(0.5);

        Assert.Equal(55, Y(menu));
        Assert.True(menu.isOpen);
    }

    [Fact]
    public void Closed_the_panel_lets_clicks_through_and_open_it_catches_them()
    {
        var menu = RealMenu();
        var group = menu.panelDropdown!.GetComponent<CanvasGroup>()!;
        // The closed panel still exists above the screen, so its canvas group has to let clicks
        // pass.
        Assert.False(group.BlocksRaycasts);

        _game.Click(_game.Scene.Find(DropdownMenu.ButtonName)!);
        _game.Runtime.Advance(0.5);

        Assert.False(menu.isOpen);
        Assert.True(group.BlocksRaycasts);
        var share = menu.ButtonShare!.Node;
        // The ray must end on the entry itself, which shows that nothing lies over it and that the
        // panel takes part in hit tests again.
        Assert.Same(share, _game.Runtime.Pointer.Raycast(new Vector2(share.Position.X, share.Position.Y)));
    }

    [Fact]
    public void A_layout_without_an_entry_still_wires_and_labels_the_other_five()
    {
        // Leaves out one entry to show that a missing one gives a null field and does not stop the
        // wiring of those after it.
        var menu = BareMenu(false, EntryNames.Where(n => n != "ButtonMyAPPs").ToArray());

        Assert.Null(menu.ButtonMyAPPs);
        var wired = new[] { menu.ButtonShare, menu.ButtonRate, menu.ButtonSendMail, menu.ButtonAbout, menu.ButtonLanguage };
        // One listener each: with two, a single click would run the action twice.
        Assert.All(wired, b => Assert.Equal(1, b!.OnClick.ListenerCount));
        Assert.Equal(["share", "rate_now", "send_bug", "about", "choose_language"],
            wired.Select(b => b!.GetComponentInChildren<TextScript>()!.tagName));
        Assert.Equal("share", menu.ButtonShare!.Node.Find("Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Each_entry_first_closes_the_menu_then_shares_rates_mails_or_shows_more_games()
    {
        var menu = RealMenu();
        var clipboard = (MemoryClipboard)_game.Platform.Clipboard;
        foreach (var entry in new[] { menu.ButtonShare, menu.ButtonRate, menu.ButtonSendMail, menu.ButtonMyAPPs })
        {
            // No time passes in this loop, so the flag has to change within the calls themselves
            // and not when a slide ends.
            menu.MovePanel();
            Assert.False(menu.isOpen);
            entry!.Click();
            Assert.True(menu.isOpen);
        }

        Assert.StartsWith("I am playing Baralla, join me!", clipboard.Text);
        // Sharing goes to the clipboard, so four clicks give three addresses, in the order rate,
        // mail, more games.
        Assert.Equal(3, _game.Urls.Opened.Count);
        Assert.Equal(AppSettings.androidStoreWeb + "/store/apps/details?id=net.baralla.game", _game.Urls.Opened[0]);
        Assert.StartsWith("mailto:" + AppSettings.supportMail, _game.Urls.Opened[1]);
        Assert.Equal(AppSettings.androidMakerWeb, _game.Urls.Opened[2]);
    }

    /// <summary>
    /// Three entries times two failure outcomes give six cases. Sharing is left out because it
    /// opens no address.
    /// </summary>
    public static TheoryData<string, UrlOutcome> EntriesThatNothingOpens()
    {
        var data = new TheoryData<string, UrlOutcome>();
        foreach (var entry in new[] { "ButtonRate", "ButtonSendMail", "ButtonMyAPPs" })
            foreach (var outcome in new[] { UrlOutcome.NotHandedOn, UrlOutcome.NothingOpensIt })
                data.Add(entry, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(EntriesThatNothingOpens))]
    public void An_address_nothing_opens_is_told_in_a_toast_that_offers_to_copy_it(string entryName, UrlOutcome outcome)
    {
        var menu = RealMenu();
        // Set before the click, since the entry's action asks for the outcome at that moment.
        _game.Urls.Outcome = outcome;
        var clipboard = (MemoryClipboard)_game.Platform.Clipboard;
        var entry = new[] { menu.ButtonRate, menu.ButtonSendMail, menu.ButtonMyAPPs }.Single(b => b!.Node.Name == entryName)!;
        menu.MovePanel();
        entry.Click();
        _game.Runtime.Tick(1f / 60f);

        Assert.Equal(Util.NotOpenedTag, _game.ToastText);
        var button = _game.Toasts.Single().Find(Toasts.ButtonPath)!;
        Assert.Equal(Util.CopyAddressTag, button.GetComponentInChildren<Label>()!.Text);
        // The toast offers the copy and does not make it: the clipboard stays untouched until its
        // button is clicked.
        Assert.Equal("", clipboard.Text);
        _game.Click(button);

        var opened = Assert.Single(_game.Urls.Opened);
        // For mail the bare address is copied, without the mailto prefix and the rest of the link.
        // For the other two it is the same address that failed to open.
        Assert.Equal(entryName == "ButtonSendMail" ? AppSettings.supportMail : opened, clipboard.Text);
        Assert.Equal("Copied to the clipboard", _game.ToastText);
        // Copying replaces the first toast with a confirmation, which must be gone after 1.6 s.
        _game.Runtime.Advance(1.6);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void An_address_that_opens_shows_no_toast_and_the_toast_of_one_that_does_not_goes_by_itself()
    {
        var menu = RealMenu();
        menu.MovePanel();
        menu.ButtonMyAPPs!.Click();
        _game.Runtime.Tick(1f / 60f);
        Assert.Empty(_game.Toasts);

        _game.Urls.Outcome = UrlOutcome.NothingOpensIt;
        // The entry is clicked with the menu already closed, which still runs its action.
        menu.ButtonMyAPPs.Click();
        _game.Runtime.Tick(1f / 60f);
        Assert.Equal(Util.NotOpenedTag, _game.ToastText);
        // Waits a tenth of a second past the toast's own duration, so it must have gone without a
        // click.
        _game.Runtime.Advance(Util.NotOpenedSeconds + 0.1);
        Assert.Empty(_game.Toasts);
    }

    [Fact]
    public void The_about_entry_shows_the_games_name_version_maker_and_logo_and_OK_hides_it()
    {
        var menu = RealMenu();
        var body = _game.Scene.Find("DialogAbout")!.Find("Body")!;
        Assert.False(body.ActiveSelf);

        menu.MovePanel();
        menu.ButtonAbout!.Click();

        Assert.True(body.ActiveInHierarchy);
        var about = body.GetComponent<DialogAbout>()!;
        Assert.Equal(("Baralla", "1.2.3", "Baralla Games"), (about.textAppName!.Text, about.textVersion!.Text, about.textDeveloped!.Text));
        // Same instance, not just an equal picture: the dialog uses the shared logo asset.
        Assert.Same(Assets.Ui("app_logo"), about.imageAppLogo!.Sprite);
        Assert.Equal("OK", about.buttonOK!.GetComponentInChildren<TextScript>()!.tagName);

        about.buttonOK.Click();
        Assert.False(body.ActiveSelf);

        // Shown again, it reads what the platform says now.
        _game.Platform.App = _game.Platform.App with { Version = "2.0.0" };
        menu.MovePanel();
        menu.ButtonAbout.Click();
        Assert.Equal("2.0.0", about.textVersion.Text);
    }

    [Fact]
    public void The_language_entry_opens_the_language_dialog()
    {
        var menu = RealMenu();
        var dialog = _game.Scene.Find(LanguageDialog.ObjectName)!.GetComponent<DialogChangeLanguage>()!;
        Assert.False(dialog.DialogPanel!.ActiveSelf);

        menu.MovePanel();
        menu.ButtonLanguage!.Click();

        Assert.True(dialog.DialogPanel.ActiveInHierarchy);
    }

    [Fact]
    public void A_menu_brings_a_paused_or_hurried_game_back_to_normal_speed()
    {
        // The scale is zeroed before the menu is built, because building and opening it is what
        // resets the speed to 1.
        _game.Runtime.Clock.TimeScale = 0;

        RealMenu();

        Assert.Equal(1f, _game.Runtime.Clock.TimeScale);
    }
}
