using Baralla.Engine;

namespace Baralla.Dialogs;

/// <summary>The colours every standard dialog below this object is painted with. It sits two levels above
/// the dialogs: on the holder of a screen's dialogs, whose children hold one dialog each.</summary>
public sealed class DialogDefaultColors : Component
{
    /// <summary>The full-screen backdrop behind a dialog.</summary>
    public Color colorBackgroundTransparent = new(0, 0, 0, 0.55f);

    /// <summary>The dialog's panel.</summary>
    public Color colorBackground = Color.White;

    public Color colorTexts = Color.Black;

    public Color colorButtons = Color.White;

    public Color colorButtonsText = Color.Black;
}
