/*
 * Checks ColorUtil: reading and writing hexadecimal colours, and setting the state colours of
 * buttons and images. The text tests call the converters directly and compare channels. The button
 * tests take a detached button from ButtonWith, apply one setter and read its Colors back,
 * including the multiplier and fade time that the setter must leave alone. The last test puts a
 * button in a running scene to see the tint arrive on its image.
 */
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Game.Tests.Shell;

public class ColorUtilTests
{
    /// <summary>
    /// Each pair of digits is one channel: 76 is 7 * 16 + 6 = 118, and an alpha pair of 80 is 128.
    /// Without a full alpha pair the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("FF7676", 255, 118, 118, 255)]
    [InlineData("#FF7676", 255, 118, 118, 255)]
    [InlineData("0xFF7676", 255, 118, 118, 255)]
    [InlineData("ff7676", 255, 118, 118, 255)]
    [InlineData("FF767680", 255, 118, 118, 128)]
    [InlineData("#FF767680", 255, 118, 118, 128)]
    [InlineData("FF76761", 255, 118, 118, 255)] // seven digits: no alpha pair
    [InlineData("FF7676801", 255, 118, 118, 255)] // nine: neither
    [InlineData("FFFFFFFF", 255, 255, 255, 255)]
    public void hexToColor(string hex, int r, int g, int b, int a)
    {
        var c = ColorUtil.hexToColor(hex);

        Assert.Equal(r / 255f, c.R, 5);
        Assert.Equal(g / 255f, c.G, 5);
        Assert.Equal(b / 255f, c.B, 5);
        Assert.Equal(a / 255f, c.A, 5);
    }

    /// <summary>
    /// Covers wrong letters, a space, a bad alpha pair, a minus sign and text that is too short.
    /// The sign and the space matter because a lenient number parser could accept them.
    /// </summary>
    [Theory]
    [InlineData("GG7676")]
    [InlineData("FF76 6")]
    [InlineData("FF7676XY")]
    [InlineData("-F7676")]
    [InlineData("FF76")]
    [InlineData("#")]
    [InlineData("")]
    public void Text_that_is_not_a_hexadecimal_colour_is_refused_by_name(string hex)
    {
        var e = Assert.Throws<FormatException>(() => ColorUtil.hexToColor(hex));

        // The message must quote the text as it was given, so that a bad colour in a layout can be
        // traced.
        Assert.Contains($"'{hex}'", e.Message);
    }

    /// <summary>
    /// Small values need a leading zero: 10 becomes 0A and 0 becomes 00. Without it the text would
    /// be too short to read back.
    /// </summary>
    [Theory]
    [InlineData(255, 118, 118, 10, "FF7676")]
    [InlineData(0, 10, 171, 255, "000AAB")]
    public void colorToHex_writes_red_green_blue_in_capitals(byte r, byte g, byte b, byte a, string hex)
    {
        Assert.Equal(hex, ColorUtil.colorToHex(new Color32(r, g, b, a)));
        // Alpha is not written, so the first row's alpha of 10 comes back as fully opaque.
        Assert.Equal(new Color32(r, g, b), ColorUtil.hexToColor(hex).ToColor32());
    }

    [Fact]
    public void setColorToButton_derives_darker_tints_and_does_not_clamp_the_pressed_one()
    {
        var button = ButtonWith(multiplier: 2f, fade: 0.3f);
        var c = new Color(0.1f, 0.5f, 1f, 0.8f);

        ColorUtil.setColorToButton(c, button);

        var colors = button.Colors;
        Assert.Equal(c, colors.Normal);
        // Highlighted is the colour minus 0.04 in red, green and blue, and pressed is minus 0.22.
        // Red therefore goes from 0.1 to -0.12 and stays negative. Alpha keeps its 0.8.
        AssertClose(new Color(0.06f, 0.46f, 0.96f, 0.8f), colors.Highlighted);
        AssertClose(new Color(-0.12f, 0.28f, 0.78f, 0.8f), colors.Pressed);
        Assert.Equal(c, colors.Selected);
        Assert.Equal(c, colors.Disabled);
        Assert.Equal((2f, 0.3f), (colors.ColorMultiplier, colors.FadeDuration));
    }

    [Fact]
    public void setColorToButton_reads_a_hexadecimal_colour()
    {
        var button = ButtonWith();

        ColorUtil.setColorToButton("#FF7676", button);

        // 118 / 255 is 0.4627, and less 0.22 for the pressed state it is 0.2427.
        AssertClose(new Color(1f, 0.4627f, 0.4627f), button.Colors.Normal);
        AssertClose(new Color(0.78f, 0.2427f, 0.2427f), button.Colors.Pressed);
    }

    [Fact]
    public void setColorsToButton_gives_the_selected_state_the_disabled_colour()
    {
        var button = ButtonWith(multiplier: 1.5f, fade: 0.2f);
        Color n = new(1, 0, 0), h = new(0, 1, 0), p = new(0, 0, 1), d = new(0.5f, 0.5f, 0.5f, 0.5f);

        ColorUtil.setColorsToButton(n, h, p, d, button);

        // The fourth and fifth colours are both d: the setter takes no separate selected colour
        // and reuses the disabled one.
        Assert.Equal(new ButtonColors(n, h, p, d, d, 1.5f, 0.2f), button.Colors);
    }

    [Fact]
    public void Transparent_and_visible()
    {
        var button = ButtonWith();
        var image = new Node("Image").AddComponent<Image>();
        // Transparent means white with alpha 0, and setImageVisible brings back opaque white, so a
        // tint the image had before is not restored.
        var clear = new Color(1, 1, 1, 0);

        ColorUtil.setButtonTransparent(button);
        ColorUtil.setImageTransparent(image);

        Assert.Equal(new ButtonColors(clear, clear, clear, clear, clear, 1f, 0.1f), button.Colors);
        Assert.Equal(clear, image.Color);
        ColorUtil.setImageVisible(image);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_button_on_screen_shows_its_new_colour_at_once()
    {
        var runtime = new Runtime();
        var node = new Node("Button");
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        runtime.Scene.AddRoot(node);
        // One tick lets the button settle in its first state. None follows the colour change, so
        // the new tint must be applied within the setter call, without waiting for a fade.
        runtime.Tick(0.02f);

        ColorUtil.setColorToButton(new Color(0.2f, 0.4f, 0.6f), button);

        AssertClose(new Color(0.2f, 0.4f, 0.6f), image.StateTint);
    }

    private static Button ButtonWith(float multiplier = 1f, float fade = 0.1f)
    {
        var button = new Node("Button").AddComponent<Button>();
        // Copies the default colours and changes just these two values, so a test can tell whether
        // a setter kept them.
        button.Colors = button.Colors with { ColorMultiplier = multiplier, FadeDuration = fade };
        return button;
    }

    /// <summary>
    /// Compares to three decimals, because subtracting floats leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
