using System.Globalization;

namespace Tarn.App;

/// <summary>The App's own command-line options; anything else is passed on as settings.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Level { get; private set; }

    /// <summary>The stage and level of <c>--level S-L</c>, both from 1.</summary>
    public (int Stage, int Level)? LevelNumbers { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Showcase { get; private set; }
    public bool NoSplash { get; private set; }
    public string? Check { get; private set; }
    public string? Script { get; private set; }
    public float FrameTime { get; private set; } = 1f / 60f;
    public List<string> SettingArgs { get; } = new();

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--showcase": o.Showcase = true; break;
                case "--no-splash": o.NoSplash = true; break;
                case "--frames":
                    o.Frames = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                        ? n : throw new ArgumentException("--frames needs a whole number of frames (0 or more).");
                    break;
                case "--frame-time":
                    o.FrameTime = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0
                        ? ft : throw new ArgumentException("--frame-time needs a positive number of seconds.");
                    break;
                case "--level":
                    o.Level = Value();
                    o.LevelNumbers = ParseLevel(o.Level) ?? throw new ArgumentException("--level needs a stage and a level like 1-3.");
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--check":
                    o.Check = Value();
                    if (!Checks.IsKnown(o.Check)) throw new ArgumentException($"Unknown check '{o.Check}' (known: {string.Join(", ", Checks.Names)}).");
                    break;
                default:
                    if (!a.StartsWith("--", StringComparison.Ordinal) && !a.StartsWith('/'))
                        throw new ArgumentException($"Unknown argument '{a}'.");
                    o.SettingArgs.Add(a);
                    if (!a.Contains('=') && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        o.SettingArgs.Add(args[++i]);
                    break;
            }
        }
        return o;
    }

    private static (int, int)? ParseLevel(string text)
    {
        var parts = text.Split('-');
        if (parts.Length != 2) return null;
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
            & int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level);
        return ok && stage >= 1 && level >= 1 ? (stage, level) : null;
    }
}
