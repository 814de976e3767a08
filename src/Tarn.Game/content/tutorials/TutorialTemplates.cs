using Tarn.Engine.Assets;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Registers the tutorial popups under "07. Tutorials/", each built from its page file in the
/// tutorials folder, and builds the two tutorial windows for the main game scene's template.
/// </summary>
public static class TutorialTemplates
{
    public const string Folder = EmWindow_Tutorial.Folder;
    public const int WindowSortOrder = 40;

    /// <summary>Stages whose popups the game ships; a folder may add more files for later stages.</summary>
    public const int ShippedStages = 6;
    public const int LevelsPerStage = 5;

    /// <summary>The folder next to the game's binaries that holds the shipped page files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "tutorials");

    public static string LevelPopupName(int stage, int level) => $"Popup_{stage}-{level}";

    public static string CausePopupName(int stage) => $"Popup_{stage}_Cause_of_the_fire";

    /// <summary>The popups of the shipped stages, which must have a page file each.</summary>
    public static IEnumerable<string> ShippedPopupNames()
    {
        for (int s = 1; s <= ShippedStages; s++)
        {
            yield return CausePopupName(s);
            for (int l = 1; l <= LevelsPerStage; l++) yield return LevelPopupName(s, l);
        }
    }

    /// <summary>Registers a builder per shipped popup and per further page file found; returns how many.</summary>
    public static int Register(ResourceStore store, string? folder = null)
    {
        folder ??= DefaultFolder;
        var names = new SortedSet<string>(ShippedPopupNames(), StringComparer.Ordinal);
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "Popup_*" + TutorialPageFile.Extension))
                names.Add(Path.GetFileNameWithoutExtension(file));
        foreach (var name in names)
        {
            var file = Path.Combine(folder, name + TutorialPageFile.Extension);
            store.Register(Folder + name, () => BuildFromFile(name, file));
        }
        return names.Count;
    }

    /// <summary>The popup template from its page file, or nothing (with an error in the log) when the file is missing or wrong.</summary>
    public static SceneObject? BuildFromFile(string popupName, string file)
    {
        if (!File.Exists(file))
        {
            KLogger.WriteError("Tutorial popup {0}: its page file {1} is missing", popupName, file);
            return null;
        }
        try { return TutorialPopupTemplate.Build(TutorialPageFile.Load(file)); }
        catch (TutorialFormatException ex)
        {
            KLogger.WriteError("Tutorial popup {0} could not be built: {1}", popupName, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The level popups' window, on a canvas of its own above the in-game window; for the main
    /// game scene's Setting.Window_Tutorial.
    /// </summary>
    public static EmWindow_Tutorial BuildTutorialWindow(Transform parent)
    {
        var canvas = UiFactory.Canvas(parent, "EmWindow_Tutorial", WindowSortOrder);
        canvas.SceneObject.AddComponent<RectTransform>().Stretch();
        return canvas.SceneObject.AddComponent<EmWindow_Tutorial>();
    }
}
