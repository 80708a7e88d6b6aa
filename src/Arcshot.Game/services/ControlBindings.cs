using System.Diagnostics.CodeAnalysis;
using Arcshot.Engine.Input;
using Arcshot.Engine.Storage;

namespace Model;

/// <summary>What the player can bind: the main button, the twist's hold, the pause and the replay.</summary>
public enum GameAction { MainButton = 0, Twist = 1, Pause = 2, Replay = 3 }

/// <summary>Why a binding was refused, or that it was taken.</summary>
public enum BindResult { Bound, Reserved, InUse }

/// <summary>
/// The one table of the game's controls: the keyboard key and the gamepad button of every action,
/// read by the round's controls, the replay, the pause and every hint that names a key. Kept in the
/// settings store as the enum names under the BIND_* keys; a key that is absent, unknown, reserved or
/// already taken by another action reads as the default. The twist's steering (arrows, D-pad, left
/// stick) and the keyboard's pause (Esc) are fixed.
/// </summary>
public static class ControlBindings
{
    public const string BIND_MAIN_KEY = "BIND_MAIN_KEY";
    public const string BIND_MAIN_PAD = "BIND_MAIN_PAD";
    public const string BIND_TWIST_KEY = "BIND_TWIST_KEY";
    public const string BIND_TWIST_PAD = "BIND_TWIST_PAD";
    public const string BIND_PAUSE_PAD = "BIND_PAUSE_PAD";
    public const string BIND_REPLAY_KEY = "BIND_REPLAY_KEY";
    public const string BIND_REPLAY_PAD = "BIND_REPLAY_PAD";

    public const int ActionCount = 4;

    static readonly string?[] KeyKeys = { BIND_MAIN_KEY, BIND_TWIST_KEY, null, BIND_REPLAY_KEY };
    static readonly string[] PadKeys = { BIND_MAIN_PAD, BIND_TWIST_PAD, BIND_PAUSE_PAD, BIND_REPLAY_PAD };
    static readonly Key[] DefaultKeys = { Key.Space, Key.T, Key.Escape, Key.R };
    static readonly GamepadButton[] DefaultButtons = { GamepadButton.A, GamepadButton.RightShoulder, GamepadButton.Start, GamepadButton.Y };

    /// <summary>The actions' names as the controls page and the refusals say them.</summary>
    static readonly string[] ActionNames = { "SHOOT", "TWIST", "PAUSE", "REPLAY" };

    /// <summary>What the twist's fixed steering holds.</summary>
    public const string SteerName = "TWIST STEER";

    // One table per thread, as the engine is (tests run engines side by side), read from that engine's store.
    [ThreadStatic] static Key[]? keys;
    [ThreadStatic] static GamepadButton[]? buttons;
    [ThreadStatic] static ISettingsStore? loadedFrom;
    [ThreadStatic] static int version;

    /// <summary>Goes up whenever the table changes (or is read from another store): hints redraw when it does.</summary>
    public static int Version => version;

    public static string ActionName(GameAction a) => ActionNames[(int)a];

    /// <summary>Whether the keyboard binding of an action can be changed (the pause stays on Esc).</summary>
    public static bool KeyRebindable(GameAction a) => KeyKeys[(int)a] is not null;

    public static Key KeyOf(GameAction a)
    {
        Ensure();
        return keys[(int)a];
    }

    public static GamepadButton ButtonOf(GameAction a)
    {
        Ensure();
        return buttons[(int)a];
    }

    public static Key DefaultKey(GameAction a) => DefaultKeys[(int)a];
    public static GamepadButton DefaultButton(GameAction a) => DefaultButtons[(int)a];

    /// <summary>Held by its key or its button.</summary>
    public static bool Held(GameAction a) => Controls.GetKey(KeyOf(a)) || Controls.GetButton(ButtonOf(a));

    /// <summary>Went down this frame by its key or its button.</summary>
    public static bool Pressed(GameAction a) => Controls.GetKeyDown(KeyOf(a)) || Controls.GetButtonDown(ButtonOf(a));

    /// <summary>The keys no action may take, with what they do; null when the key is free of that.</summary>
    public static string? ReservedFor(Key k) => k switch
    {
        Key.None or Key.Count => "no key",
        Key.Escape => "back and pause",
        Key.F11 => "full screen",
        Key.F12 => "screenshot",
        Key.Tab => "menu focus",
        _ => null,
    };

    public static string? ReservedFor(GamepadButton b) => b switch
    {
        GamepadButton.B => "back",
        GamepadButton.Count => "no button",
        _ => null,
    };

    static bool Steers(Key k) => k is Key.Left or Key.Right or Key.Up or Key.Down;
    static bool Steers(GamepadButton b) => b is GamepadButton.DPadUp or GamepadButton.DPadDown or GamepadButton.DPadLeft or GamepadButton.DPadRight;

    /// <summary>The action (or the steering) other than <paramref name="self"/> that holds this key; null when free.</summary>
    public static string? HolderOf(Key k, GameAction self)
    {
        Ensure();
        if (Steers(k)) return SteerName;
        for (int i = 0; i < ActionCount; i++)
            if (i != (int)self && keys[i] == k) return ActionNames[i];
        return null;
    }

    public static string? HolderOf(GamepadButton b, GameAction self)
    {
        Ensure();
        if (Steers(b)) return SteerName;
        for (int i = 0; i < ActionCount; i++)
            if (i != (int)self && buttons[i] == b) return ActionNames[i];
        return null;
    }

