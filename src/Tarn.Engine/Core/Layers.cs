namespace Tarn.Engine.Core;

/// <summary>The 32 object layers and their names; masks are bit sets of layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Roof = 8;
    public const int Wall = 9;
    public const int BGGround = 10;
    public const int BGStatic = 11;
    public const int Player = 12;
    public const int Character = 13;
    public const int MapObject = 14;
    public const int Effect = 15;

    public const int AllLayers = ~0;

    private static readonly string[] s_names = new string[32];

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[TransparentFX] = "TransparentFX";
        s_names[IgnoreRaycast] = "Ignore Raycast";
        s_names[Water] = "Water";
        s_names[UI] = "UI";
        s_names[Roof] = "Roof";
        s_names[Wall] = "Wall";
        s_names[BGGround] = "BG Ground";
        s_names[BGStatic] = "BG Static";
        s_names[Player] = "Player";
        s_names[Character] = "Character";
        s_names[MapObject] = "MapObject";
        s_names[Effect] = "Effect";
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
