/*
 * Checks what DialogDefault does to a dialog's colours and scale when its screen opens. A test
 * calls Open, which sets the window size, registers a "Dialogs" screen whose builder lays out a
 * small dialog, opens it and returns the component. The builder also fills `_dialog`, from which
 * At, Colour and Normal read the result, so those helpers work only after Open. The palette
 * colours differ from one another, from Designed and from white, so an assertion can tell which
 * colour reached a widget and whether it was painted at all.
 */
using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Dialogs;
using Baralla.Engine;

namespace Baralla.Game.Tests.Shell;

/// <summary>The common dialog look: colours from two levels up, the "Grid" exception and the window's shape.</summary>
public class DialogDefaultTests : IDisposable
{
    private static readonly Color Texts = new(0.1f, 0.2f, 0.3f);
    private static readonly Color Buttons = new(0.9f, 0.6f, 0.2f);
    private static readonly Color ButtonTexts = new(0.2f, 0.9f, 0.4f);
    private static readonly Color Panel = new(0.95f, 0.9f, 0.8f);
    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color Designed = new(0.5f, 0.5f, 0.5f);

    private readonly TestGame _game = new();
    private Node _dialog = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>Dialogs (colours) → holder → dialog (DialogDefault) → ImageBackground with texts and buttons.</summary>
    private DialogDefault Open(bool colours = true, bool withColourSet = true, bool autoScale = false, Vector2? window = null)
    {
        // Set before the screen opens, because the tests expect the right scale as soon as Open
        // returns. The default window is wider than tall, which gives 0.5.
        _game.Runtime.Camera.ScreenSize = window ?? new Vector2(1280, 720);
        _game.AddScreen("Dialogs", root =>
        {
            // Without the set the rest of the layout stays the same, so only the missing colours
            // can explain a different result.
            var set = withColourSet ? root.AddComponent<DialogDefaultColors>() : null;
            if (set != null)
            {
                set.colorTexts = Texts;
                set.colorButtons = Buttons;
                set.colorButtonsText = ButtonTexts;
                set.colorBackground = Panel;
                set.colorBackgroundTransparent = Backdrop;
            }
            // This extra level puts the dialog two steps below the node that carries the colour
            // set.
            var holder = root.Add(new Node("DialogThing"));
            _dialog = holder.Add(new Node("Dialog"));
            var panel = _dialog.Add(new Node("ImageBackground"));
            panel.AddComponent<Image>().Color = Designed;
            Text(panel, "Title");
            // Switched off while the layout is built, so it is already inactive when the dialog
            // paints its texts.
            Text(panel, "Hidden").Node.SetActive(false);
            ButtonIn(panel, "ButtonOK");
            // Three near-identical parents pin the name rule: "GridLanguages" starts with "Grid",
            // "MyGrid" only contains it and "gridLower" differs in case.
            ButtonIn(panel.Add(new Node("GridLanguages")), "Button_es");
            ButtonIn(panel.Add(new Node("MyGrid")), "Button_x");
            ButtonIn(panel.Add(new Node("gridLower")), "Button_y");
            var dd = _dialog.AddComponent<DialogDefault>();
            // Both options are set inside the builder, since colours and scale have been applied
            // by the time Open returns.
            dd.isDefaultColours = colours;
            dd.isAutoScale = autoScale;
        });
        _game.Open("Dialogs");
        return _dialog.GetComponent<DialogDefault>()!;
    }

    private static Label Text(Node parent, string name)
    {
        var label = parent.Add(new Node(name)).AddComponent<Label>();
        label.Color = Designed;
        return label;
    }

    /// <summary>
    /// The button keeps its default Colors, whose Normal is white, and its label starts as
    /// Designed. Its caption is always called "Text", so tests reach it with the button's path plus
    /// "/Text".
    /// </summary>
    private static void ButtonIn(Node parent, string name)
    {
        var node = parent.Add(new Node(name));
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        Text(node, "Text");
    }

    private Node At(string path) => _dialog.Find(path)!;

    /// <summary>
    /// A button's tint is held in its Colors and not in its Image, so Colour on the same path would
    /// read something else.
    /// </summary>
    private Color Normal(string path) => At(path).GetComponent<Button>()!.Colors.Normal;

