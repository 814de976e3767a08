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

    /// <summary>
    /// Slots whose boxes, grown by <paramref name="inflate"/>, the ray meets within <paramref name="maxDist"/>;
    /// with <paramref name="entry"/>, sorted by where the ray enters each box, so a caller can stop early.
    /// </summary>
    public void QueryRay(Vector3 o, Vector3 d, float maxDist, List<int> into, float inflate = 0f, List<float>? entry = null)
    {
        // a zero direction component becomes tiny, so 0 × inf never makes a NaN and native min/max are safe
        float ix = 1f / NonZero(d.X), iy = 1f / NonZero(d.Y), iz = 1f / NonZero(d.Z);
        for (int i = 0; i < _count; i++)
        {
            float t1 = (_minX[i] - inflate - o.X) * ix, t2 = (_maxX[i] + inflate - o.X) * ix;
            float tmin = float.MinNative(t1, t2), tmax = float.MaxNative(t1, t2);
            t1 = (_minY[i] - inflate - o.Y) * iy; t2 = (_maxY[i] + inflate - o.Y) * iy;
            tmin = float.MaxNative(tmin, float.MinNative(t1, t2)); tmax = float.MinNative(tmax, float.MaxNative(t1, t2));
            t1 = (_minZ[i] - inflate - o.Z) * iz; t2 = (_maxZ[i] + inflate - o.Z) * iz;
            tmin = float.MaxNative(tmin, float.MinNative(t1, t2)); tmax = float.MinNative(tmax, float.MaxNative(t1, t2));
            if (tmax < float.MaxNative(tmin, 0f) || tmin > maxDist) continue;
            into.Add(i);
            entry?.Add(float.MaxNative(tmin, 0f));
        }
        if (entry is not null) SortByEntry(into, entry);
    }

    /// <summary>Insertion sort by entry distance, ties by slot: few candidates, nearly sorted.</summary>
    private static void SortByEntry(List<int> slots, List<float> entry)
    {
        for (int i = 1; i < slots.Count; i++)
        {
            int s = slots[i]; float e = entry[i];
            int j = i - 1;
            while (j >= 0 && (entry[j] > e || (entry[j] == e && slots[j] > s)))
            {
                slots[j + 1] = slots[j]; entry[j + 1] = entry[j]; j--;
            }
            slots[j + 1] = s; entry[j + 1] = e;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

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
