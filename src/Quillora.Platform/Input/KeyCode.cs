/*
 * Numbers the keys, mouse buttons and gamepad buttons, and translates between those numbers and
 * text names. The numbers double as array indices: the input state sizes its per-key arrays by
 * Count and leaves slot 0, which None takes, out of its scans. A static constructor fills two
 * tables through Set before their first use, one indexed by key and one looked up by name; NameOf
 * reads the first, Parse the second. Unknown input gives "" or None instead of an exception, so
 * callers can pass on unchecked names.
 */
namespace Quillora.Platform;

/// <summary>
/// Keys and gamepad buttons the game can name. A game may keep these numbers (saved key
/// bindings do): a new key goes at the end, before <see cref="Count"/>.
/// </summary>
public enum KeyCode
{
    None = 0,
    /// <summary>
    /// The letters must stay contiguous and in alphabetical order: names are computed from the
    /// distance to A, and the input state masks A to Z as a range while a text field takes letters.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter, Delete, Home, End, PageUp, PageDown, Insert,
    Mouse0, Mouse1, Mouse2,
    // Gamepad 1 buttons, numbered as the key names "joystick 1 button N".
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    JoystickButton10, JoystickButton11, JoystickButton12, JoystickButton13, JoystickButton14,
    JoystickButton15, JoystickButton16, JoystickButton17, JoystickButton18, JoystickButton19,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus,
    /// <summary>
    /// One past the last key, so it serves as array length and exclusive upper bound; it is not a
    /// key itself.
    /// </summary>
    Count
}

/// <summary>Key names as the game writes them ("escape", "joystick 1 button 3", "a", "space").</summary>
public static class KeyNames
{
    public const string JoystickPrefix = "joystick 1 button ";
    static readonly string[] names = new string[(int)KeyCode.Count];
    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive: "escape" is found, "Escape" is not.
    /// </summary>
    static readonly Dictionary<string, KeyCode> byName = new(StringComparer.Ordinal);

    static KeyNames()
    {
        // The offset from A picks the character: C is 3 and A is 1, so 'a' + 2 gives "c".
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) Set(k, ((char)('a' + (k - KeyCode.A))).ToString());
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) Set(k, ((char)('0' + (k - KeyCode.Alpha0))).ToString());
        Set(KeyCode.Space, "space"); Set(KeyCode.Return, "return"); Set(KeyCode.Escape, "escape");
        Set(KeyCode.Backspace, "backspace"); Set(KeyCode.Tab, "tab");
        Set(KeyCode.LeftShift, "left shift"); Set(KeyCode.RightShift, "right shift");
        Set(KeyCode.LeftControl, "left ctrl"); Set(KeyCode.RightControl, "right ctrl");
        Set(KeyCode.LeftAlt, "left alt"); Set(KeyCode.RightAlt, "right alt");
        Set(KeyCode.UpArrow, "up"); Set(KeyCode.DownArrow, "down"); Set(KeyCode.LeftArrow, "left"); Set(KeyCode.RightArrow, "right");
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) Set(k, "f" + (k - KeyCode.F1 + 1));
        Set(KeyCode.KeypadEnter, "enter"); Set(KeyCode.Delete, "delete"); Set(KeyCode.Home, "home"); Set(KeyCode.End, "end");
        Set(KeyCode.PageUp, "page up"); Set(KeyCode.PageDown, "page down"); Set(KeyCode.Insert, "insert");
        Set(KeyCode.Mouse0, "mouse 0"); Set(KeyCode.Mouse1, "mouse 1"); Set(KeyCode.Mouse2, "mouse 2");
        for (int i = 0; i < 20; i++) Set(KeyCode.JoystickButton0 + i, JoystickPrefix + i);
        Set(KeyCode.Minus, "-"); Set(KeyCode.Equals, "="); Set(KeyCode.LeftBracket, "["); Set(KeyCode.RightBracket, "]");
        Set(KeyCode.Backslash, "\\"); Set(KeyCode.Semicolon, ";"); Set(KeyCode.Quote, "'"); Set(KeyCode.Comma, ",");
        Set(KeyCode.Period, "."); Set(KeyCode.Slash, "/"); Set(KeyCode.BackQuote, "`");
        // The brackets keep keypad digits apart from the top row: "5" is Alpha5, "[5]" is Keypad5.
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) Set(k, "[" + (k - KeyCode.Keypad0) + "]");
        Set(KeyCode.KeypadPeriod, "[.]"); Set(KeyCode.KeypadDivide, "[/]"); Set(KeyCode.KeypadMultiply, "[*]");
        Set(KeyCode.KeypadMinus, "[-]"); Set(KeyCode.KeypadPlus, "[+]");
    }

    /// <summary>
    /// Names must be unique: a repeated one would silently take over the lookup in byName, while
    /// names would still give it for both keys.
    /// </summary>
    static void Set(KeyCode k, string name) { names[(int)k] = name; byName[name] = k; }

    /// <summary>The name of a key; "" for none.</summary>
    public static string NameOf(KeyCode k) => k > KeyCode.None && k < KeyCode.Count ? names[(int)k] : "";

    /// <summary>The key of a name; None for an empty or unknown name.</summary>
    public static KeyCode Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return KeyCode.None;
        return byName.TryGetValue(name, out var k) ? k : KeyCode.None;
    }

    /// <summary>
    /// Numbers outside 0 to 19 give None, so the result never runs on into Minus, the key after
    /// JoystickButton19.
    /// </summary>
    public static KeyCode JoystickButton(int n) => n >= 0 && n < 20 ? KeyCode.JoystickButton0 + n : KeyCode.None;

    /// <summary>The gamepad button number of a key, or -1.</summary>
    public static int JoystickNumber(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton19 ? k - KeyCode.JoystickButton0 : -1;
}
