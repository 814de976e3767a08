using System.Runtime.ExceptionServices;

namespace Tarn.Engine.Raylib;

/// <summary>A font atlas rasterised on a worker thread (no GPU needed), taken on the window's thread.</summary>
internal sealed class FontPreparation
{
    private readonly Task _work;
    private FontAtlas? _atlas;
    private ExceptionDispatchInfo? _failure;

    private FontPreparation(FontAtlasOptions options) => _work = Task.Run(() =>
    {
        try { _atlas = FontAtlas.Prepare(options); }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
    });

    public static FontPreparation Start(FontAtlasOptions options) => new(options);

    /// <summary>The rasterised atlas, not yet uploaded; rethrows what the rasterisation threw.</summary>
    public FontAtlas Finish(TimeSpan limit)
    {
        if (!_work.Wait(limit)) throw new TimeoutException($"Rasterising the font did not finish within {limit.TotalSeconds:0} s.");
        _failure?.Throw();
        return _atlas!;
    }
}