    /// <summary>
    /// Asking for Graphic lets one helper read both labels and images.
    /// </summary>
    private Color Colour(string path) => At(path).GetComponent<Graphic>()!.Color;

    [Fact]
    public void Texts_buttons_panel_and_backdrop_take_the_colours_of_the_set_two_levels_up()
    {
        var dd = Open();

        Assert.NotNull(dd.dialogsColors);
        Assert.Equal(Texts, Colour("ImageBackground/Title"));
        Assert.Equal(Buttons, Normal("ImageBackground/ButtonOK"));
        Assert.Equal(ButtonTexts, Colour("ImageBackground/ButtonOK/Text"));
        Assert.Equal(Panel, Colour("ImageBackground"));
        // The dialog had no image of its own: one is added as its backdrop.
        Assert.Equal(Backdrop, _dialog.GetComponent<Image>()!.Color);
        // Only texts on screen are painted.
        Assert.Equal(Designed, Colour("ImageBackground/Hidden"));
    }

    [Theory]
    [InlineData("ImageBackground/GridLanguages/Button_es", false)]
    [InlineData("ImageBackground/MyGrid/Button_x", true)]
    [InlineData("ImageBackground/gridLower/Button_y", true)]
    public void Only_buttons_whose_parent_name_starts_with_Grid_keep_their_own_colours(string button, bool painted)
    {
        Open();

        // A button under "GridLanguages" stays white, yet its caption is not left as Designed: it
        // gets Texts, the colour of ordinary texts, instead of ButtonTexts.
        Assert.Equal(painted ? Buttons : Color.White, Normal(button));
        Assert.Equal(painted ? ButtonTexts : Texts, Colour(button + "/Text"));
    }

    /// <summary>
    /// The square window is the boundary: 900 is not wider than 900, so the panel keeps its full
    /// scale of 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(900, 900, 1f)]
    public void The_panel_is_halved_in_a_window_wider_than_tall(float width, float height, float scale)
    {
        var dd = Open(window: new Vector2(width, height));

        Assert.Equal(new Vector3(scale), dd.imageBackground!.LocalScale);
    }

    [Fact]
    public void Without_the_default_colours_the_layout_keeps_its_colours_and_gets_no_image_but_is_still_scaled()
    {
        // The colour set is still present two levels up here, so the flag alone has to stop the
        // painting.
        Open(colours: false);

        Assert.Equal(Designed, Colour("ImageBackground/Title"));
        Assert.Equal(Color.White, Normal("ImageBackground/ButtonOK"));
        Assert.Equal(Designed, Colour("ImageBackground"));
        Assert.Null(_dialog.GetComponent<Image>());
        Assert.Equal(new Vector3(0.5f), At("ImageBackground").LocalScale);
    }

    [Fact]
    public void A_dialog_with_no_colour_set_above_it_keeps_its_colours_says_so_and_is_still_scaled()
    {
        // The capture must be in place before Open, because the warning is written while the
        // dialog opens.
        using var log = new LogCapture();

        Open(withColourSet: false);

        Assert.Equal(Designed, Colour("ImageBackground/Title"));
        Assert.Equal(Color.White, Normal("ImageBackground/ButtonOK"));
        Assert.Equal(new Vector3(0.5f), At("ImageBackground").LocalScale);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Dialog", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void Only_an_auto_scaling_dialog_follows_the_window_when_it_turns_upright(bool autoScale, float scale)
    {
        // Starts in a 1280 × 720 window at 0.5. Turned to 720 × 1280, the auto-scaling dialog goes
        // to 1 while the other stays at 0.5.
        Open(autoScale: autoScale);

        _game.Runtime.Camera.ScreenSize = new Vector2(720, 1280);
        // The new window size takes effect in a frame, so a tick must run before the scale is
        // read.
        _game.Runtime.Tick(1f / 60f);

        Assert.Equal(new Vector3(scale), At("ImageBackground").LocalScale);
        // Turning back brings the first case from 1 down to 0.5 again, which shows that the scale
        // follows the window both ways.
        _game.Runtime.Camera.ScreenSize = new Vector2(1280, 720);
        _game.Runtime.Tick(1f / 60f);
        Assert.Equal(new Vector3(0.5f), At("ImageBackground").LocalScale);
    }
}
