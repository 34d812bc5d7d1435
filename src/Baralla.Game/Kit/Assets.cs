using System.Numerics;
using System.Text.Json;
using Baralla.Engine;

namespace Baralla.Kit;

/// <summary>
/// The game's pictures and sounds as handles. Card faces sit in atlases of 204x304 cells with the
/// 200x300 card at (2, 2) of its cell; interface pictures and flags are listed in JSON manifests next to
/// their atlases. Only the descriptions are read here: the host loads the pixels.
/// </summary>
public static class Assets
{
    public const float CardPixelWidth = 200;
    public const float CardPixelHeight = 300;
    private const float CellWidth = 204;
    private const float CellHeight = 304;
    private const float Gutter = 2;

    private static readonly Lazy<Sprite[]> SpanishFaces = new(() => Faces("Images/cards_spanish.png", "spanish", 4, 12));
    private static readonly Lazy<Sprite[]> FanFaces = new(() => Faces("Images/fan_spanish.png", "fan_spanish", 1, 5));
    private static readonly Lazy<Sprite[]> FrenchFaces = new(() => Faces("Images/cards_french.png", "french", 4, 13));
    private static readonly Lazy<Sprite[]> FourColourFaces = new(() => Faces("Images/cards_french_four.png", "french_four", 4, 13));
    private static readonly Lazy<Dictionary<string, Sprite>> UiSprites = new(() => Manifest("Images/ui.png", "Images/ui.json"));
    private static readonly Lazy<Dictionary<string, Sprite>> FlagSprites = new(() => Manifest("Images/flags.png", "Images/flags.json"));

    /// <summary>Folder of the bundled resources.</summary>
    public static string ResourceFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The 48 Spanish-suited faces, suit by suit (coins, cups, swords, clubs), numbers 1 to 12.</summary>
    public static Sprite[] spriteCartes => SpanishFaces.Value;

    /// <summary>The main screen's fan, left to right: the 1 of clubs, of swords, of coins and of cups, then the 12
    /// of coins. A small picture of their own, so the first screen neither waits for nor keeps the deck's atlas.</summary>
    public static Sprite[] MainScreenFan => FanFaces.Value;

    /// <summary>The 52 French-suited faces, suit by suit (hearts, diamonds, clubs, spades), numbers 1 to 13.</summary>
    public static Sprite[] spriteCartesPocker => FrenchFaces.Value;

    /// <summary>The same French faces with every suit in its own ink: hearts vermilion, diamonds blue, clubs
    /// green, spades black.</summary>
    public static Sprite[] SpriteCartesFourColour => FourColourFaces.Value;

    public static Sprite spriteBack { get; } = Whole("back_spanish", "Images/back_spanish.png", CardPixelWidth, CardPixelHeight);

    public static Sprite spriteBack2 { get; } = Whole("back_french", "Images/back_french.png", CardPixelWidth, CardPixelHeight);

    public static Sprite CardShadow { get; } = Whole("card_shadow", "Images/card_shadow.png", 240, 340);

    public static Sprite Felt { get; } = Whole("table_felt", "Images/table_felt.png", 1280, 720);

    public static AudioClip FlipSound { get; } = new("flip");
    public static AudioClip PointsSound { get; } = new("points");
    public static AudioClip CoinSound { get; } = new("coin");
    public static AudioClip ClickSound { get; } = new("click");
    public static AudioClip LowTimeSound { get; } = new("tick");

    /// <summary>An interface picture from the interface atlas ("panel", "button", "icon_menu", "coin" ...);
    /// null when the atlas does not have it, which draws a plain rectangle instead.</summary>
    public static Sprite? Ui(string name) => UiSprites.Value.GetValueOrDefault(name);

    /// <summary>The flag of a language code ("es", "en" ...), or null.</summary>
    public static Sprite? Flag(string languageCode) => FlagSprites.Value.GetValueOrDefault("flag_" + languageCode);

    private static Sprite Whole(string name, string texture, float w, float h) => new(name, texture, new RectF(0, 0, w, h));

    private static Sprite[] Faces(string texture, string set, int suits, int numbers)
    {
        var faces = new Sprite[suits * numbers];
        for (var suit = 0; suit < suits; suit++)
        {
            for (var number = 0; number < numbers; number++)
            {
                var rect = new RectF(number * CellWidth + Gutter, suit * CellHeight + Gutter, CardPixelWidth, CardPixelHeight);
                faces[suit * numbers + number] = new Sprite($"{set}_{suit + 1}_{number + 1}", texture, rect);
            }
        }
        return faces;
    }

    private static Dictionary<string, Sprite> Manifest(string texture, string manifest)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var path = Path.Combine(ResourceFolder, manifest);
        if (!File.Exists(path))
        {
            EngineLog.Warn($"The picture list '{manifest}' is missing; interface pictures draw as plain shapes.");
            return sprites;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var e = entry.Value;
                var rect = new RectF(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle());
                var border = Vector4.Zero;
                if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                    border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                sprites[entry.Name] = new Sprite(entry.Name, texture, rect, border);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            EngineLog.Error($"The picture list '{manifest}' could not be read: {e.Message}");
        }
        return sprites;
    }
}
