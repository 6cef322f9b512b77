using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Walkable ground as a grid of cells seen from above: flat static colliders are the ground,
/// taller ones are obstacles grown by the agent's radius. Routes are A* over eight neighbours,
/// then pulled straight so only the corners around obstacles remain.
/// </summary>
public sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;

    private readonly float _cell;
    private readonly Vector2 _origin;
    private float[] _height;
    private bool[] _walkable;
    private int[] _component;

    // Search state, reused by every query: a visit stamp spares clearing it. It is kept in pages of
    // cells made when a search first reaches them, so short routes on a big grid touch little memory.
    private const int PageShift = 12;
    private const int PageMask = (1 << PageShift) - 1;
    private SearchPage?[] _pages;
    private int[] _heap;
    private float[] _heapKey;
    private int _heapCount;
    private int _stamp;
    private readonly List<int> _cells = new(256);
    private readonly List<int> _turns = new(64);
    private readonly List<Vector3> _corners = new(32);

    private NavGrid(int width, int depth, float cell, Vector2 origin)
    {
        Width = width;
        Depth = depth;
        _cell = cell;
        _origin = origin;
        int n = width * depth;
        if (s_spare.Take(n) is { } b)
        {
            // The cells of a grid this size that was let go: a level played again builds on them.
            (_height, _walkable, _component, _pages, _heap, _heapKey) = (b.Height, b.Walkable, b.Component, b.Pages, b.Heap, b.HeapKey);
            Array.Clear(_height);
            Array.Clear(_walkable);
            Array.Clear(_component);
            foreach (SearchPage? p in _pages)
            {
                if (p is not null)
                    Array.Clear(p.Visit);
            }
        }
        else
        {
            _height = new float[n];
            _walkable = new bool[n];
            _component = new int[n];
            _pages = new SearchPage?[(n + PageMask) >> PageShift];
            // The heap grows when a search needs it; most routes settle a small part of the grid.
            _heap = new int[Math.Min(n, 4096)];
            _heapKey = new float[_heap.Length];
        }
    }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public float CellSize => _cell;

    public int WalkableCells { get; private set; }

    /// <summary>Cells the last query's search settled (how hard it had to look).</summary>
    public int LastSearched { get; private set; }

    /// <summary>Builds the grid from colliders: the static, solid, enabled ones count.</summary>
    public static NavGrid Build(IEnumerable<Collider> colliders, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(settings);
        var ground = new List<(Collider C, Vector3 Min, Vector3 Max)>();
        var obstacles = new List<(Collider C, Vector3 Min, Vector3 Max)>();
        foreach (Collider c in colliders)
        {
            if (!c.Enabled || c.IsTrigger || c is CharacterMover || !c.GameObject.ActiveInHierarchy || c.AttachedRigidbody is not null)
                continue;
            (Vector3 min, Vector3 max) = WorldBounds(c);
            Vector3 size = max - min;
            bool flat = size.Y <= 2f && MathF.Min(size.X, size.Z) >= 4f * size.Y;
            (flat ? ground : obstacles).Add((c, min, max));
        }

        float cell = MathF.Max(0.05f, settings.CellSize);
        if (ground.Count == 0)
            return new NavGrid(1, 1, cell, Vector2.Zero);
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach ((_, Vector3 min, Vector3 max) in ground)
        {
            lo = Vector2.Min(lo, new Vector2(min.X, min.Z));
            hi = Vector2.Max(hi, new Vector2(max.X, max.Z));
        }
        float side = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        cell = MathF.Max(cell, side / Math.Max(16, settings.MaxCells));
        int w = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cell));
        int d = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / cell));
        var grid = new NavGrid(w, d, cell, lo);
        Array.Fill(grid._height, float.NegativeInfinity);
        var chain = new List<(Vector3 Position, Quaternion Inverse, Vector3 Scale)>();
        foreach ((Collider c, Vector3 min, Vector3 max) in ground)
            grid.Stamp(c, min, max, 0f, chain, ground: true, settings);
        for (int i = 0; i < grid._walkable.Length; i++)
            grid._walkable[i] = !float.IsNegativeInfinity(grid._height[i]);
        foreach ((Collider c, Vector3 min, Vector3 max) in obstacles)
            grid.Stamp(c, min, max, settings.AgentRadius, chain, ground: false, settings);
        grid.LabelComponents();
        return grid;
    }

    /// <summary>True when the point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        int i = CellOf(p);
        return i >= 0 && _walkable[i];
    }

    /// <summary>The route from <paramref name="from"/> to <paramref name="to"/>; false when none starts there.</summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Status = NavPathStatus.None;
        path.Corners = [];
        // The grid has one area: a mask without it finds nothing.
        if ((areaMask & 1) == 0)
            return false;
        int s = Nearest(CellOf(from), from, 2);
        if (s < 0)
            return false;
        int e = Nearest(CellOf(to), to, 2);
        bool complete = e >= 0 && _component[e] == _component[s];
        if (!complete)
            e = NearestCell(to, _component[s], Width + Depth + (int)(Vector2.Distance(Flat(to), Flat(CentreOf(s))) / _cell));
        if (e < 0)
            return false;
        Vector3 end = complete ? to : CentreOf(e);

        _corners.Clear();
        _corners.Add(from);
        if (s != e && !(complete && Visible(from, to)))
        {
            if (!Search(s, e))
                return false;
            Pull(from, end);
        }
        _corners.Add(end);
        path.Corners = [.. _corners];
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private bool Search(int start, int goal)
    {
        if (++_stamp >= (int.MaxValue / 2) - 1)
        {
            foreach (SearchPage? p in _pages)
            {
                if (p is not null)
                    Array.Clear(p.Visit);
            }
            _stamp = 1;
        }
        // 2 * stamp: reached this query; 2 * stamp + 1: settled.
        int seen = 2 * _stamp, closed = seen + 1;
        _heapCount = 0;
        LastSearched = 0;
        int gx = goal % Width, gz = goal / Width;
        SearchPage sp = PageOf(start);
        int so = start & PageMask;
        sp.Visit[so] = seen;
        sp.G[so] = 0f;
        sp.Parent[so] = -1;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (_heapCount > 0)
        {
            int cur = Pop();
            SearchPage cp = PageOf(cur);
            int co = cur & PageMask;
            if (cp.Visit[co] == closed)
                continue;
            cp.Visit[co] = closed;
            LastSearched++;
            if (cur == goal)
            {
                _cells.Clear();
                for (int c = goal; c >= 0; c = PageOf(c).Parent[c & PageMask])
                    _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            float gcur = cp.G[co];
            int cx = cur % Width, cz = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
                        continue;
                    int ni = (nz * Width) + nx;
                    if (!_walkable[ni])
                        continue;
                    SearchPage np = PageOf(ni);
                    int no = ni & PageMask;
                    if (np.Visit[no] == closed)
                        continue;
                    // No cutting corners past an obstacle.
                    if (dx != 0 && dz != 0 && (!_walkable[(cz * Width) + nx] || !_walkable[(nz * Width) + cx]))
                        continue;
                    float g = gcur + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (np.Visit[no] == seen && g >= np.G[no])
                        continue;
                    np.Visit[no] = seen;
                    np.G[no] = g;
                    np.Parent[no] = cur;
                    Push(ni, g + Heuristic(nx, nz, gx, gz));
                }
            }
        }
        return false;
    }

    private SearchPage PageOf(int cell) => _pages[cell >> PageShift] ??= new SearchPage();

    /// <summary>
    /// Hands the cells to the next grid of the same size (the same scene built again) and leaves this one
    /// empty: only the grid's owner calls it, when it replaces or drops the grid.
    /// </summary>
    internal void Release()
    {
        if (_height.Length == 0)
            return;
        s_spare.Give(new Buffers(_height, _walkable, _component, _pages, _heap, _heapKey));
        _height = [];
        _walkable = [];
        _component = [];
        _pages = [];
        _heap = [];
        _heapKey = [];
        Width = 0;
        Depth = 0;
    }

    // A grid's cells are megabytes; one set kept for the next build of the same size is what a level
    // started again (or the next level on the same ground) needs to build without allocating.
    private static readonly SparePool s_spare = new();

    private sealed record Buffers(float[] Height, bool[] Walkable, int[] Component, SearchPage?[] Pages, int[] Heap, float[] HeapKey);

    private sealed class SparePool
    {
        private readonly Lock _lock = new();
        private Buffers? _kept;

        public Buffers? Take(int cells)
        {
            lock (_lock)
            {
                if (_kept is null || _kept.Height.Length != cells)
                    return null;
                Buffers b = _kept;
                _kept = null;
                return b;
            }
        }

        public void Give(Buffers b)
        {
            lock (_lock)
                _kept = b;
        }
    }

    private sealed class SearchPage
    {
        public readonly float[] G = new float[PageMask + 1];
        public readonly int[] Parent = new int[PageMask + 1];
        public readonly int[] Visit = new int[PageMask + 1];
    }

    /// <summary>Keeps a corner only where the straight line from the last kept one is blocked.</summary>
    private void Pull(Vector3 from, Vector3 end)
    {
        // Only the cells where the grid route turns can become corners; testing sight from those alone
        // keeps a long straight route cheap.
        _turns.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            if (b - a != c - b)
                _turns.Add(b);
        }
        Vector3 anchor = from;
        int last = _turns.Count;
        int k = 0;
        while (k <= last)
        {
            Vector3 target = k == last ? end : CentreOf(_turns[k]);
            if (Visible(anchor, target))
            {
                k++;
                continue;
            }
            Vector3 corner = k > 0 ? CentreOf(_turns[k - 1]) : anchor;
            if (corner == anchor)
            {
                // Even the next turn is hidden from here: take it as the corner and go on from it.
                corner = target;
                k++;
            }
            _corners.Add(corner);
            anchor = corner;
        }
    }

    /// <summary>Every cell the segment crosses, sampled at a quarter cell, is walkable.</summary>
    private bool Visible(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt((dx * dx) + (dz * dz));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.25f)));
        for (int k = 0; k <= steps; k++)
        {
            float t = (float)k / steps;
            int i = CellOf(new Vector3(a.X + (dx * t), 0f, a.Z + (dz * t)));
            if (i < 0 || !_walkable[i])
                return false;
        }
        return true;
    }

    private int Nearest(int i, Vector3 p, int radius) => i >= 0 && _walkable[i] ? i : NearestCell(p, -1, radius);

    /// <summary>The walkable cell nearest to a point (of one component, or any with -1), by rings growing out from it.</summary>
    private int NearestCell(Vector3 p, int component, int maxRadius)
    {
        int px = (int)MathF.Floor((p.X - _origin.X) / _cell), pz = (int)MathF.Floor((p.Z - _origin.Y) / _cell);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= maxRadius; r++)
        {
            // A hit at ring r may still lose to one at ring r + 1 by the diagonal; one ring more settles it.
            if (best >= 0 && (r - 1) * _cell > MathF.Sqrt(bestD))
                break;
            for (int z = pz - r; z <= pz + r; z++)
            {
                if (z < 0 || z >= Depth)
                    continue;
                int step = z == pz - r || z == pz + r ? 1 : 2 * r;
                for (int x = px - r; x <= px + r; x += Math.Max(1, step))
                {
                    if (x < 0 || x >= Width)
                        continue;
                    int j = (z * Width) + x;
                    if (!_walkable[j] || (component >= 0 && _component[j] != component))
                        continue;
                    float dd = Vector2.DistanceSquared(new Vector2(p.X, p.Z), Flat(CentreOf(j)));
                    if (dd < bestD)
                    {
                        bestD = dd;
                        best = j;
                    }
                }
            }
        }
        return best;
    }

    private void LabelComponents()
    {
        int label = 0;
        // A pooled queue: the labels are made once, the pool keeps the space for the next grid.
        int[] queue = System.Buffers.ArrayPool<int>.Shared.Rent(_walkable.Length);
        int w = Width, d = Depth;
        int walkable = 0;
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i])
                continue;
            walkable++;
            if (_component[i] != 0)
                continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = i;
            _component[i] = label;
            while (head < tail)
            {
                // Straight neighbours, then the diagonals that cut no corner: the same links as a search follows.
                int c = queue[head++];
                int cz = c / w;
                int cx = c - (cz * w);
                bool left = cx > 0, right = cx < w - 1, back = cz > 0, ahead = cz < d - 1;
                if (left)
                    Join(c - 1, label, queue, ref tail);
                if (right)
                    Join(c + 1, label, queue, ref tail);
                if (back)
                    Join(c - w, label, queue, ref tail);
                if (ahead)
                    Join(c + w, label, queue, ref tail);
                bool openL = left && _walkable[c - 1], openR = right && _walkable[c + 1];
                bool openB = back && _walkable[c - w], openA = ahead && _walkable[c + w];
                if (openL && openB)
                    Join(c - w - 1, label, queue, ref tail);
                if (openR && openB)
                    Join(c - w + 1, label, queue, ref tail);
                if (openL && openA)
                    Join(c + w - 1, label, queue, ref tail);
                if (openR && openA)
                    Join(c + w + 1, label, queue, ref tail);
            }
        }
        System.Buffers.ArrayPool<int>.Shared.Return(queue);
        WalkableCells = walkable;
    }

    private void Join(int cell, int label, int[] queue, ref int tail)
    {
        if (!_walkable[cell] || _component[cell] != 0)
            return;
        _component[cell] = label;
        queue[tail++] = cell;
    }

    /// <summary>
    /// Marks each cell whose centre lies in the collider's footprint, grown by <paramref name="grow"/>:
    /// ground raises the cell's height, an obstacle in the way of a body closes it.
    /// </summary>
    private void Stamp(Collider c, Vector3 min, Vector3 max, float grow, List<(Vector3 Position, Quaternion Inverse, Vector3 Scale)> chain, bool ground, NavBuildSettings settings)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - grow - _origin.X) / _cell));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X + grow - _origin.X) / _cell));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z - grow - _origin.Y) / _cell));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Z + grow - _origin.Y) / _cell));
        BoxCollider? box = c as BoxCollider;
        Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
        float hx = 0f, hz = 0f;
        if (box is not null)
        {
            hx = (MathF.Abs(box.Size.X) * 0.5f) + (grow / MathF.Max(scale.X, 1e-4f));
            hz = (MathF.Abs(box.Size.Z) * 0.5f) + (grow / MathF.Max(scale.Z, 1e-4f));
            // The transform's inverse by parts, root first, taken once per collider instead of once per cell.
            chain.Clear();
            for (Transform? t = c.Transform; t is not null; t = t.Parent)
                chain.Add((t.LocalPosition, Quaternion.Inverse(t.LocalRotation), t.LocalScale));
        }
        float midY = (min.Y + max.Y) * 0.5f;
        if (box is not null && Upright(chain) && x1 >= x0 && z1 >= z0)
        {
            // Unturned all the way up: a cell's local x depends on its column alone and its local z on
            // its row, so the footprint test is made once a column and once a row, with the same sums.
            var columns = new bool[x1 - x0 + 1];
            var rows = new bool[z1 - z0 + 1];
            float anyZ = _origin.Y + ((z0 + 0.5f) * _cell), anyX = _origin.X + ((x0 + 0.5f) * _cell);
            for (int x = x0; x <= x1; x++)
                columns[x - x0] = !(MathF.Abs((ToLocal(chain, new Vector3(_origin.X + ((x + 0.5f) * _cell), midY, anyZ)) - box.Center).X) > hx);
            for (int z = z0; z <= z1; z++)
                rows[z - z0] = !(MathF.Abs((ToLocal(chain, new Vector3(anyX, midY, _origin.Y + ((z + 0.5f) * _cell))) - box.Center).Z) > hz);
            for (int z = z0; z <= z1; z++)
            {
                if (!rows[z - z0])
                    continue;
                for (int x = x0; x <= x1; x++)
                {
                    if (columns[x - x0])
                        Mark((z * Width) + x, min, max, ground, settings);
                }
            }
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var centre = new Vector3(_origin.X + ((x + 0.5f) * _cell), midY, _origin.Y + ((z + 0.5f) * _cell));
                if (box is not null)
                {
                    // A turned box covers its own rectangle, not its axis-aligned bounds.
                    Vector3 local = ToLocal(chain, centre) - box.Center;
                    if (MathF.Abs(local.X) > hx || MathF.Abs(local.Z) > hz)
                        continue;
                }
                Mark((z * Width) + x, min, max, ground, settings);
            }
        }
    }

    /// <summary>Ground raises the cell's height; an obstacle in the way of a body closes it.</summary>
    private void Mark(int i, Vector3 min, Vector3 max, bool ground, NavBuildSettings settings)
    {
        if (ground)
        {
            _height[i] = MathF.Max(_height[i], max.Y);
        }
        else
        {
            float h = _height[i];
            if (max.Y > h + settings.StepHeight && min.Y < h + settings.Clearance)
                _walkable[i] = false;
        }
    }

    /// <summary>True when no transform of the chain turns, and every scale is a plain nonzero number.</summary>
    private static bool Upright(List<(Vector3 Position, Quaternion Inverse, Vector3 Scale)> chain)
    {
        foreach ((Vector3 pos, Quaternion inv, Vector3 scale) in chain)
        {
            if (inv != Quaternion.Identity || !float.IsFinite(pos.X + pos.Y + pos.Z) || !float.IsFinite(scale.X + scale.Y + scale.Z) || scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
                return false;
        }
        return true;
    }

    /// <summary>The same steps as the transform's own inverse, from the root down.</summary>
    private static Vector3 ToLocal(List<(Vector3 Position, Quaternion Inverse, Vector3 Scale)> chain, Vector3 world)
    {
        Vector3 p = world;
        for (int k = chain.Count - 1; k >= 0; k--)
        {
            (Vector3 pos, Quaternion inv, Vector3 s) = chain[k];
            p = Vector3.Transform(p - pos, inv);
            p = new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
        }
        return p;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private static (Vector3 Min, Vector3 Max) WorldBounds(Collider c)
    {
        if (c is BoxCollider box)
        {
            Vector3 h = box.Size * 0.5f;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                Vector3 wp = c.Transform.TransformPoint(box.Center + corner);
                min = Vector3.Min(min, wp);
                max = Vector3.Max(max, wp);
            }
            return (min, max);
        }
        if (c is SphereCollider sphere)
        {
            Vector3 s = Vector3.Abs(c.Transform.LossyScale);
            float r = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            Vector3 p = c.Transform.TransformPoint(sphere.Center);
            return (p - new Vector3(r), p + new Vector3(r));
        }
        return c.Bounds;
    }

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / _cell);
        int z = (int)MathF.Floor((p.Z - _origin.Y) / _cell);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : (z * Width) + x;
    }

    private Vector3 CentreOf(int i)
    {
        int x = i % Width, z = i / Width;
        float h = _height[i];
        return new Vector3(_origin.X + ((x + 0.5f) * _cell), float.IsFinite(h) ? h : 0f, _origin.Y + ((z + 0.5f) * _cell));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // Over the true distance, so the search presses on towards the goal instead of filling the
        // space in front of an obstacle; a route may come out a little longer than the shortest, and
        // pulling it straight afterwards takes most of that back.
        return (Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz))) * 1.2f;
    }

    private void Push(int cell, float key)
    {
        // Cells are pushed again when a shorter way is found, so the heap may outgrow the grid.
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key)
                break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heap[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int l = (2 * i) + 1;
                if (l >= last)
                    break;
                int r = l + 1;
                int m = r < last && _heapKey[r] < _heapKey[l] ? r : l;
                if (_heapKey[m] >= key)
                    break;
                _heap[i] = _heap[m];
                _heapKey[i] = _heapKey[m];
                i = m;
            }
            _heap[i] = cell;
            _heapKey[i] = key;
        }
        return top;
    }
}
