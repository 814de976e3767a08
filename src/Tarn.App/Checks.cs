namespace Tarn.App;

/// <summary>The scripted checks the App can run (<c>--check NAME</c>), for end-to-end tests.</summary>
public static class Checks
{
    public const string MessageBox = "messagebox";
    public const string TutorialPopup = "tutorial-popup";
    public const string TutorialDialog = "tutorial-dialog";
    public const string TutorialFit = "tutorial-fit";
    public const string Glyphs = "glyphs";

    public static IReadOnlyList<string> Names { get; } = [MessageBox, TutorialPopup, TutorialDialog, TutorialFit, Glyphs];

    public static bool IsKnown(string name) => Names.Contains(name);
}
