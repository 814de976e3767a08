/*
 * Supplies the text keys under which handlers are registered and raised through KEventHandler;
 * KInputSystem raises the four touch ones, and since a key is plain text, a misspelt literal still
 * compiles but names another event.
 */
namespace Tarn;

/// <summary>Predefined event names; each holds its own name as text.</summary>
public static class KEvents
{
    public const string OnReloadDataInfo = "OnReloadDataInfo";
    public const string OnTouchDown = "OnTouchDown";
    public const string OnTouchDrag = "OnTouchDrag";
    public const string OnTouchClick = "OnTouchClick";
    public const string OnTouchUp = "OnTouchUp";
    public const string OnAppModeInitialized = "OnAppModeInitialized";
    public const string OnSceneObjectAssetLoaded = "OnSceneObjectAssetLoaded";
    public const string OnScene_PawnEnter = "OnScene_PawnEnter";
    public const string OnScene_PawnExit = "OnScene_PawnExit";
    public const string OnPawnControllerAttached = "OnPawnControllerAttached";
}
