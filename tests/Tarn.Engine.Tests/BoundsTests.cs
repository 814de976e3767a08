/*
 * Tests axis-aligned boxes built from a centre and a full size, not a half size: how they grow,
 * and that points on a face and boxes that only touch count as inside and intersecting.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Tests;

public class BoundsTests
{
    [Fact]
    public void Encapsulate_grows_to_hold_points_and_boxes()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        // This box spans (-1, -1, 4) to (1, 1, 6), and the result must still hold the starting
        // point at the origin, which keeps the minimum z at 0.
        b.Encapsulate(new Bounds(new Vector3(0, 0, 5), new Vector3(2, 2, 2)));

        Assert.Equal(new Vector3(-1, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 1, 6), b.Max);
        Assert.Equal(new Vector3(1.5f, 1, 3), b.Extents);
        Assert.Equal(new Vector3(0.5f, 0, 3), b.Center);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(2f, 0f, 0f, true)]   // on a face
    [InlineData(2.01f, 0f, 0f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, new Bounds(Vector3.Zero, new Vector3(4, 4, 4)).Contains(new Vector3(x, y, z)));

    /// <summary>
    /// Each box reaches 2 from its centre along x, so they touch at an offset of 4. The test is
    /// made both ways round because the answer must not depend on the order.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]    // overlapping
    [InlineData(4f, true)]    // touching
    [InlineData(4.5f, false)]
    public void Intersects_counts_touching_boxes(float offset, bool hit)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(4, 4, 4));
        var b = new Bounds(new Vector3(offset, 1, 0), new Vector3(4, 4, 4));
        Assert.Equal(hit, a.Intersects(b));
        Assert.Equal(hit, b.Intersects(a));
    }
}
