using Tarn.Engine.UI;

namespace Tarn;

// The minimap: one scale for the level, the player and exit icons every frame, icons taken away.
public partial class EmWindow_MainGame
{
    /// <summary>World units times this give minimap units; the rate of the open level from <see cref="MinimapRate"/>.</summary>
    public float MiniMapScale(EmStageGameMap.MapInfo infos)
    {
        var rect = MiniMap!.GetComponent<RectTransform>()!.Rect;
        float rate = MinimapRate[(EmNetDataCenter.Stage - 1) * 5 + (EmNetDataCenter.GameLevel - 1)];
        return (float)infos.SizeX >= infos.SizeZ ? infos.SizeX / rect.Width * rate : infos.SizeZ / rect.Height * rate;
    }

    /// <summary>Puts a minimap icon at a world position seen from above; height is ignored.</summary>
    public static void SetAnchored(SceneObject icon, float scale, Vector3 worldPosition)
    {
        if (icon.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(scale * worldPosition.X, scale * worldPosition.Z);
    }

    private void UpdateMiniMap()
    {
        var scene = EmScene_MainGame.Instance;
        if (scene is null || !scene.GameLevelRoot.Exists()) return;
        int index = (EmNetDataCenter.Stage - 1) * 5 + (EmNetDataCenter.GameLevel - 1);
        // a level without a rate keeps its markers where they are
        if (index < 0 || index >= MinimapRate.Count || !MiniMap.Exists()) return;
        float scale = MiniMapScale(scene.GameLevelRoot.MapInfos);
        var player = Root.MainAvatarController;
        if (player.Exists() && MiniMap_Player.Exists()) SetAnchored(MiniMap_Player, scale, player.Transform.Position);
        if (_exitObject.Exists() && MiniMap_Exit.Exists()) SetAnchored(MiniMap_Exit, scale, _exitObject.Transform.Position);
    }

    public void DestroyMiniMapIcons()
    {
        foreach (var slot in MiniMap_Items)
            if (slot is not null && slot.IconObject.Exists()) Destroy(slot.IconObject);
        MiniMap_Items = [];
        foreach (var slot in MiniMap_Avatars)
            if (slot is not null && slot.IconObject.Exists()) Destroy(slot.IconObject);
        MiniMap_Avatars = [];
    }

    public void FindExitObject() => _exitObject = SceneObject.Find(EmStageGameMap.ExitName);

    /// <summary>The icon of a taken item goes; its slot is the item's key.</summary>
    public virtual void RemoveMiniMapItem(int key) => RemoveIcon(MiniMap_Items, key);

    /// <summary>The icon of a rescued dinosaur goes; its slot is the dinosaur's key.</summary>
    public virtual void RemoveMiniMapAvatar(int key) => RemoveIcon(MiniMap_Avatars, key);

    private static void RemoveIcon(NMiniMap_Icon?[] slots, int key)
    {
        if (key < 0 || key >= slots.Length || slots[key] is not { } slot) return;
        if (slot.IconObject.Exists()) Destroy(slot.IconObject);
        slots[key] = null;
    }
}
