using System.Numerics;
using Baralla.Engine;
using Baralla.I18n;
using Baralla.Settings;

namespace Baralla.Kit;

/// <summary>
/// Small builders for screen parts, so screens read as layouts. Positions and sizes are design pixels
/// relative to the parent's centre (y up); texts are translation tags unless given as plain text.
/// </summary>
public static class Ui
{
    /// <summary>A screen root: 1280x720 design pixels drawn at 100 to a world unit.</summary>
    public static Node Canvas(string name, int sortOrder = 0)
    {
        var root = new Node(name) { LocalScale = new Vector3(0.01f), Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight) };
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>A screen on the table felt: the bars and the background around the design area in the
    /// table's colours, and a felt that catches the pointer everywhere (so a dragged card follows it).</summary>
    public static Node FeltCanvas(Runtime runtime, string name)
    {
        runtime.Camera.BarColor = Theme.Bar;
        runtime.Camera.ClearColor = Theme.FeltDark;
        var root = Canvas(name);
        Image(root, "Felt", 0, 0, Camera.DesignWidth, Camera.DesignHeight, Assets.Felt, catchesPointer: true);
        return root;
    }

    /// <summary>The darker strip along the top of a screen that holds its back, coins and menu.</summary>
    public static Image TopBar(Node root, float y) =>
        Image(root, "TopBar", 0, y, Camera.DesignWidth, 96, null, Theme.Bar with { A = 0.55f });

