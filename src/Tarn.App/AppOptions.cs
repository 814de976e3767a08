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
    public int? LobbyPopup { get; private set; }
    public int LobbyStage { get; private set; } = 1;
    public int[] LobbyStars { get; private set; } = [];

    /// <summary>The popup and page the tutorial-popup check shows (<c>--popup NAME --popup-page N</c>).</summary>
    public string? Popup { get; private set; }
    public int PopupPage { get; private set; } = 1;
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
                case "--lobby-popup":
                    o.LobbyPopup = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 7
                        ? p : throw new ArgumentException("--lobby-popup needs a popup number from 0 to 7.");
                    break;
                case "--lobby-stage":
                    o.LobbyStage = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st is >= 1 and <= 6
                        ? st : throw new ArgumentException("--lobby-stage needs a stage from 1 to 6.");
                    break;
                case "--lobby-stars":
                    o.LobbyStars = ParseStars(Value());
                    break;
                case "--popup":
                    o.Popup = Value();
                    if (!TutorialCheck.IsPopupName(o.Popup)) throw new ArgumentException("--popup needs a popup name like Popup_2-3 or Popup_2_Cause_of_the_fire.");
                    break;
                case "--popup-page":
                    o.PopupPage = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pp) && pp is >= 1 and <= 9
                        ? pp : throw new ArgumentException("--popup-page needs a page number from 1 to 9.");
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

    // "3,1,0,0,2": the stars of the stage's levels, 0 to 3 each
    private static int[] ParseStars(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var stars = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            stars[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 3 && i < 5
                ? n : throw new ArgumentException("--lobby-stars needs up to five numbers from 0 to 3, such as 3,1,0,0,2.");
        return stars;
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
