/*
 * Checks KeyMap.ToKey one key at a time: several MonoGame keys may give the same game key, as D0
 * and NumPad0 do, and a key the game does not use gives Key.None.
 */
using Baralla.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Baralla.Desktop.Tests;

public sealed class KeyMapTests
{
    // The ends of each range catch an off-by-one; Back is MonoGame's name for Backspace.
    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.NumPad0, Key.D0)]
    [InlineData(Keys.NumPad9, Key.D9)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.F11, Key.F11)]
    [InlineData(Keys.F2, Key.F2)]
    [InlineData(Keys.F10, Key.F10)]
    [InlineData(Keys.F12, Key.None)]
    [InlineData(Keys.LeftShift, Key.Shift)]
    [InlineData(Keys.RightShift, Key.Shift)]
    [InlineData(Keys.LeftControl, Key.Control)]
    [InlineData(Keys.RightControl, Key.Control)]
    [InlineData(Keys.LeftAlt, Key.None)]
    public void ToKey_MapsMonoGameKeys(Keys key, Key expected)
    {
        // F12 is expected to give None although F11 and F10 are mapped, so a range check reaching
        // one key too far fails here.
        Assert.Equal(expected, KeyMap.ToKey(key));
    }
}
