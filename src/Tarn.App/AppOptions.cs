using System.Globalization;

namespace Tarn.App;

/// <summary>The App's own command-line options; <c>--Section:Key=value</c> arguments are passed on as settings.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Level { get; init; }

    /// <summary>The stage and level of <c>--level S-L</c>, both from 1.</summary>
    public (int Stage, int Level)? LevelNumbers { get; init; }
    public string? Screenshot { get; init; }
    public bool Showcase { get; init; }
    public bool NoSplash { get; init; }
    public string? Check { get; init; }
    public string? Script { get; init; }

    /// <summary>Headless: stop once the level has ended (cleared or the retry popup), --frames at most.</summary>
    public bool UntilResult { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    public int? LobbyPopup { get; init; }
    public int LobbyStage { get; init; } = 1;
    public int[] LobbyStars { get; init; } = [];
    public List<string> SettingArgs { get; init; } = new();

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with the first problem.</summary>
    public static AppOptions Parse(string[] args)
    {
        var outcome = AppCommandLine.Parse(args);
        // Help and version requests give neither options nor errors, hence the fixed message.
        return outcome.Options ?? throw new ArgumentException(outcome.Errors.Count > 0 ? outcome.Errors[0] : "No options.");
    }

    // "3,1,0,0,2": the stars of the stage's levels, 0 to 3 each
    internal static int[]? ParseStars(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > 5) return null;
        var stars = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // An empty piece fails too, so "3,,1" gives null, while "3,1" gives an array of two.
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n is < 0 or > 3) return null;
            stars[i] = n;
        }
        return stars;
    }

    internal static (int, int)? ParseLevel(string text)
    {
        var parts = text.Split('-');
        if (parts.Length != 2) return null;
        // The single & runs both parses, so stage and level are both assigned. NumberStyles.None
        // refuses signs and spaces: "1-3" gives (1, 3), "1- 3" null.
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
            & int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level);
        return ok && stage >= 1 && level >= 1 ? (stage, level) : null;
    }
}
