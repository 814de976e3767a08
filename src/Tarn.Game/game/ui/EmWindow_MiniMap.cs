namespace Tarn;

/// <summary>Marks the minimap; the in-game window drives it.</summary>
public class EmWindow_MiniMap : KWindow_base
{
    protected override void OnCreate()
    {
    }

    protected override void OnUpdate()
    {
    }
}
