using Tarn.Engine.Audio;

namespace Tarn.Game.Tests.sound;

/// <summary>An empty world with a few clips in the store and a sound manager, stepped at 0.1 s a frame.</summary>
public abstract class SoundFixture : IDisposable
{
    protected const float FrameTime = 0.1f;

    protected readonly GameKit Kit = GameKit.Empty(FrameTime);
    protected readonly KSoundManager Sound;

    protected SoundFixture()
    {
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var store = Kit.World.Resources;
        store.Register("Sound/BGM/A", AudioClip.Silence("A", 30f));
        store.Register("Sound/BGM/B", AudioClip.Silence("B", 30f));
        store.Register("Sound/Env/Wind", AudioClip.Silence("Wind", 3f));
        store.Register("Sound/Env/Bell", AudioClip.Silence("Bell", 1f));
        store.Register("Sound/Etc/Beep", AudioClip.Silence("Beep", 0.5f));
        store.Register("./Pop", AudioClip.Silence("Pop", 0.5f));
        Sound = new SceneObject("KSoundManager").AddComponent<KSoundManager>();
    }

    protected HeadlessAudioBackend Backend => (HeadlessAudioBackend)AudioSystem.Of(Kit.World).Backend;

    /// <summary>Voices the device is playing for a clip, with the volume it was last told.</summary>
    protected float[] Voices(string clip) =>
        Backend.Voices.Values.Where(v => v.Clip.Name == clip).Select(v => v.Parameters.Volume).ToArray();

    protected void Do(Action action) => Kit.Host.Run(action);

    protected T Do<T>(Func<T> action) => Kit.Host.Run(action);

    /// <summary>The result of a task that must already have completed.</summary>
    protected static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task should have completed");
        return task.GetAwaiter().GetResult();
    }

    protected void Step(int frames = 1) => Kit.Host.Step(frames);

    protected void StepSeconds(float seconds) => Kit.Host.StepSeconds(seconds);

    public virtual void Dispose()
    {
        GameKit.ResetStatics();
        Kit.Dispose();
    }
}
