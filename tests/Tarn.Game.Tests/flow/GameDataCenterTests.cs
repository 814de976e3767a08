/*
 * Checks the static game data: star grading, item stock, score and timer reset, stage and level,
 * and cloning. The values are static and outlive a test, so a test either calls
 * GameKit.ResetStatics or writes the values it depends on first.
 */
namespace Tarn.Game.Tests.flow;

public class GameDataCenterTests
{
    /// <summary>
    /// The rows sit on both sides of each boundary: nothing left gives no star, 1 to 10 seconds
    /// one, 11 to 20 two, and 21 or more three.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    [InlineData(90, 3)]
    public void StarCountGradesTheSecondsLeft(int seconds, int stars) =>
        Assert.Equal(stars, EmNetDataCenter.StarCount(seconds));

    [Fact]
    public void InitVirtualDatasGivesOneUnitOfEachItem()
    {
        // Brings the counts to 0 first, so the ones found later can only come from
        // InitVirtualDatas.
        GameKit.ResetStatics();
        Assert.All(EmNetDataCenter.NetItems, i => Assert.Equal(0f, i.Count));
        EmNetDataCenter.InitVirtualDatas();
        for (int i = 0; i < (int)eItemType.Max; i++)
        {
            var item = EmNetDataCenter.GetItem((eItemType)i);
            Assert.Equal((eItemType)i, item.ItemType);
            Assert.Equal(1f, item.Count);
            Assert.Equal(0, item.Key);
            Assert.False(item.Using);
        }
        // Max is the number of types and not an item, so it indexes one past the last entry.
        Assert.Throws<IndexOutOfRangeException>(() => EmNetDataCenter.GetItem(eItemType.Max));
    }

    [Fact]
    public void InitGameLevelResetsScoreAndSetsTimer()
    {
        // A score other than 0 is needed to make the reset visible.
        EmNetDataCenter.Score = 4500;
        EmNetDataCenter.InitGameLevel(90);
        Assert.Equal(0, EmNetDataCenter.Score);
        Assert.Equal(90f, EmNetDataCenter.GameTimer);
    }

    /// <summary>
    /// Stage and level are set through the static properties and read back through the record, so
    /// both routes must lead to the same storage.
    /// </summary>
    [Fact]
    public void StageAndLevelLiveInTheGameStateRecord()
    {
        GameKit.ResetStatics();
        EmNetDataCenter.Stage = 2;
        EmNetDataCenter.GameLevel = 4;
        Assert.Equal((2, 4), (EmNetDataCenter.NetGameState.Stage, EmNetDataCenter.NetGameState.GameLevel));
    }

    [Fact]
    public void NetDataCloneIsShallow()
    {
        var a = new EmNetData_Avatar { HP = 42 };
        var b = (EmNetData_Avatar)a.Clone();
        Assert.NotSame(a, b);
        Assert.Equal(42f, b.HP);
        Assert.Equal(100f, new EmNetData_Avatar().MaxHP);
        Assert.Equal("http://localhost:5000/api", KEngineBase.ContentServerApiUrl);
    }
}
