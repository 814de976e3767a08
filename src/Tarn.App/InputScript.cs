using System.Globalization;
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn.App;

/// <summary>
/// Scripted input for checks and bots, fed through the engine's input at given world frames (the
/// first frame is 0), the same path the window's keyboard and mouse take. One step a line:
/// <code>
/// FRAME move X Y          the pointer to X Y (a drag while the button is down)
/// FRAME down [X Y]        the left button down (at X Y, else where the pointer is)
/// FRAME up                the left button up
/// FRAME click X Y         down this frame, up the next
/// FRAME key K down        key K held from this frame ...
/// FRAME key K up          ... and let go
/// FRAME press K           key K down this frame, up the next
/// FRAME hold K N          key K held for N frames from this one
/// </code>
/// X Y are window pixels from the top-left, or "@Name": the centre of the named visible UI object at
/// that frame. Keys are named as on the keyboard: a to z, 0 to 9, up, down, left, right, space, enter,
/// escape, tab, backspace, f1 to f12 (or any name of the engine's keys). '#' starts a comment.
/// </summary>
public static class InputScript
{
    public const string Actions = "move, down, up, click, key, press, hold";

    public static void Load(string path, World world, ScriptedInputSource input)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"The input script '{path}' cannot be read: {ex.Message}");
        }
        Parse(lines, path, world, input);
    }

    public static void Parse(IEnumerable<string> lines, string source, World world, ScriptedInputSource input)
    {
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{source}:{number}";
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw new InputScriptException($"{where}: a step starts with its frame number (0 or more), not '{parts[0]}'.");
            if (parts.Length < 2) throw new InputScriptException($"{where}: the step has no action ({Actions}).");
            var at = input.At(frame);
            switch (parts[1].ToLowerInvariant())
            {
                case "down" when parts.Length == 2:
                    at.ButtonDown(0);
                    break;
                case "down":
                    {
                        var point = Point(parts, where, world);
                        at.Do(s => { var p = point(); s.MovePointer(p.X, p.Y).HoldButton(0); });
                        break;
                    }
                case "up":
                    Expect(parts, 2, where, "'up' takes nothing after it");
                    at.ButtonUp(0);
                    break;
                case "move":
                    {
                        var point = Point(parts, where, world);
                        at.Do(s => { var p = point(); s.MovePointer(p.X, p.Y); });
                        break;
                    }
                case "click":
                    {
                        var point = Point(parts, where, world);
                        at.Do(s => { var p = point(); s.MovePointer(p.X, p.Y).HoldButton(0); });
                        input.At(frame + 1).ButtonUp(0);
                        break;
                    }
                case "key":
                    {
                        Expect(parts, 4, where, "'key' needs a key and down or up, as in 'key w down'");
                        var key = KeyOf(parts[2], where);
                        switch (parts[3].ToLowerInvariant())
                        {
                            case "down": at.Press(key); break;
                            case "up": at.Release(key); break;
                            default: throw new InputScriptException($"{where}: 'key {parts[2]}' is followed by down or up, not '{parts[3]}'.");
                        }
                        break;
                    }
                case "press":
                    {
                        Expect(parts, 3, where, "'press' needs a key, as in 'press space'");
                        at.Tap(KeyOf(parts[2], where));
                        break;
                    }
                case "hold":
                    {
                        Expect(parts, 4, where, "'hold' needs a key and a number of frames, as in 'hold w 30'");
                        var key = KeyOf(parts[2], where);
                        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                            throw new InputScriptException($"{where}: 'hold {parts[2]}' needs a number of frames of 1 or more, not '{parts[3]}'.");
                        at.Press(key);
                        input.At(frame + frames).Release(key);
                        break;
                    }
                default:
                    throw new InputScriptException($"{where}: unknown action '{parts[1]}' ({Actions}).");
            }
        }
    }

    private static void Expect(string[] parts, int count, string where, string what)
    {
        if (parts.Length != count) throw new InputScriptException($"{where}: {what}.");
    }

    private static readonly Dictionary<string, Key> s_keyNames = BuildKeyNames();

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) names[key.ToString()] = key;
        for (int d = 0; d <= 9; d++) names[d.ToString(CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        names["up"] = Key.UpArrow;
        names["down"] = Key.DownArrow;
        names["left"] = Key.LeftArrow;
        names["right"] = Key.RightArrow;
        names["esc"] = Key.Escape;
        names["shift"] = Key.LeftShift;
        names["ctrl"] = Key.LeftControl;
        names["alt"] = Key.LeftAlt;
        return names;
    }

    private static Key KeyOf(string name, string where) =>
        s_keyNames.TryGetValue(name, out var key) ? key
        : throw new InputScriptException($"{where}: unknown key '{name}' (a to z, 0 to 9, up, down, left, right, space, enter, escape, f1 to f12, ...).");

    private static Func<Vector2> Point(string[] parts, string where, World world)
    {
        if (parts.Length == 3 && parts[2].StartsWith('@') && parts[2].Length > 1)
        {
            string name = parts[2][1..];
            return () => CentreOf(world, name) ?? throw new InvalidOperationException($"{where}: no visible UI object named '{name}'.");
        }
        if (parts.Length == 4
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y))
            return () => new Vector2(x, y);
        throw new InputScriptException($"{where}: '{parts[1]}' needs X Y in pixels or @Name.");
    }

    /// <summary>The window-pixel centre of a live, active UI object.</summary>
    public static Vector2? CentreOf(World world, string name)
    {
        var so = world.Find(name);
        var rt = so?.GetComponent<RectTransform>();
        if (rt is null) return null;
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}

/// <summary>An input script that cannot be read or has a line that does not parse.</summary>
public sealed class InputScriptException(string message) : Exception(message);
