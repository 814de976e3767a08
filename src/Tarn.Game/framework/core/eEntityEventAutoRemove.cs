namespace Tarn;

/// <summary>When an entity drops a registration by itself.</summary>
public enum eEntityEventAutoRemove
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
