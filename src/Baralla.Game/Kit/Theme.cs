using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>The game's colours and type sizes, so every screen looks of one piece.</summary>
public static class Theme
{
    public static readonly Color Felt = Color.FromHex("1F6B3E");
    public static readonly Color FeltDark = Color.FromHex("134A2A");
    public static readonly Color Bar = Color.FromHex("0B2A18");
    public static readonly Color Paper = Color.FromHex("F7F1E3");
    public static readonly Color PaperShade = Color.FromHex("E6DCC6");
    public static readonly Color Ink = Color.FromHex("2B2118");
    public static readonly Color InkSoft = Color.FromHex("6B5B4B");
    public static readonly Color Gold = Color.FromHex("E9B43C");
    public static readonly Color GoldDark = Color.FromHex("B78320");
    public static readonly Color Red = Color.FromHex("B3302B");
    public static readonly Color Blue = Color.FromHex("2F5D9A");
    public static readonly Color Green = Color.FromHex("2E8B57");
    public static readonly Color White = Color.White;
    public static readonly Color Shade = new(0, 0, 0, 0.55f);

    public const float TitleSize = 64f;
    public const float HeadingSize = 36f;
    public const float BodySize = 26f;
    public const float SmallSize = 20f;
}

/// <summary>How a button looks: its face colour and its text colour.</summary>
public enum ButtonStyle
{
    /// <summary>Gold with dark text: the main action of a screen.</summary>
    Primary,

    /// <summary>Paper with dark text.</summary>
    Secondary,

    /// <summary>Red with white text: leaving, giving up.</summary>
    Danger,

    /// <summary>A dark translucent face with white text, for buttons on the felt.</summary>
    OnFelt,
}
