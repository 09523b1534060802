namespace Kivora.Engine;

/// <summary>Keys the game reads. <see cref="Escape"/> is the phone's back key.</summary>
public enum Key
{
    None,
    Escape, Space, Enter, Backspace, Delete, Left, Right, Up, Down, Tab, Home, End, PageUp, PageDown,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Two players at one keyboard buzz with the two Shift keys.
    LeftShift, RightShift,
    /// <summary>Shift+Tab: keyboard focus moves back.</summary>
    BackTab,
}
