namespace Tarn.Game.Tests.flow;

/// <summary>Frames of play in the busiest shipped level create no garbage once every buffer has grown.</summary>
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(0f)]   // standing at the start: the clear check runs every frame
    [InlineData(1f)]   // walking: contacts, followers and widgets are busy
    public void SteadyPlayInTheBusiestLevelAllocatesNothing(float walk)
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 5);
        f.Host.Input.SetAxis("Vertical", walk);
        f.Host.Step(600);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
