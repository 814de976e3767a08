using Tarn.Engine.Core;

namespace Tarn.Engine.Assets;

/// <summary>
/// Maps asset paths ("01. Levels/Level01-03", "Sound/BGM/...") to assets: templates, clips,
/// textures, texts. A path may hold a ready asset or a builder that runs on the first load.
/// A missing path yields nothing.
/// </summary>
public sealed class ResourceStore
{
    private readonly World _world;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<(TaskCompletionSource<object?> Tcs, string Path, int Frame)> _pending = new();

    private sealed class Entry
    {
        public object? Asset;
        public Func<object?>? Build;
    }

    internal ResourceStore(World world) => _world = world;

    public void Register(string path, object asset) => _entries[Normalize(path)] = new Entry { Asset = asset };

    /// <summary>Registers a builder; it runs once, on the first load, and its result is kept.</summary>
    public void Register(string path, Func<object?> build) => _entries[Normalize(path)] = new Entry { Build = build };

    public bool Contains(string path) => _entries.ContainsKey(Normalize(path));

    /// <summary>Forgets a path; true when it was registered.</summary>
    public bool Remove(string path) => _entries.Remove(Normalize(path));

    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>True when the path holds its asset: registered ready, or its builder has run.</summary>
    public bool IsBuilt(string path) => _entries.TryGetValue(Normalize(path), out var e) && e.Build is null;

    public object? Load(string path)
    {
        if (!_entries.TryGetValue(Normalize(path), out var e)) return null;
        if (e.Build is not null)
        {
            var build = e.Build;
            e.Build = null;
            e.Asset = build();
        }
        return e.Asset;
    }

    public T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Loads in a later frame; the task completes on the main thread.</summary>
    public Task<object?> LoadAsync(string path)
    {
        var tcs = new TaskCompletionSource<object?>();
        _pending.Add((tcs, path, _world.Clock.FrameCount));
        return tcs.Task;
    }

    public async Task<T?> LoadAsync<T>(string path) where T : class => await LoadAsync(path) as T;

    internal void CompletePending()
    {
        if (_pending.Count == 0) return;
        int frame = _world.Clock.FrameCount;
        var due = new List<(TaskCompletionSource<object?> Tcs, string Path, int Frame)>();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame >= frame) continue;
            due.Add(_pending[i]);
            _pending.RemoveAt(i--);
        }
        foreach (var (tcs, path, _) in due)
        {
            try { tcs.SetResult(Load(path)); }
            catch (Exception ex) { tcs.SetException(ex); }
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim();
}
