namespace Tarn.Game.Tests.map;

/// <summary>The level check's start reach is the real one: an item inside it is taken on the first frame, one beyond it is not.</summary>
public sealed class StartReachTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(LevelReachability.StartPickupReach - 0.6f, true)]
    [InlineData(LevelReachability.StartPickupReach + 0.05f, false)]
    public void AnItemWithinTheStartReachIsTakenBeforeThePupilMoves(float distance, bool taken)
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var item = _scene.Spawn(MapContent.BuildItem(eItemType.GasMask), new Vector3(distance * 0.6f, 0f, distance * 0.8f));
        _scene.Host.Step(2);
        Assert.Equal(taken, !item.Exists());
    }
}
