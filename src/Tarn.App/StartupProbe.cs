using System.Diagnostics;
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using Tarn;

namespace Tarn.App;

/// <summary>
/// Writes the start-up milestones to the log, so start-up can be measured from the App's own log:
/// when the lobby first answers a click (nothing over its window takes it) with the process's RSS then
/// and three seconds later, and how long a level takes from the switch to the main
/// game scene (the end of the lobby's fade) to its first playable frame.
/// </summary>
public sealed class StartupProbe : Behaviour
{
    private readonly List<RaycastResult> _hits = new();
    private bool _lobbyLogged;
    private long _levelSwitchAt;
    private bool _inLevel;
    private long _lobbyAt;

    /// <summary>Milliseconds since the process started (the clock every start-up line uses).</summary>
    public static double SinceStart() => (TimeProvider.System.GetLocalNow().DateTime - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Attach()
    {
        var probe = new SceneObject("StartupProbe");
        probe.KeepAcrossSceneLoads();
        probe.AddComponent<StartupProbe>();
    }

    protected override void OnUpdate()
    {
        if (!_lobbyLogged && LobbyAnswers(out var startAt))
        {
            _lobbyLogged = true;
            var gc = GC.GetGCMemoryInfo();
            Log.Info($"Lobby answering a click {SinceStart():0} ms after start, RSS {Environment.WorkingSet / (1024 * 1024)} MB " +
                     $"(managed heap {gc.HeapSizeBytes / (1024 * 1024)} MB, committed {gc.TotalCommittedBytes / (1024 * 1024)} MB)");
            // where a click from outside (the X server's input in the end-to-end tests) presses it
            Log.Info(FormattableString.Invariant($"Lobby start button centre at {startAt.X:0},{startAt.Y:0} in window pixels"));
            _lobbyAt = Stopwatch.GetTimestamp();
        }
        if (_lobbyAt != 0 && Stopwatch.GetElapsedTime(_lobbyAt).TotalSeconds >= 3)
        {
            _lobbyAt = 0;
            Log.Info($"RSS 3 s after the lobby {Environment.WorkingSet / (1024 * 1024)} MB");
        }
        WatchLevel();
    }

    // the top hit at the start button's centre is part of the lobby window (the button, or a popup
    // opened over it), so nothing else, such as the splash, takes the click
    private bool LobbyAnswers(out Vector2 centre)
    {
        centre = default;
        var window = EmWindow_Lobby.Instance;
        if (!window.Exists() || !window.SceneObject.ActiveInHierarchy || World is null) return false;
        var rect = window.BaseSetting.StarButton?.GetComponent<RectTransform>();
        if (rect is null) return false;
        var r = rect.ScreenRect;
        centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        UiSystem.Of(World).RaycastAll(centre, _hits);
        if (_hits.Count == 0) return false;
        for (var t = _hits[0].SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == window.SceneObject) return true;
        return false;
    }

    private void WatchLevel()
    {
        bool inMainGame = KScene.Current is { } scene && scene.Name == "EmScene_MainGame";
        if (!inMainGame) { _inLevel = false; _levelSwitchAt = 0; return; }
        if (_levelSwitchAt == 0 && !_inLevel) _levelSwitchAt = Stopwatch.GetTimestamp();
        if (_levelSwitchAt != 0 && EmNetDataCenter.GameState == eGameState.Playing)
        {
            Log.Info($"Level {EmNetDataCenter.Stage}-{EmNetDataCenter.GameLevel} playable {Stopwatch.GetElapsedTime(_levelSwitchAt).TotalMilliseconds:0} ms after the switch to the main game");
            _levelSwitchAt = 0;
            _inLevel = true;
        }
    }
}
