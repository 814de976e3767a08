namespace Tarn;

/// <summary>The tutorial window's layer in the main game scene: above the in-game window, its popups loaded into it.</summary>
public static class TutorialWindowTemplate
{
    public const int SortOrder = 20;

    public static EmWindow_Tutorial BuildInto(Transform parent) => TutorialTemplates.BuildTutorialWindow(parent);
}
