namespace Quadfall.Platform;

public enum KeyCode
{
    None = 0,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    Space, Escape, Return, Backspace, Tab,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Gamepad buttons arrive as keys of their own, so the controllers read one table.
    PadUp, PadDown, PadLeft, PadRight,
    PadFaceDown, PadFaceRight, PadFaceLeft, PadFaceUp,
    PadLeftShoulder, PadRightShoulder, PadStart, PadSelect,
    // Scrolling keys of long lists.
    PageUp, PageDown, Home, End,
    Count
}
