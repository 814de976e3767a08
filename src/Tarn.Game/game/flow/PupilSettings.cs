using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn;

/// <summary>
/// What a pupil can change in the settings popup, kept in a small JSON file in the user's data
/// folder. A missing file gives the defaults; a damaged one gives the defaults and a log line.
/// </summary>
public sealed class PupilSettings
{
    public const float VolumeStep = 0.1f;

    public bool SoundOn { get; set; } = true;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 0.8f;
    public bool LargeText { get; set; }
    public bool FullScreen { get; set; }
    public bool ReducedMotion { get; set; }
    public bool ColourSafe { get; set; }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public PupilSettings Copy() => (PupilSettings)MemberwiseClone();

    /// <summary>Volumes inside 0..1 in whole tenths, so repeated steps land on the same values.</summary>
    public void Normalise()
    {
        MusicVolume = Tenths(MusicVolume, 0.8f);
        EffectsVolume = Tenths(EffectsVolume, 0.8f);
    }

    private static float Tenths(float v, float fallback) =>
        float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f : fallback;

    public static PupilSettings Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new PupilSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<PupilSettings>(File.ReadAllText(path), Json)
                ?? throw new JsonException("the file holds no settings");
            settings.Normalise();
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KLogger.WriteWarning("[Settings] The settings file '{0}' could not be read ({1}); the defaults are used.", path, ex.Message);
            return new PupilSettings();
        }
    }

    /// <summary>Writes beside the file and then replaces it, so a crash never leaves half a file.</summary>
    public bool Save(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KLogger.WriteWarning("[Settings] The settings could not be saved to '{0}': {1}", path, ex.Message);
            return false;
        }
    }
}
