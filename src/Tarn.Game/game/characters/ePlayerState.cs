namespace Tarn;

/// <summary>The player is standing (free to walk) or busy with an item action.</summary>
public enum ePlayerState
{
    Stand = 0,
    Action = 1,
}