    /// <summary>Binds <paramref name="k"/> to the action's keyboard side, unless reserved or taken; <paramref name="message"/> says why not.</summary>
    public static BindResult TryBind(GameAction a, Key k, out string message)
    {
        Ensure();
        string name = KeyName(k);
        if (!KeyRebindable(a))
        {
            message = ActionName(a) + " stays on " + KeyName(keys[(int)a]) + " on the keyboard.";
            return BindResult.Reserved;
        }
        if (ReservedFor(k) is { } what)
        {
            message = name + " is reserved (" + what + ").";
            return BindResult.Reserved;
        }
        if (HolderOf(k, a) is { } holder)
        {
            message = name + " is already used by " + holder + ".";
            return BindResult.InUse;
        }
        keys[(int)a] = k;
        Settings.SetString(KeyKeys[(int)a]!, k.ToString());
        version++;
        message = ActionName(a) + ": " + name;
        return BindResult.Bound;
    }

    public static BindResult TryBind(GameAction a, GamepadButton b, out string message)
    {
        Ensure();
        string name = ButtonName(b);
        if (ReservedFor(b) is { } what)
        {
            message = "Pad " + name + " is reserved (" + what + ").";
            return BindResult.Reserved;
        }
        if (HolderOf(b, a) is { } holder)
        {
            message = "Pad " + name + " is already used by " + holder + ".";
            return BindResult.InUse;
        }
        buttons[(int)a] = b;
        Settings.SetString(PadKeys[(int)a], b.ToString());
        version++;
        message = ActionName(a) + ": pad " + name;
        return BindResult.Bound;
    }

    /// <summary>Every action back on its default key and button, in the store too.</summary>
    public static void RestoreDefaults()
    {
        Ensure();
        Settings.WriteTogether(() =>
        {
            for (int i = 0; i < ActionCount; i++)
            {
                keys[i] = DefaultKeys[i];
                buttons[i] = DefaultButtons[i];
                if (KeyKeys[i] is { } kk) Settings.SetString(kk, DefaultKeys[i].ToString());
                Settings.SetString(PadKeys[i], DefaultButtons[i].ToString());
            }
        });
        version++;
    }

    // The table follows the running engine's store: a new store (a restart, another test's host) is read afresh.
    [MemberNotNull(nameof(keys), nameof(buttons))]
    static void Ensure()
    {
        var store = Settings.Store;
        if (ReferenceEquals(store, loadedFrom) && keys is not null && buttons is not null) return;
        loadedFrom = store;
        keys ??= new Key[ActionCount];
        buttons ??= new GamepadButton[ActionCount];
        Array.Copy(DefaultKeys, keys, ActionCount);
        Array.Copy(DefaultButtons, buttons, ActionCount);
        // A broken entry reads as its default; a table that still puts two actions on one key or
        // button (a store edited by hand) falls back to the defaults on that side.
        for (int i = 0; i < ActionCount; i++)
        {
            if (KeyKeys[i] is { } kk && Enum.TryParse<Key>(store.GetString(kk, ""), out var k) && Enum.IsDefined(k)
                && ReservedFor(k) is null && !Steers(k))
                keys[i] = k;
            if (Enum.TryParse<GamepadButton>(store.GetString(PadKeys[i], ""), out var b) && Enum.IsDefined(b)
                && ReservedFor(b) is null && !Steers(b))
                buttons[i] = b;
        }
        if (HasDouble(keys)) Array.Copy(DefaultKeys, keys, ActionCount);
        if (HasDouble(buttons)) Array.Copy(DefaultButtons, buttons, ActionCount);
        version++;
    }

    static bool HasDouble<T>(T[] table) where T : struct, Enum
    {
        for (int i = 0; i < table.Length; i++)
            for (int j = i + 1; j < table.Length; j++)
                if (EqualityComparer<T>.Default.Equals(table[i], table[j])) return true;
        return false;
    }

    static readonly string[] KeyNames = BuildKeyNames();
    static readonly string[] ButtonNames =
    {
        "A", "B", "X", "Y", "LB", "RB", "BACK", "START", "D-PAD UP", "D-PAD DOWN", "D-PAD LEFT", "D-PAD RIGHT", "L STICK", "R STICK", "?",
    };

    static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count + 1];
        for (int i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            names[i] = k switch
            {
                Key.None => "-",
                Key.Count => "?",
                >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
                Key.Escape => "ESC",
                Key.PageUp => "PAGE UP",
                Key.PageDown => "PAGE DOWN",
                Key.LeftShift => "L SHIFT",
                Key.RightShift => "R SHIFT",
                Key.LeftControl => "L CTRL",
                Key.RightControl => "R CTRL",
                Key.LeftAlt => "L ALT",
                Key.RightAlt => "R ALT",
                Key.Backspace => "BACKSPACE",
                _ => k.ToString().ToUpperInvariant(),
            };
        }
        return names;
    }

    /// <summary>A key as the screen names it ("SPACE", "T", "L SHIFT"); no allocation.</summary>
    public static string KeyName(Key k) => (uint)k < (uint)KeyNames.Length ? KeyNames[(int)k] : "?";

    /// <summary>A gamepad button as the screen names it ("A", "RB", "START").</summary>
    public static string ButtonName(GamepadButton b) => (uint)b < (uint)ButtonNames.Length ? ButtonNames[(int)b] : "?";
}
