namespace Baralla.Engine;

/// <summary>The keys the game reacts to; the host maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F11,
    Shift,
    Control,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1,
    F2, F3, F4, F5, F6, F7, F8, F9, F10,
    PageUp,
    PageDown,

    /// <summary>One notch of the mouse wheel away from the player: it comes as a press of its own.</summary>
    WheelUp,

    /// <summary>One notch of the mouse wheel towards the player.</summary>
    WheelDown,
}
