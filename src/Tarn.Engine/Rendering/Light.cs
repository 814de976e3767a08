using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light source: directional lights shine along the object's forward, point lights reach <see cref="Range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    protected internal override void OnEnable() => RenderScene.Of(World!).Add(this);

    protected internal override void OnDisable() => World?.GetSystem<RenderScene>()?.Remove(this);
}
