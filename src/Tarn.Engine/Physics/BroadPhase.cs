using System.Numerics;
using System.Runtime.InteropServices;

namespace Tarn.Engine.Physics;

/// <summary>
/// Axis-aligned boxes of the registered colliders, by slot (creation order), found through a uniform
/// grid over x and z so a query looks only at the boxes near it, whatever the size of the level.
/// Boxes that cover many cells (floors, huge volumes) sit in one list every query looks at.
/// Results come back in slot order, or for rays by entry distance then slot.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Side of a grid cell in world units: a few level cells, so a box sits in one to four.</summary>
    public const float CellSize = 4f;
    /// <summary>A box over more cells than this goes to the list every query looks at.</summary>
    private const int MaxCellsPerBox = 64;
    private const float Limit = 1e7f;
    private const float InvCell = 1f / CellSize;

    // per slot: the box and its proxy
    private float[] _minX = new float[64], _minY = new float[64], _minZ = new float[64];
    private float[] _maxX = new float[64], _maxY = new float[64], _maxZ = new float[64];
    private int[] _proxyOfSlot = new int[64];
    private int _count;

    // per proxy (stable while the collider is registered): its slot, where it is filed, a query stamp
    private int[] _slotOfProxy = new int[64];
    private int[] _cx0 = new int[64], _cz0 = new int[64], _cx1 = new int[64], _cz1 = new int[64];
    private byte[] _filed = new byte[64]; // Nowhere, InGrid, InBig
    private int[] _seen = new int[64];
    private readonly Stack<int> _freeProxies = new();
    private int _proxyCount;
    private int _stamp;

    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<int> _big = new();
    private int _gx0 = int.MaxValue, _gz0 = int.MaxValue, _gx1 = int.MinValue, _gz1 = int.MinValue;
    private readonly List<int> _candidates = new();

    private const byte Nowhere = 0, InGrid = 1, InBig = 2;

    /// <summary>Below this many boxes a plain scan beats the grid's look-ups (a small level has a few hundred).</summary>
    internal int ScanBelow = 384;

    public int Count => _count;

    public void Insert(int slot)
    {
        if (_count == _minX.Length) GrowSlots();
        Shift(slot, slot + 1, _count - slot);
        _count++;
        int proxy = NewProxy();
        _proxyOfSlot[slot] = proxy;
        for (int k = slot; k < _count; k++) _slotOfProxy[_proxyOfSlot[k]] = k;
        SetEmpty(slot);
    }

    public void Remove(int slot)
    {
        int proxy = _proxyOfSlot[slot];
        Unfile(proxy);
        _freeProxies.Push(proxy);
        Shift(slot + 1, slot, _count - slot - 1);
        _count--;
        for (int k = slot; k < _count; k++) _slotOfProxy[_proxyOfSlot[k]] = k;
    }

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        _minX[slot] = min.X; _minY[slot] = min.Y; _minZ[slot] = min.Z;
        _maxX[slot] = max.X; _maxY[slot] = max.Y; _maxZ[slot] = max.Z;
        int proxy = _proxyOfSlot[slot];
        if (!(MathF.Abs(min.X) < Limit && MathF.Abs(max.X) < Limit && MathF.Abs(min.Z) < Limit && MathF.Abs(max.Z) < Limit))
        {
            FileBig(proxy);
            return;
        }
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            FileBig(proxy);
            return;
        }
        if (_filed[proxy] == InGrid && _cx0[proxy] == x0 && _cz0[proxy] == z0 && _cx1[proxy] == x1 && _cz1[proxy] == z1) return;
        Unfile(proxy);
        _cx0[proxy] = x0; _cz0[proxy] = z0; _cx1[proxy] = x1; _cz1[proxy] = z1;
        _filed[proxy] = InGrid;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                CellList(x, z).Add(proxy);
        if (x0 < _gx0) _gx0 = x0;
        if (z0 < _gz0) _gz0 = z0;
        if (x1 > _gx1) _gx1 = x1;
        if (z1 > _gz1) _gz1 = z1;
    }

    /// <summary>An empty box overlaps nothing: unusable shapes stay out of every query.</summary>
    public void SetEmpty(int slot)
    {
        _minX[slot] = _minY[slot] = _minZ[slot] = float.PositiveInfinity;
        _maxX[slot] = _maxY[slot] = _maxZ[slot] = float.NegativeInfinity;
        Unfile(_proxyOfSlot[slot]);
    }

    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z)) return;
        if (_count < ScanBelow)
        {
            for (int i = 0; i < _count; i++)
            {
                if (_minX[i] > max.X || _maxX[i] < min.X) continue;
                if (_minY[i] > max.Y || _maxY[i] < min.Y) continue;
                if (_minZ[i] > max.Z || _maxZ[i] < min.Z) continue;
                into.Add(i);
            }
            return;
        }
        BeginGather();
        // clamp to the filled part of the grid, so a huge box does not walk empty cells
        int x0 = Math.Max(CellClamped(min.X), _gx0), x1 = Math.Min(CellClamped(max.X), _gx1);
        int z0 = Math.Max(CellClamped(min.Z), _gz0), z1 = Math.Min(CellClamped(max.Z), _gz1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                GatherCell(x, z);
        var minX = _minX; var minY = _minY; var minZ = _minZ;
        var maxX = _maxX; var maxY = _maxY; var maxZ = _maxZ;
        int first = into.Count;
        foreach (int proxy in _candidates)
        {
            int i = _slotOfProxy[proxy];
            if (minX[i] > max.X || maxX[i] < min.X) continue;
            if (minY[i] > max.Y || maxY[i] < min.Y) continue;
            if (minZ[i] > max.Z || maxZ[i] < min.Z) continue;
            into.Add(i);
        }
        CollectionsMarshal.AsSpan(into)[first..].Sort();
    }

    /// <summary>
    /// Slots whose boxes, grown by <paramref name="inflate"/>, the ray meets within <paramref name="maxDist"/>;
    /// with <paramref name="entry"/>, sorted by where the ray enters each box, so a caller can stop early.
    /// </summary>
    public void QueryRay(Vector3 o, Vector3 d, float maxDist, List<int> into, float inflate = 0f, List<float>? entry = null)
    {
        if (_count < ScanBelow)
        {
            _candidates.Clear();
            for (int i = 0; i < _count; i++) _candidates.Add(_proxyOfSlot[i]);
        }
        else
        {
            BeginGather();
            GatherAlongRay(o, d, maxDist, inflate);
        }
        // a zero direction component becomes tiny, so 0 × inf never makes a NaN and native min/max are safe
        float ix = 1f / NonZero(d.X), iy = 1f / NonZero(d.Y), iz = 1f / NonZero(d.Z);
        int first = into.Count;
        foreach (int proxy in _candidates)
        {
            int i = _slotOfProxy[proxy];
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
        else CollectionsMarshal.AsSpan(into)[first..].Sort();
    }

    /// <summary>The cells a ray (grown by inflate) crosses over x and z, column by column.</summary>
    private void GatherAlongRay(Vector3 o, Vector3 d, float maxDist, float inflate)
    {
        if (_gx0 > _gx1) return;
        // clip the ray to the filled part of the grid, grown by inflate
        float bx0 = _gx0 * CellSize - inflate, bx1 = (_gx1 + 1) * CellSize + inflate;
        float bz0 = _gz0 * CellSize - inflate, bz1 = (_gz1 + 1) * CellSize + inflate;
        float t0 = 0f, t1 = maxDist;
        if (!Clip(o.X, d.X, bx0, bx1, ref t0, ref t1) || !Clip(o.Z, d.Z, bz0, bz1, ref t0, ref t1)) return;
        float xa = o.X + d.X * t0, xb = o.X + d.X * t1;
        int c0 = CellClamped(MathF.Min(xa, xb) - inflate), c1 = CellClamped(MathF.Max(xa, xb) + inflate);
        c0 = Math.Max(c0, _gx0); c1 = Math.Min(c1, _gx1);
        for (int cx = c0; cx <= c1; cx++)
        {
            // the part of the ray whose grown footprint reaches this column
            float s0 = t0, s1 = t1;
            if (!Clip(o.X, d.X, cx * CellSize - inflate, (cx + 1) * CellSize + inflate, ref s0, ref s1)) continue;
            float za = o.Z + d.Z * s0, zb = o.Z + d.Z * s1;
            int z0 = Math.Max(CellClamped(MathF.Min(za, zb) - inflate), _gz0);
            int z1 = Math.Min(CellClamped(MathF.Max(za, zb) + inflate), _gz1);
            for (int cz = z0; cz <= z1; cz++) GatherCell(cx, cz);
        }
    }

    /// <summary>Narrows [t0, t1] to where o + d t lies in [lo, hi]; false when nothing is left.</summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private void BeginGather()
    {
        _candidates.Clear();
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        foreach (int proxy in _big) Mark(proxy);
    }

    private void GatherCell(int x, int z)
    {
        if (!_cells.TryGetValue(Key(x, z), out var list)) return;
        foreach (int proxy in list) Mark(proxy);
    }

    private void Mark(int proxy)
    {
        if (_seen[proxy] == _stamp) return;
        _seen[proxy] = _stamp;
        _candidates.Add(proxy);
    }

    private List<int> CellList(int x, int z)
    {
        long key = Key(x, z);
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>(4);
        return list;
    }

    private void FileBig(int proxy)
    {
        if (_filed[proxy] == InBig) return;
        Unfile(proxy);
        _filed[proxy] = InBig;
        _big.Add(proxy);
    }

    private void Unfile(int proxy)
    {
        switch (_filed[proxy])
        {
            case InBig:
                _big.Remove(proxy);
                break;
            case InGrid:
                for (int x = _cx0[proxy]; x <= _cx1[proxy]; x++)
                    for (int z = _cz0[proxy]; z <= _cz1[proxy]; z++)
                    {
                        var list = _cells[Key(x, z)];
                        int at = list.IndexOf(proxy);
                        list[at] = list[^1];
                        list.RemoveAt(list.Count - 1);
                    }
                break;
        }
        _filed[proxy] = Nowhere;
    }

    private int NewProxy()
    {
        if (_freeProxies.Count > 0) return _freeProxies.Pop();
        if (_proxyCount == _slotOfProxy.Length)
        {
            int n = _proxyCount * 2;
            Array.Resize(ref _slotOfProxy, n); Array.Resize(ref _filed, n); Array.Resize(ref _seen, n);
            Array.Resize(ref _cx0, n); Array.Resize(ref _cz0, n); Array.Resize(ref _cx1, n); Array.Resize(ref _cz1, n);
        }
        return _proxyCount++;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v * InvCell);

    private static int CellClamped(float v) => (int)Math.Clamp(MathF.Floor(v * InvCell), -Limit, Limit);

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
        Array.Copy(_proxyOfSlot, from, _proxyOfSlot, to, n);
    }

    private void GrowSlots()
    {
        int n = _minX.Length * 2;
        Array.Resize(ref _minX, n); Array.Resize(ref _minY, n); Array.Resize(ref _minZ, n);
        Array.Resize(ref _maxX, n); Array.Resize(ref _maxY, n); Array.Resize(ref _maxZ, n);
        Array.Resize(ref _proxyOfSlot, n);
    }
}
