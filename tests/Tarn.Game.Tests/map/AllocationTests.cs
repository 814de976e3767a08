/*
 * Checks that a crowded map spot runs without managed allocations once it has settled. BusyScene
 * builds the spot and runs it until the widgets exist; the tests then compare the thread's
 * allocation counter before and after many calls or frames. Whatever is created on first use must
 * therefore happen before the first reading.
 */
namespace Tarn.Game.Tests.map;

public sealed class AllocationTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // a busy spot: a fire being sprayed, a locked door and a spark with their widgets, gas fog, an item far off
    private EmAvatarPlayerController BusyScene()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 2.5f));
        // So large that the spray cannot put the fire out during the measurement; the player's
        // health below is raised for the same reason.
        fire.Energy = 1e9f;
        _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-2f, 0f, -1.5f));
        _scene.Spawn(() => MapContent.BuildSpark(), new Vector3(1.5f, 0f, -1.5f), 180f);
        _scene.Spawn(MapContent.BuildGasFog([Vector3.Zero], 2f), Vector3.Zero);
        _scene.Spawn(MapContent.BuildItem(eItemType.FireAx), new Vector3(0f, 0f, 15f));
        _scene.Host.Run(() => player.UseItemStart(MapScene.Stock(eItemType.Extinguisher, 1000f)));
        player.PlayerSetting.InitHP = 1e9f;
        _scene.Host.Run(player.OnStartGameLevel);
        _scene.Host.Run(() => player.UseItemStart(EmNetDataCenter.GetItem(eItemType.Extinguisher)));
        // Thirty frames let contacts form and widgets appear; the two checks after it make sure
        // the scene really is busy.
        _scene.Host.Step(30);
        Assert.NotNull(player.TouchDoor?.Hud);
        Assert.NotNull(player.TouchSpark?.Hud);
        return player;
    }

    [Fact]
    public void ContactDetectionAllocatesNothingInSteadyPlay()
    {
        var player = BusyScene();
        _scene.Host.Run(() =>
        {
            // One call before the first reading takes any first-use allocation out of the count.
            player.UpdateContacts();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) player.UpdateContacts();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    [Fact]
    public void AFrameOfBusyPlayWithItsWidgetsAllocatesNothing()
    {
        BusyScene();
        _scene.Host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
