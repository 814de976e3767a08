namespace Tarn;

/// <summary>
/// What the map objects, items and the player's actions need from the stage map and the in-game
/// windows: those set these when they are created. A link left empty does nothing, except the
/// retry popup, whose stand-in at least holds the game.
/// </summary>
public static class EmGameLinks
{
    /// <summary>The stage map's fires counter goes up by one.</summary>
    public static Action? FirePutOut;

    /// <summary>The stage map's sparks counter goes up by one.</summary>
    public static Action? SparkPutOut;

    /// <summary>The stage map's rescued dinosaurs counter goes up by one.</summary>
    public static Action? DinosaurSaved;

    /// <summary>Every dinosaur of the level (the stage map's list).</summary>
    public static Func<IReadOnlyList<EmAvatar>>? AllAIAvatars;

    /// <summary>The in-game window's retry popup (it sets the game state to Pause).</summary>
    public static Action? OpenRetryPopup;

    /// <summary>Whether the first-play tutorial is running.</summary>
    public static Func<bool>? IsInitTutorial;

    /// <summary>Opens the first-play tutorial window.</summary>
    public static Action? OpenInitTutorial;

    /// <summary>Opens the tutorial popup of that name and holds the game.</summary>
    public static Action<string>? OpenTutorial;

    /// <summary>Removes the minimap icon of the item with that key.</summary>
    public static Action<int>? RemoveMiniMapItem;

    internal static bool InInitTutorial => IsInitTutorial?.Invoke() ?? false;

    internal static void RetryPopup()
    {
        if (OpenRetryPopup is not null)
        {
            OpenRetryPopup();
            return;
        }
        KLogger.WriteWarning("No retry popup is linked; the game is held instead.");
        EmNetDataCenter.GameState = eGameState.Pause;
    }

    public static void Reset()
    {
        FirePutOut = SparkPutOut = DinosaurSaved = null;
        AllAIAvatars = null;
        OpenRetryPopup = null;
        IsInitTutorial = null;
        OpenInitTutorial = null;
        OpenTutorial = null;
        RemoveMiniMapItem = null;
    }
}
