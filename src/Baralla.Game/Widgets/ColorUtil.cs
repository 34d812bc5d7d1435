using System.Globalization;
using Baralla.Engine;

namespace Baralla.Widgets;

/// <summary>Hexadecimal colours and the colouring of buttons and images.</summary>
public static class ColorUtil
{
    private const float HighlightedDrop = 0.04f;
    private const float PressedDrop = 0.22f;

    /// <summary>"RRGGBB" or "RRGGBBAA", with any "#" and "0x" ignored; without an alpha pair the colour is opaque.</summary>
    public static Color hexToColor(string hex)
    {
        var h = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (h.Length < 6)
            throw new FormatException($"'{hex}' is not a hexadecimal colour: it needs at least six digits.");
        var r = pair(hex, h, 0);
        var g = pair(hex, h, 2);
        var b = pair(hex, h, 4);
        var a = h.Length == 8 ? pair(hex, h, 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>Red, green and blue as uppercase digits, no alpha and no "#".</summary>
    public static string colorToHex(Color32 c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");

    /// <summary>Gives the button <paramref name="c"/> and the darker tints derived from it. The pressed tint
    /// may go below zero for dark colours; it is left so, the tint simply draws black.</summary>
    public static void setColorToButton(Color c, Button b)
    {
        b.Colors = b.Colors with
        {
            Normal = c,
            Highlighted = darker(c, HighlightedDrop),
            Pressed = darker(c, PressedDrop),
            Selected = c,
            Disabled = c,
        };
        b.RefreshTint();
    }

    public static void setColorToButton(string hex, Button b) => setColorToButton(hexToColor(hex), b);

    /// <summary>The selected state shares the disabled colour.</summary>
    public static void setColorsToButton(Color normal, Color highlighted, Color pressed, Color disabled, Button b)
    {
        b.Colors = b.Colors with
        {
            Normal = normal,
            Highlighted = highlighted,
            Pressed = pressed,
            Selected = disabled,
            Disabled = disabled,
        };
        b.RefreshTint();
    }

    public static void setButtonTransparent(Button b)
    {
        var clear = new Color(1, 1, 1, 0);
        setColorsToButton(clear, clear, clear, clear, b);
    }

    public static void setImageTransparent(Image i) => i.Color = new Color(1, 1, 1, 0);

    public static void setImageVisible(Image i) => i.Color = new Color(1, 1, 1, 1);

    private static Color darker(Color c, float drop) => new(c.R - drop, c.G - drop, c.B - drop, c.A);

    private static byte pair(string original, string digits, int at)
    {
        if (byte.TryParse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return value;
        throw new FormatException($"'{original}' is not a hexadecimal colour.");
    }
}
