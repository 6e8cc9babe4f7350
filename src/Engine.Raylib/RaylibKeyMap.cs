/*
 * Translates between the engine's key codes and Raylib's in both directions, for the input
 * source's polling and held-key checks. Build fills an array indexed by the engine key's numeric
 * value, and BuildReverse inverts that array into a dictionary, so a new key needs only one Set
 * line in Build. Both tables are filled once, when the type is initialised, and are only read
 * afterwards.
 */
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>The Raylib key behind each <see cref="KeyCode"/>.</summary>
internal static class RaylibKeyMap
{
    /// <summary>
    /// Must stay above s_codes: static initialisers run in textual order, and BuildReverse reads
    /// this array.
    /// </summary>
    private static readonly KeyboardKey[] s_keys = Build();
    private static readonly Dictionary<KeyboardKey, KeyCode> s_codes = BuildReverse();

    /// <summary>
    /// The unsigned cast makes one comparison reject both ends: -1 becomes 4294967295, which is
    /// beyond the array. Keys outside the table and keys with no mapping both give Null, which
    /// IsKeyHeld takes as not held.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)s_keys.Length ? s_keys[(int)key] : KeyboardKey.Null;

    /// <summary>The engine's key for a Raylib key, or <see cref="KeyCode.None"/> for one it does not know.</summary>
    public static KeyCode FromRaylib(KeyboardKey key) => s_codes.TryGetValue(key, out var code) ? code : KeyCode.None;

    private static Dictionary<KeyboardKey, KeyCode> BuildReverse()
    {
        var codes = new Dictionary<KeyboardKey, KeyCode>();
        // Index 0 is skipped, so no Raylib key maps back to it. TryAdd keeps the lowest engine key
        // if two share a Raylib key, where Add would throw.
        for (int i = 1; i < s_keys.Length; i++)
            if (s_keys[i] != KeyboardKey.Null) codes.TryAdd(s_keys[i], (KeyCode)i);
        return codes;
    }

    private static KeyboardKey[] Build()
    {
        // Entries not set below keep the default, KeyboardKey.Null. The length is the number of
        // KeyCode members, so their values must run from 0 without gaps; a larger value would make
        // Set throw during type initialisation.
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        void Set(KeyCode k, KeyboardKey r) => map[(int)k] = r;

        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Return, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        Set(KeyCode.Insert, KeyboardKey.Insert);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        // These loops need each run to be consecutive and in the same order in both enums: i = 3
        // pairs Alpha0 + 3 with KeyboardKey.Three.
        for (int i = 0; i < 10; i++) Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.Backquote, KeyboardKey.Grave);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        Set(KeyCode.LeftBracket, KeyboardKey.LeftBracket);
        Set(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Set(KeyCode.Backslash, KeyboardKey.Backslash);
        Set(KeyCode.Semicolon, KeyboardKey.Semicolon);
        Set(KeyCode.Quote, KeyboardKey.Apostrophe);
        Set(KeyCode.Comma, KeyboardKey.Comma);
        Set(KeyCode.Period, KeyboardKey.Period);
        Set(KeyCode.Slash, KeyboardKey.Slash);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.LeftCommand, KeyboardKey.LeftSuper);
        Set(KeyCode.RightCommand, KeyboardKey.RightSuper);
        Set(KeyCode.CapsLock, KeyboardKey.CapsLock);
        Set(KeyCode.Menu, KeyboardKey.KeyboardMenu);
        Set(KeyCode.Print, KeyboardKey.PrintScreen);
        Set(KeyCode.Pause, KeyboardKey.Pause);
        Set(KeyCode.ScrollLock, KeyboardKey.ScrollLock);
        Set(KeyCode.Numlock, KeyboardKey.NumLock);
        // Keypad keys have entries separate from the main digits and Return, so the game can tell
        // them apart.
        for (int i = 0; i < 10; i++) Set(KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i);
        Set(KeyCode.KeypadPeriod, KeyboardKey.KpDecimal);
        Set(KeyCode.KeypadDivide, KeyboardKey.KpDivide);
        Set(KeyCode.KeypadMultiply, KeyboardKey.KpMultiply);
        Set(KeyCode.KeypadMinus, KeyboardKey.KpSubtract);
        Set(KeyCode.KeypadPlus, KeyboardKey.KpAdd);
        Set(KeyCode.KeypadEnter, KeyboardKey.KpEnter);
        Set(KeyCode.KeypadEquals, KeyboardKey.KpEqual);
        return map;
    }
}
