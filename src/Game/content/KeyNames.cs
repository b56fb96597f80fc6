using HillRoute.Platform.Core;

namespace HillRoute.Game.Content;

/// <summary>
/// Keys and gamepad buttons by name in the player's language: the texts "keyname.{key}" and "padname.{button}"
/// (lower-case words joined by underscores: "keyname.left_shift", "padname.d_pad_up"); a key without a text there
/// (letters, digits, F1…F12, LB/RB/LT/RT) reads as <see cref="InputActions"/> names it.
/// </summary>
public static class KeyNames
{
    private static readonly string[] s_keyKeys = Keys<Key>("keyname.", (int)Key.Count);
    private static readonly string[] s_padKeys = Keys<GamepadButton>("padname.", (int)GamepadButton.Count);

    public static string Of(TextTable texts, Key key) =>
        (uint)key < (uint)s_keyKeys.Length && texts.Entries.TryGetValue(s_keyKeys[(int)key], out var name) ? name : InputActions.KeyName(key);

    public static string Of(TextTable texts, GamepadButton? button) =>
        button is { } b && (uint)b < (uint)s_padKeys.Length && texts.Entries.TryGetValue(s_padKeys[(int)b], out var name)
            ? name : InputActions.ButtonName(button);

    /// <summary>"LeftShift" as "left_shift", "DPadUp" as "d_pad_up".</summary>
    private static string[] Keys<T>(string prefix, int count) where T : struct, Enum
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++)
        {
            string name = ((T)(object)i).ToString();
            var words = new System.Text.StringBuilder(prefix);
            for (int c = 0; c < name.Length; c++)
            {
                if (c > 0 && char.IsUpper(name[c])) words.Append('_');
                words.Append(char.ToLowerInvariant(name[c]));
            }
            keys[i] = words.ToString();
        }
        return keys;
    }
}