    public static Node Place(Node parent, string name, float x, float y, float w, float h) =>
        parent.Add(new Node(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h) });

    public static Image Image(Node parent, string name, float x, float y, float w, float h, Sprite? sprite = null, Color? color = null, bool catchesPointer = false)
    {
        var image = Place(parent, name, x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = catchesPointer;
        if (sprite is { HasBorder: true })
            image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A rounded paper panel with a soft shadow beneath.</summary>
    public static Image Panel(Node parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var shadow = Assets.Ui("shadow_panel");
        if (shadow != null)
            Image(parent, name + "Shadow", x, y - 8, w + 40, h + 40, shadow, new Color(0, 0, 0, 0.5f));
        var panel = Image(parent, name, x, y, w, h, Assets.Ui("panel"), color ?? Theme.Paper, catchesPointer: true);
        return panel;
    }

    /// <summary>A label showing the text of <paramref name="tag"/> (kept up to date when the language
    /// changes) or, with no tag, the plain <paramref name="text"/>.</summary>
    public static Label Text(Node parent, string name, float x, float y, float w, float h, string? tag, float size = Theme.BodySize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, string text = "")
    {
        var node = Place(parent, name, x, y, w, h);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Ink;
        label.Alignment = align;
        label.Bold = bold;
        label.BestFit = true;
        label.MinFontSize = MathF.Min(size, 14f);
        if (tag != null)
            node.AddComponent<TextScript>().tagName = tag;
        return label;
    }

    /// <summary>Makes <paramref name="label"/> fit a player's name into its box: one line, shrunk as far as it
    /// may, and cut with "…" if it is still too long.</summary>
    public static Label ForName(Label label)
    {
        label.Wrap = false;
        label.Ellipsis = true;
        return label;
    }

    /// <summary>A button with a rounded face, an optional icon at its left and a translated caption.</summary>
    public static Button Button(Node parent, string name, float x, float y, float w, float h, string? tag,
        ButtonStyle style = ButtonStyle.Primary, Action? onClick = null, string? icon = null, float textSize = Theme.BodySize, string text = "")
    {
        var (face, ink) = Colours(style);
        var image = Image(parent, name, x, y, w, h, Assets.Ui("button"), face, catchesPointer: true);
        var button = image.Node.AddComponent<Button>();
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        var textLeft = -w / 2 + 16;
        var textWidth = w - 32;
        if (icon != null)
        {
            var iconSize = MathF.Min(h - 20, 48);
            Image(image.Node, "Icon", -w / 2 + 14 + iconSize / 2, 0, iconSize, iconSize, Assets.Ui(icon), ink);
            textLeft += iconSize + 8;
            textWidth -= iconSize + 8;
        }
        var label = Text(image.Node, "Text", textLeft + textWidth / 2, 0, textWidth, h - 8, tag, textSize, ink, TextAnchor.MiddleCenter, bold: true, text: text);
        label.Wrap = false;
        return button;
    }

    /// <summary>A round button that shows only an icon.</summary>
    public static Button IconButton(Node parent, string name, float x, float y, float size, string icon,
        Action? onClick = null, ButtonStyle style = ButtonStyle.OnFelt)
    {
        var (face, ink) = Colours(style);
        var image = Image(parent, name, x, y, size, size, Assets.Ui("pill"), face, catchesPointer: true);
        var button = image.Node.AddComponent<Button>();
        if (onClick != null)
            button.OnClick.AddListener(onClick);
        Image(image.Node, "Icon", 0, 0, size * 0.6f, size * 0.6f, Assets.Ui(icon), ink);
        return button;
    }

    /// <summary>A choice with a round mark and a caption; in a group only one can be on.</summary>
    public static Toggle Toggle(Node parent, string name, float x, float y, float w, float h, string tag, ToggleGroup? group = null, Color? ink = null)
    {
        var back = Image(parent, name, x, y, w, h, Assets.Ui("button"), Theme.PaperShade, catchesPointer: true);
        var toggle = back.Node.AddComponent<Toggle>();
        var markSize = MathF.Min(h - 16, 40);
        var markX = -w / 2 + 14 + markSize / 2;
        Image(back.Node, "Mark", markX, 0, markSize, markSize, Assets.Ui("radio_off"), Theme.Ink);
        var check = Image(back.Node, "Checkmark", markX, 0, markSize, markSize, Assets.Ui("radio_on"), Theme.Red);
        toggle.Checkmark = check.Node;
        var textLeft = markX + markSize / 2 + 10;
        var textWidth = w / 2 - 12 - textLeft;
        Text(back.Node, "Label", textLeft + textWidth / 2, 0, textWidth, h - 8, tag, Theme.BodySize, ink ?? Theme.Ink, TextAnchor.MiddleLeft);
        toggle.Group = group;
        check.Node.SetActive(false);
        return toggle;
    }

    /// <summary>A one-line text entry with a placeholder shown while it is empty.</summary>
    public static TextField TextField(Node parent, string name, float x, float y, float w, float h, string? placeholderTag = null, int characterLimit = GamePref.NAME_LIMIT)
    {
        var back = Image(parent, name, x, y, w, h, Assets.Ui("field"), Color.White, catchesPointer: true);
        var field = back.Node.AddComponent<TextField>();
        field.Colors = field.Colors with { Highlighted = new Color(0.97f, 0.97f, 1f), Pressed = new Color(0.92f, 0.92f, 0.95f) };
        field.CharacterLimit = characterLimit;
        // A field for a name keeps room at its right for the count of letters near the limit; a short code needs none.
        var counted = characterLimit > 12;
        const float countWidth = 60;
        var textWidth = w - 28 - (counted ? countWidth : 0);
        field.TextLabel = Text(back.Node, "Text", -(w - 28 - textWidth) / 2, 0, textWidth, h - 8, null, Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        field.TextLabel.Wrap = false;
        if (counted)
        {
            field.CountLabel = Text(back.Node, "Count", (w - 28 - countWidth) / 2, 0, countWidth, h - 16, null, Theme.SmallSize - 4, Theme.InkSoft, TextAnchor.MiddleRight);
            field.CountLabel.Wrap = false;
            field.CountColor = Theme.InkSoft;
            field.RefusedColor = Theme.Red;
            field.CountLabel.Node.SetActive(false);
        }
        if (placeholderTag != null)
            field.Placeholder = Text(back.Node, "Placeholder", 0, 0, w - 28, h - 8, placeholderTag, Theme.BodySize, Theme.InkSoft, TextAnchor.MiddleLeft);
        return field;
    }

    /// <summary>A full-screen dimming layer that also keeps clicks from reaching what lies beneath.</summary>
    public static Image Dim(Node parent, string name = "Dim", float alpha = 0.55f) =>
        Image(parent, name, 0, 0, Camera.DesignWidth * 2, Camera.DesignHeight * 2, null, new Color(0, 0, 0, alpha), catchesPointer: true);

    /// <summary>A card face with its soft shadow, turned by <paramref name="degrees"/> (counter-clockwise)
    /// about the point <paramref name="turnY"/> of its height above its bottom edge, which sits at (x, y);
    /// a row of cards sharing that point fans out.</summary>
    public static Image Card(Node parent, string name, float x, float y, float w, float h, Sprite face, float degrees = 0, float turnY = 0.5f)
    {
        var holder = Place(parent, name, x, y, w, h);
        holder.LocalRotation = Rotations.AboutView(degrees);
        var centreY = h * (0.5f - turnY);
        Image(holder, "Shadow", 5, centreY - 7, w * 1.2f, h * 1.13f, Assets.CardShadow, new Color(0, 0, 0, 0.55f));
        return Image(holder, "Face", 0, centreY, w, h, face);
    }

    public static (Color Face, Color Ink) Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Gold, Theme.Ink),
        ButtonStyle.Secondary => (Theme.Paper, Theme.Ink),
        ButtonStyle.Danger => (Theme.Red, Theme.White),
        _ => (new Color(0, 0, 0, 0.35f), Theme.White),
    };
}
