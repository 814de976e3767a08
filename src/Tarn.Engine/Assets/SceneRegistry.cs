using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Assets;

/// <summary>
/// Engine scenes: a builder per name. Loading one happens at the end of the frame: every root
/// object not marked to survive scene loads is destroyed, then the builder runs.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<(string Name, TaskCompletionSource<bool> Done)> _pending = new();

    internal SceneRegistry(World world) => _world = world;

    public string? ActiveSceneName { get; private set; }

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Builds a scene now, without unloading anything (the first scene of a run).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"No engine scene named '{name}' is registered.");
        ActiveSceneName = name;
        build(_world);
    }

    /// <summary>Asks for a scene load at the end of this frame; the task tells whether it happened.</summary>
    public Task<bool> LoadAsync(string name)
    {
        var tcs = new TaskCompletionSource<bool>();
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Engine scene '{name}' is not registered.");
            tcs.SetResult(false);
            return tcs.Task;
        }
        _pending.Add((name, tcs));
        return tcs.Task;
    }

    internal void ProcessPendingLoads()
    {
        while (_pending.Count > 0)
        {
            var (name, done) = _pending[0];
            _pending.RemoveAt(0);
            foreach (var root in _world.Roots.ToArray())
                if (!root.SurvivesSceneLoad) EngineObject.DestroyImmediate(root);
            try
            {
                ActiveSceneName = name;
                _builders[name](_world);
                done.SetResult(true);
            }
            catch (Exception ex)
            {
                Log.Error($"Building engine scene '{name}' failed: {ex}");
                done.SetResult(false);
            }
        }
    }
}
