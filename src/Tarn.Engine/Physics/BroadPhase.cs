using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>
/// Axis-aligned boxes of the registered colliders, by slot, kept as flat arrays so a scan over a
/// few hundred of them stays in cache. Results come back in slot (creation) order.
/// </summary>
internal sealed class BroadPhase
{
    private float[] _minX = new float[64], _minY = new float[64], _minZ = new float[64];
    private float[] _maxX = new float[64], _maxY = new float[64], _maxZ = new float[64];
    private int _count;

    public int Count => _count;

    public void Insert(int slot)
    {
        if (_count == _minX.Length) Grow();
        Shift(slot, slot + 1, _count - slot);
        _count++;
        SetEmpty(slot);
    }

    public void Remove(int slot)
    {
        Shift(slot + 1, slot, _count - slot - 1);
        _count--;
    }

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        _minX[slot] = min.X; _minY[slot] = min.Y; _minZ[slot] = min.Z;
        _maxX[slot] = max.X; _maxY[slot] = max.Y; _maxZ[slot] = max.Z;
    }

    /// <summary>An empty box overlaps nothing: unusable shapes stay out of every query.</summary>
    public void SetEmpty(int slot)
    {
        _minX[slot] = _minY[slot] = _minZ[slot] = float.PositiveInfinity;
        _maxX[slot] = _maxY[slot] = _maxZ[slot] = float.NegativeInfinity;
    }

    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        var minX = _minX; var minY = _minY; var minZ = _minZ;
        var maxX = _maxX; var maxY = _maxY; var maxZ = _maxZ;
        for (int i = 0; i < _count; i++)
        {
            if (minX[i] > max.X || maxX[i] < min.X) continue;
            if (minY[i] > max.Y || maxY[i] < min.Y) continue;
            if (minZ[i] > max.Z || maxZ[i] < min.Z) continue;
            into.Add(i);
        }
    }

    /// <summary>Slots whose boxes, grown by <paramref name="inflate"/>, the ray meets within <paramref name="maxDist"/>.</summary>
    public void QueryRay(Vector3 o, Vector3 d, float maxDist, List<int> into, float inflate = 0f)
    {
        // inverse direction with the slab test written out, as this runs once per box
        float ix = 1f / d.X, iy = 1f / d.Y, iz = 1f / d.Z;
        for (int i = 0; i < _count; i++)
        {
            float t1 = (_minX[i] - inflate - o.X) * ix, t2 = (_maxX[i] + inflate - o.X) * ix;
            float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
            t1 = (_minY[i] - inflate - o.Y) * iy; t2 = (_maxY[i] + inflate - o.Y) * iy;
            tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
            t1 = (_minZ[i] - inflate - o.Z) * iz; t2 = (_maxZ[i] + inflate - o.Z) * iz;
            tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
            // NaN from 0 * inf (ray on a slab plane) fails both comparisons, so keep the box
            if (tmax < MathF.Max(tmin, 0f) || tmin > maxDist) continue;
            into.Add(i);
        }
    }

    private void Shift(int from, int to, int n)
    {
        if (n <= 0) return;
        Array.Copy(_minX, from, _minX, to, n); Array.Copy(_minY, from, _minY, to, n); Array.Copy(_minZ, from, _minZ, to, n);
        Array.Copy(_maxX, from, _maxX, to, n); Array.Copy(_maxY, from, _maxY, to, n); Array.Copy(_maxZ, from, _maxZ, to, n);
    }

    private void Grow()
    {
        int n = _minX.Length * 2;
        Array.Resize(ref _minX, n); Array.Resize(ref _minY, n); Array.Resize(ref _minZ, n);
        Array.Resize(ref _maxX, n); Array.Resize(ref _maxY, n); Array.Resize(ref _maxZ, n);
    }
}
