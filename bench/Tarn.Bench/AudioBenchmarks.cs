using BenchmarkDotNet.Attributes;

namespace Tarn.Bench;

/// <summary>How long the synthesised sounds take to render; the two music tracks are made at start-up.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    [Params("Casual Game Music 13", "Casual Game Music 17", "Sfx_Clear", "Sfx_FireLoop")]
    public string Name = "";

    [Benchmark]
    // returns BCL data only: the generated benchmark project cannot see the game assembly
    public float[]? Render() => GameSounds.Create(Name)?.Samples;
}

[MemoryDiagnoser]
public class StartUpMusicBenchmarks
{
    /// <summary>Both tracks at once, as start-up would do them.</summary>
    [Benchmark]
    public void BothTracksInParallel() =>
        Task.WaitAll(Task.Run(GameSounds.Casual_Game_Music_13), Task.Run(GameSounds.Casual_Game_Music_17));
}
