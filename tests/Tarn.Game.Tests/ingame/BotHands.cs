using System.Globalization;
using Tarn.Engine.Input;

namespace Tarn.Game.Tests.ingame;

/// <summary>
/// A pupil's hands on the scripted input, each action scheduled for the next frame. With
/// <see cref="Record"/> on, every action is also written as a line of the App's input script (the
/// frame it lands on, then the step), so a played level can be replayed by <c>--script</c>.
/// </summary>
internal sealed class BotHands(ScriptedInputSource input, bool record = false)
{
    private readonly ScriptedInputSource _input = input;
    private readonly HashSet<Key> _held = new();
    private readonly List<string> _lines = new();

    public bool Record { get; } = record;

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The frame the last action landed on; -1 before any.</summary>
    public int LastActionFrame { get; private set; } = -1;

    private int NextFrame => _input.LastFrame + 1;

    private void Write(string step)
    {
        LastActionFrame = NextFrame;
        if (Record) _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{NextFrame} {step}"));
    }

    private static string Px(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // a named UI object is written by its name, so the script follows the layout if it changes
    private static string Where(Vector2 at, string? name) => name is not null ? "@" + name : $"{Px(at.X)} {Px(at.Y)}";

    /// <summary>A click at <paramref name="at"/>, the centre of the UI object <paramref name="name"/> when one is named.</summary>
    public void Click(Vector2 at, string? name = null)
    {
        Write($"click {Where(at, name)}");
        _input.Next().Click(at.X, at.Y);
    }

    public void Down(Vector2 at, string? name = null)
    {
        Write($"down {Where(at, name)}");
        _input.Next().MovePointer(at.X, at.Y).ButtonDown();
    }

    public void Up()
    {
        Write("up");
        _input.Next().ButtonUp();
    }

    /// <summary>Holds exactly these keys from the next frame: the others held are let go.</summary>
    public void HoldOnly(params Key[] keys)
    {
        foreach (var key in _held.Where(k => !keys.Contains(k)).OrderBy(k => k).ToList())
        {
            Write($"key {Name(key)} up");
            _input.Next().Release(key);
            _held.Remove(key);
        }
        foreach (var key in keys.Where(k => !_held.Contains(k)))
        {
            Write($"key {Name(key)} down");
            _input.Next().Press(key);
            _held.Add(key);
        }
    }

    private static string Name(Key key) => key.ToString().ToLowerInvariant();

    /// <summary>The recorded steps up to frame <paramref name="last"/>, under a heading of comment lines.</summary>
    public string Script(string heading, int last) =>
        string.Join('\n', heading.Split('\n').Select(l => "# " + l)
            .Concat(_lines.Where(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture) <= last))) + "\n";
}
