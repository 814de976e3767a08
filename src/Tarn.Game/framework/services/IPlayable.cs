namespace Tarn;

/// <summary>Something that runs over time and can be controlled while it does.</summary>
public interface IPlayable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void Finish();
}
