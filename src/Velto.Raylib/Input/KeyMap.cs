/*
 * Pairs the engine's key codes with raylib's in one table, built once when the class is first
 * used. RaylibInput walks it each poll to copy key state and again to decide whether input
 * arrived, so a key absent here does neither.
 */
using RlKey = Raylib_cs.KeyboardKey;

namespace Velto.Raylib.Input;

internal static class KeyMap
{
    public static readonly (KeyCode Velto, RlKey Raylib)[] Keys = Build();

    private static (KeyCode, RlKey)[] Build()
    {
        var list = new List<(KeyCode, RlKey)>
        {
            (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Tab, RlKey.Tab), (KeyCode.Return, RlKey.Enter),
            (KeyCode.Escape, RlKey.Escape), (KeyCode.Space, RlKey.Space), (KeyCode.Delete, RlKey.Delete),
            (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down), (KeyCode.RightArrow, RlKey.Right), (KeyCode.LeftArrow, RlKey.Left),
            (KeyCode.Insert, RlKey.Insert), (KeyCode.Home, RlKey.Home), (KeyCode.End, RlKey.End),
            (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.RightShift, RlKey.RightShift), (KeyCode.LeftShift, RlKey.LeftShift),
            (KeyCode.RightControl, RlKey.RightControl), (KeyCode.LeftControl, RlKey.LeftControl),
            (KeyCode.RightAlt, RlKey.RightAlt), (KeyCode.LeftAlt, RlKey.LeftAlt),
        };
        // Adding i works only while both enums number their letters consecutively, as the digit
        // and function key loops below also require; i = 25 is the last letter and i = 11 gives
        // F12.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RlKey.F1 + i));
        return list.ToArray();
    }
}
