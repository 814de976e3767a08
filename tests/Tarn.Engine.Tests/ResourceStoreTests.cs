/*
 * Checks that a resource registered with a builder is built on its first load and kept, and that
 * IsBuilt reports this without causing it.
 */
using Tarn.Engine.Core;

namespace Tarn.Engine.Tests;

public class ResourceStoreTests
{
    [Fact]
    public void APathIsBuiltWhenRegisteredReadyOrOnceItsBuilderHasRun()
    {
        var world = new World();
        int built = 0;
        world.Resources.Register("ready", "asset");
        world.Resources.Register("later", () => { built++; return "made"; });

        Assert.Equal((true, false, false), (world.Resources.IsBuilt("ready"), world.Resources.IsBuilt("later"), world.Resources.IsBuilt("missing")));
        Assert.Equal(0, built); // asking does not build

        Assert.Equal("made", world.Resources.Load<string>("later"));
        Assert.True(world.Resources.IsBuilt("later"));
        // Loading again, here without a type, must reuse the kept asset and leave the count at 1.
        world.Resources.Load("later");
        Assert.Equal(1, built);
    }
}
