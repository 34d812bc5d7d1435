/*
 * Translates key codes through one stateless switch that folds equivalent keys together, such as
 * left and right Shift, or top-row and keypad digits.
 */
using Baralla.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Baralla.Desktop;

/// <summary>MonoGame's key codes onto the keys the game knows; everything else is <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// The range arms map by offset, so F2 to F10, A to Z and D0 to D9 must stay consecutive in
    /// Key: NumPad7 is 7 past NumPad0 and gives Key.D0 + 7.
    /// </summary>
    public static Key ToKey(Keys key) => key switch
    {
        Keys.Escape or Keys.BrowserBack => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Tab => Key.Tab,
        Keys.Space => Key.Space,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.F11 => Key.F11,
        Keys.F1 => Key.F1,
        >= Keys.F2 and <= Keys.F10 => Key.F2 + (key - Keys.F2),
        Keys.PageUp => Key.PageUp,
        Keys.PageDown => Key.PageDown,
        Keys.LeftShift or Keys.RightShift => Key.Shift,
        Keys.LeftControl or Keys.RightControl => Key.Control,
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.D0 + (key - Keys.NumPad0),
        _ => Key.None,
    };
}
