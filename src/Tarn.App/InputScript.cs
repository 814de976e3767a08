using System.Globalization;
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn.App;

/// <summary>
/// Scripted pointer input for checks and bots, fed through the engine's input at given world
/// frames. One step a line: "FRAME move X Y", "FRAME down", "FRAME up", "FRAME click X Y"
/// (down this frame, up the next), where X Y are window pixels from the top-left or "@Name",
/// the centre of the named UI object at that frame. '#' starts a comment.
/// </summary>
public static class InputScript
{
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
            string Where() => $"{source}:{number}";
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new InputScriptException($"{Where()}: a step starts with its frame number, not '{parts[0]}'.");
            if (parts.Length < 2) throw new InputScriptException($"{Where()}: the step has no action.");
            var at = input.At(frame);
            switch (parts[1].ToLowerInvariant())
            {
                case "down": at.ButtonDown(0); break;
                case "up": at.ButtonUp(0); break;
                case "move":
                    {
                        var point = Point(parts, Where(), world);
                        at.Do(s => { var p = point(); s.MovePointer(p.X, p.Y); });
                        break;
                    }
                case "click":
                    {
                        var point = Point(parts, Where(), world);
                        at.Do(s => { var p = point(); s.MovePointer(p.X, p.Y).HoldButton(0); });
                        input.At(frame + 1).ButtonUp(0);
                        break;
                    }
                default:
                    throw new InputScriptException($"{Where()}: unknown action '{parts[1]}' (move, down, up, click).");
            }
        }
    }

    private static Func<Vector2> Point(string[] parts, string where, World world)
    {
        if (parts.Length == 3 && parts[2].StartsWith('@'))
        {
            string name = parts[2][1..];
            return () => CentreOf(world, name) ?? throw new InvalidOperationException($"{where}: no visible UI object named '{name}'.");
        }
        if (parts.Length == 4
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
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
