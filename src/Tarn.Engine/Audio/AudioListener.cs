using Tarn.Engine.Core;

namespace Tarn.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera; the first enabled one hears 3D sources.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of the current world's audio, 0..1.</summary>
    public static float Volume
    {
        get => World.Current?.GetSystem<AudioSystem>()?.MasterVolume ?? 1f;
        set
        {
            if (World.Current is { } w) AudioSystem.Of(w).MasterVolume = value;
        }
    }

    protected internal override void OnEnable() => AudioSystem.Of(World!).Add(this);

    protected internal override void OnDisable() => World?.GetSystem<AudioSystem>()?.Remove(this);
}
