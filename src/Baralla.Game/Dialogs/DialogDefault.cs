using System.Numerics;
using Baralla.Diagnostics;
using Baralla.Engine;
using Baralla.Widgets;

namespace Baralla.Dialogs;

/// <summary>
/// The common look of a dialog, on its root object: the root's image is the full-screen backdrop and its
/// child "ImageBackground" the visible panel. When the dialog is first shown the panel is scaled for the
/// window's shape (half size in landscape, since dialogs are laid out for an upright screen) and, with
/// <see cref="isDefaultColours"/>, texts, buttons, panel and backdrop take the colours of the
/// <see cref="DialogDefaultColors"/> two levels up. Buttons in a "Grid..." parent keep their own colours.
/// </summary>
public sealed class DialogDefault : Component
{
    public const string BackgroundName = "ImageBackground";
    public const float LandscapeScale = 0.5f;

    public bool isDefaultColours = true;

    /// <summary>Follow the window's shape every frame, not only when the dialog is first shown.</summary>
    public bool isAutoScale;

    public DialogDefaultColors? dialogsColors;

    public Node? imageBackground;

    private bool _scaledForLandscape;

    protected override void OnCreate()
    {
        imageBackground = Node.Find(BackgroundName);
        if (isDefaultColours)
        {
            dialogsColors = Node.Parent?.Parent?.GetComponent<DialogDefaultColors>();
            if (Node.GetComponent<Image>() == null)
                Node.AddComponent<Image>();
        }
        scaleFor(ScreenShape.IsLandscape(Runtime.Camera));
        if (!isDefaultColours)
            return;
        // Without a colour set the layout's own colours stay; the dialog still works.
        if (dialogsColors == null)
        {
            Logs.warn("The dialog '" + Node.Name + "' has no DialogDefaultColors two levels up; it keeps its own colours.");
            return;
        }
        paint(dialogsColors);
    }

    protected override void Update()
    {
        if (!isAutoScale)
            return;
        var landscape = ScreenShape.IsLandscape(Runtime.Camera);
        if (landscape != _scaledForLandscape)
            scaleFor(landscape);
    }

    private void scaleFor(bool landscape)
    {
        _scaledForLandscape = landscape;
        if (imageBackground != null)
            imageBackground.LocalScale = new Vector3(landscape ? LandscapeScale : 1f);
    }

    private void paint(DialogDefaultColors colors)
    {
        foreach (var text in Node.GetComponentsInChildren<Label>())
            text.Color = colors.colorTexts;
        foreach (var button in Node.GetComponentsInChildren<Button>())
        {
            var parentName = button.Node.Parent?.Name ?? "";
            if (parentName.StartsWith("Grid", StringComparison.Ordinal))
                continue;
            ColorUtil.setColorToButton(colors.colorButtons, button);
            var caption = button.Node.GetComponentInChildren<Label>();
            if (caption != null)
                caption.Color = colors.colorButtonsText;
        }
        var panel = imageBackground?.GetComponent<Image>();
        if (panel != null)
            panel.Color = colors.colorBackground;
        var backdrop = Node.GetComponent<Image>();
        if (backdrop != null)
            backdrop.Color = colors.colorBackgroundTransparent;
    }
}
