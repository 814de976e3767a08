/*
 * Boots the whole game through GameKit and checks what exists before and after the first frame:
 * item stock, current scene, star results manager and item table. Booting fills the data but
 * leaves both scenes off; the first host step switches to the start scene, so tests that need the
 * lobby step once first. Each test boots and disposes its own kit.
 */
namespace Tarn.Game.Tests.flow;

public class BootTests
{
    [Fact]
    public void BootFillsTheStockAndSwitchesToTheLobbyOnTheFirstFrame()
    {
        using var kit = GameKit.Booted();
        var root = EmRoot.Instance!;
        Assert.NotNull(root);
        Assert.All(EmNetDataCenter.NetItems, i => Assert.Equal(1f, i.Count));
        Assert.Null(KScene.Current); // nothing is switched on before the first frame
        Assert.False(root.Scene_Lobby!.SceneObject.ActiveSelf);
        Assert.False(root.Scene_MainGame!.SceneObject.ActiveSelf);
        kit.Host.Step();
        Assert.Same(root.Scene_Lobby, KScene.Current);
        Assert.True(root.Scene_Lobby.SceneObject.ActiveInHierarchy);
        Assert.False(root.Scene_MainGame.SceneObject.ActiveSelf);
        // The summary has to begin with a name=value pair whose value is the current scene's name,
        // since only the text between the first '=' and the first space is compared.
        Assert.Equal("EmScene_Lobby", GameBoot.Summary().Split(' ')[0].Split('=')[1]);
    }

    [Fact]
    public void TheRootPlacesOneStarResultsManagerAndItIsTheInstance()
    {
        using var kit = GameKit.Booted();
        kit.Host.Step();
        // Inactive objects are searched as well, so a second manager on a switched-off object
        // would make the test fail.
        var managers = kit.World.FindAll<StarDataManager>(includeInactive: true);
        Assert.Same(StarDataManager.Instance, Assert.Single(managers));
    }

    /// <summary>
    /// The item type doubles as the array index, so the table's order must follow the enum. Stock
    /// entries refer to the same info objects, and type 6 lies just past the end.
    /// </summary>
    [Fact]
    public void ItemTableHasSixNamedEntriesInTypeOrder()
    {
        using var kit = GameKit.Booted();
        var infos = EmRoot.Instance!.ItemInfos;
        Assert.Equal(6, infos.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal((eItemType)i, infos[i].ItemType);
            Assert.False(string.IsNullOrWhiteSpace(infos[i].ItemName));
        }
        Assert.Same(infos[(int)eItemType.GasMask], EmNetDataCenter.GetItem(eItemType.GasMask).DataInfo);
        Assert.Throws<IndexOutOfRangeException>(() => EmRoot.Instance.GetItemInfo((eItemType)6));
    }

    [Fact]
    public void ChangeToLobbyFromTheMainGameScene()
    {
        using var kit = GameKit.Booted();
        kit.Host.Step();
        var root = EmRoot.Instance!;
        // inside the loop: the scene's enable step starts opening a level on the main thread
        kit.Host.Run(() => root.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false));
        Assert.Same(root.Scene_MainGame, KScene.Current);
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
        kit.Host.Run(root.ChangeToLobby);
        Assert.Same(root.Scene_Lobby, KScene.Current);
        Assert.False(root.Scene_MainGame!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStartSceneThatDoesNotExistIsLoggedAndTheGameGoesOn()
    {
        using var kit = GameKit.Booted();
        // Changing the setting after boot still works because the start scene is looked up in the
        // first frame. The second step shows that the loop survives the failed lookup.
        EmRoot.Instance!.GameSetting.StartScene = "Nowhere";
        kit.Host.Step(2);
        Assert.True(kit.LogSink.Contains("NULL scene"));
        Assert.Null(KScene.Current);
    }
}
