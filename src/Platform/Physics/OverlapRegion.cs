using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Frostpeak.Platform.Physics;

/// <summary>
/// The colliders in one box of a world, captured once for many circle queries in a row while nothing
/// moves (foreseeing a stroke asks thousands). Each query gives the collider that
/// <see cref="PhysicsWorld.OverlapCircleAll"/> would list first among the captured ones, without
/// walking the world's tree and every edge loop again: the tree's leaves are kept in the order the
/// tree reports them (a query only prunes that order, never changes it) in a grid over the box, and
/// the loops that may hold a centre in the order the world keeps them. A query reaching outside the
/// box, or made after the world has stepped, asks the world itself. <see cref="Clearance"/> says how
/// far free air reaches round a centre, so a caller can pass over probes that cannot meet anything.
/// </summary>
public sealed class OverlapRegion
{
    private const float CellSize = 0.5f;
    private const float GridSlack = 1e-3f;
    private const float LoopSlack = 0.05f;
    private const int MaxCellsPerSide = 256;
    private const int NotWorkedOut = -2;

    // how far round a cell without shapes its clearance is looked for
    private const float ClearanceReach = 2f;

    private readonly List<Collider> _fallbackHits = new();
    private readonly CircleShape _circle = new(0.5f, 0f);
    private readonly BroadPhaseQueryCallback _collect;
    private Leaf[] _leaves = new Leaf[64];
    private Loop[] _loops = new Loop[8];
    private int _leafCount;
    private int _loopCount;

    // the grid: for each cell, the leaves whose boxes reach into it, in capture order
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellLeaves = Array.Empty<int>();

    // each cell entry's fat box beside it: the clearance scan reads only these, in a row
    private AABB[] _cellFats = Array.Empty<AABB>();

    // per cell without leaves, the first loop holding a centre there, with and without triggers: no
    // captured edge comes within a fat box's margin of such a cell, so the answer is one for the
    // whole cell and is worked out once, at the first centre that falls in it
    private int[] _cellLoop = Array.Empty<int>();
    private int[] _cellSolidLoop = Array.Empty<int>();

    // per cell without leaves, the gap from the cell to the nearest captured box, once worked out (-1 before)
    private float[] _cellClear = Array.Empty<float>();

    private PhysicsWorld? _world;
    private Predicate<Collider>? _include;
    private AABB _box;
    private int _layerMask;
    private long _stepCount;
    private int _columns;
    private int _rows;
    private float _cellSize;

    public OverlapRegion()
    {
        _collect = Collect;
    }

    /// <summary>
    /// Takes the colliders of <paramref name="world"/> whose shapes may lie in the box, on the layers
    /// of the mask, and (when given) those <paramref name="include"/> accepts.
    /// </summary>
    public void Capture(PhysicsWorld world, Vector2 min, Vector2 max, int layerMask = ~0, Predicate<Collider>? include = null)
    {
        _world = world;
        _include = include;
        _layerMask = layerMask;
        _stepCount = world.StepCount;
        Array.Clear(_leaves, 0, _leafCount);
        Array.Clear(_loops, 0, _loopCount);
        _leafCount = 0;
        _loopCount = 0;
        _box = new AABB(Vector2.Min(min, max).ToAether(), Vector2.Max(min, max).ToAether());
        lock (PhysicsWorld.LibraryGate)
        {
            world.BroadPhase.Query(_collect, ref _box);
            CaptureLoops(world);
        }

        BuildGrid();
    }

    /// <summary>
    /// The first captured collider the circle overlaps or lies inside (an edge loop's inside counts),
    /// skipping triggers unless <paramref name="triggers"/>; none when nothing is there.
    /// </summary>
    public Collider? FirstOverlap(Vector2 center, float radius, bool triggers = true)
    {
        if (_world == null || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return null;
        }

        AVector2 point = center.ToAether();
        var box = new AABB(point - new AVector2(radius, radius), point + new AVector2(radius, radius));
        if (_world.StepCount != _stepCount || !_box.Contains(ref box))
        {
            return AskWorld(center, radius, triggers);
        }

        lock (PhysicsWorld.LibraryGate)
        {
            int first = FirstLeaf(point, radius, ref box, triggers);
            if (first >= 0)
            {
                return _leaves[first].Collider;
            }

            int cell = (Cell(point.Y - _box.LowerBound.Y, _rows) * _columns) + Cell(point.X - _box.LowerBound.X, _columns);
            if (_cellStart[cell] != _cellStart[cell + 1])
            {
                int loop = FirstLoopHolding(point, triggers);
                return loop >= 0 ? _loops[loop].Collider : null;
            }

            ref int known = ref (triggers ? _cellLoop : _cellSolidLoop)[cell];
            if (known == NotWorkedOut)
            {
                known = FirstLoopHolding(point, triggers);
            }

            return known >= 0 ? _loops[known].Collider : null;
        }
    }

    /// <summary>
    /// How far, at least, every captured shape's box and the region's own edge are from the centre,
    /// taken as the larger of the two coordinate differences, up to <paramref name="limit"/> (0 once
    /// the world has stepped). A circle whose centre stays closer to this centre than that, less its
    /// radius, overlaps nothing captured, and its centre is inside the same loops as this one: it
    /// crosses no edge on the way.
    /// </summary>
    public float Clearance(Vector2 center, float limit)
    {
        if (_world == null || _world.StepCount != _stepCount || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(limit > 0f))
        {
            return 0f;
        }

        AVector2 point = center.ToAether();
        float clear = MathF.Min(
            MathF.Min(point.X - _box.LowerBound.X, _box.UpperBound.X - point.X),
            MathF.Min(point.Y - _box.LowerBound.Y, _box.UpperBound.Y - point.Y));
        clear = MathF.Min(clear, limit);
        if (!(clear > 0f))
        {
            return 0f;
        }

        int cx = Cell(point.X - _box.LowerBound.X, _columns);
        int cy = Cell(point.Y - _box.LowerBound.Y, _rows);
        int cell = (cy * _columns) + cx;
        if (_cellStart[cell] != _cellStart[cell + 1])
        {
            return MathF.Min(clear, NearestBox(point, point, clear));
        }

        // a shape's box clear of the centre's cell is at least that far from the cell, plus the
        // centre's own way to the cell's side
        ref float cellClear = ref _cellClear[cell];
        AABB own = CellBox(cx, cy);
        if (cellClear < 0f)
        {
            cellClear = NearestBox(own.LowerBound, own.UpperBound, ClearanceReach);
        }

        float inside = MathF.Min(
            MathF.Min(point.X - own.LowerBound.X, own.UpperBound.X - point.X),
            MathF.Min(point.Y - own.LowerBound.Y, own.UpperBound.Y - point.Y));
        return MathF.Min(clear, cellClear + MathF.Max(0f, inside));
    }

    private bool Collect(int proxyId)
    {
        DynamicTreeBroadPhase<FixtureProxy> tree = _world!.BroadPhase;
        FixtureProxy proxy = tree.GetProxy(proxyId);
        Fixture f = proxy.Fixture;
        if (f.Tag is not Collider c || !_world.Answers(c, _layerMask) || (_include != null && !_include(c)))
        {
            return true;
        }

        tree.GetFatAABB(proxyId, out AABB fat);
        f.Body.GetTransform(out ATransform xf);
        if (_leafCount == _leaves.Length)
        {
            Array.Resize(ref _leaves, _leaves.Length * 2);
        }

        _leaves[_leafCount++] = new Leaf { Collider = c, Shape = ShapeOverlap.Child(f, proxy.ChildIndex), Transform = xf, Fat = fat, Trigger = c.IsTrigger };
        return true;
    }

    // the same loops, in the same order, as the world's own queries test
    private void CaptureLoops(PhysicsWorld world)
    {
        IReadOnlyList<Collider> colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.LoopEdges == null || c.LoopBands == null || c.FixtureBody == null || !c.FixtureBody.Enabled || ((1 << c.AppliedLayer) & _layerMask) == 0)
            {
                continue;
            }

            if (_include != null && !_include(c))
            {
                continue;
            }

            c.FixtureBody.GetTransform(out ATransform xf);
            AABB around = WorldBox(c.LoopBounds, xf, LoopSlack);
            if (AABB.TestOverlap(ref around, ref _box))
            {
                if (_loopCount == _loops.Length)
                {
                    Array.Resize(ref _loops, _loops.Length * 2);
                }

                _loops[_loopCount++] = new Loop { Collider = c, Bands = c.LoopBands, Transform = xf, Bounds = c.LoopBounds, Around = around, Trigger = c.IsTrigger };
            }
        }
    }

    private void BuildGrid()
    {
        AVector2 size = _box.UpperBound - _box.LowerBound;
        _cellSize = MathF.Max(CellSize, MathF.Max(size.X, size.Y) / MaxCellsPerSide);
        _columns = Math.Max(1, (int)MathF.Ceiling(size.X / _cellSize) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling(size.Y / _cellSize) + 1);
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        if (_cellLoop.Length < cells)
        {
            _cellLoop = new int[cells];
            _cellSolidLoop = new int[cells];
        }

        if (_cellClear.Length < cells)
        {
            _cellClear = new float[cells];
        }

        Array.Fill(_cellClear, -1f, 0, cells);
        Array.Fill(_cellLoop, NotWorkedOut, 0, cells);
        Array.Fill(_cellSolidLoop, NotWorkedOut, 0, cells);

        // counts, then starts, then the leaves of each cell in capture order
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _leafCount; i++)
            {
                AABB fat = _leaves[i].Fat;
                CellRange(fat.LowerBound, fat.UpperBound, GridSlack, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = (y * _columns) + x;
                        if (pass == 0)
                        {
                            _cellStart[cell + 1]++;
                        }
                        else
                        {
                            int at = _cellStart[cell]++;
                            _cellLeaves[at] = i;
                            _cellFats[at] = fat;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int cell = 0; cell < cells; cell++)
                {
                    _cellStart[cell + 1] += _cellStart[cell];
                }

                if (_cellLeaves.Length < _cellStart[cells])
                {
                    _cellLeaves = new int[_cellStart[cells]];
                    _cellFats = new AABB[_cellStart[cells]];
                }
            }
        }

        // the fill moved each start to the next cell's: shift them back
        for (int cell = cells; cell > 0; cell--)
        {
            _cellStart[cell] = _cellStart[cell - 1];
        }

        _cellStart[0] = 0;
    }

    private void CellRange(AVector2 lower, AVector2 upper, float slack, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(lower.X - slack - _box.LowerBound.X, _columns);
        y0 = Cell(lower.Y - slack - _box.LowerBound.Y, _rows);
        x1 = Cell(upper.X + slack - _box.LowerBound.X, _columns);
        y1 = Cell(upper.Y + slack - _box.LowerBound.Y, _rows);
    }

    private AABB CellBox(int x, int y)
    {
        var lower = new AVector2(_box.LowerBound.X + (x * _cellSize), _box.LowerBound.Y + (y * _cellSize));
        return new AABB(lower, lower + new AVector2(_cellSize, _cellSize));
    }

    // the smallest gap (the larger coordinate difference) between the box and a captured shape's
    // box, looking no further than the reach: 0 when one touches it
    private float NearestBox(AVector2 lower, AVector2 upper, float reach)
    {
        float nearest = reach;
        CellRange(lower, upper, reach, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (y * _columns) + x;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    ref AABB fat = ref _cellFats[k];
                    float gap = MathF.Max(
                        MathF.Max(fat.LowerBound.X - upper.X, lower.X - fat.UpperBound.X),
                        MathF.Max(fat.LowerBound.Y - upper.Y, lower.Y - fat.UpperBound.Y));
                    if (gap < nearest)
                    {
                        if (!(gap > 0f))
                        {
                            return 0f;
                        }

                        nearest = gap;
                    }
                }
            }
        }

        return nearest;
    }

    private int Cell(float offset, int count) => Math.Clamp((int)MathF.Floor(offset / _cellSize), 0, count - 1);

    // the earliest leaf in capture order whose shape the circle overlaps, or -1
    private int FirstLeaf(AVector2 point, float radius, ref AABB box, bool triggers)
    {
        _circle.Radius = radius;
        var circleXf = new ATransform(point, 0f);
        CellRange(box.LowerBound, box.UpperBound, 0f, out int x0, out int y0, out int x1, out int y1);
        int first = int.MaxValue;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (y * _columns) + x;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    int i = _cellLeaves[k];
                    if (i >= first)
                    {
                        break;
                    }

                    ref Leaf leaf = ref _leaves[i];
                    if ((leaf.Trigger && !triggers) || !AABB.TestOverlap(ref _cellFats[k], ref box))
                    {
                        continue;
                    }

                    if (ShapeOverlap.Test(_circle, ref circleXf, leaf.Shape, ref leaf.Transform))
                    {
                        first = i;
                        break;
                    }
                }
            }
        }

        return first == int.MaxValue ? -1 : first;
    }

    // the first captured loop (in the world's order) whose inside holds the point, or -1
    private int FirstLoopHolding(AVector2 point, bool triggers)
    {
        for (int i = 0; i < _loopCount; i++)
        {
            ref Loop loop = ref _loops[i];
            if ((loop.Trigger && !triggers) || !loop.Around.Contains(ref point))
            {
                continue;
            }

            AVector2 local = ATransform.Divide(ref point, ref loop.Transform);
            if (loop.Bounds.Contains(ref local) && loop.Bands.Inside(local))
            {
                return i;
            }
        }

        return -1;
    }

    private Collider? AskWorld(Vector2 center, float radius, bool triggers)
    {
        _fallbackHits.Clear();
        _world!.OverlapCircleAll(center, radius, _fallbackHits, _layerMask);
        foreach (Collider c in _fallbackHits)
        {
            if ((triggers || !c.IsTrigger) && (_include == null || _include(c)))
            {
                return c;
            }
        }

        return null;
    }

    private static AABB WorldBox(AABB local, in ATransform xf, float slack)
    {
        ATransform t = xf;
        AVector2 a = ATransform.Multiply(new AVector2(local.LowerBound.X, local.LowerBound.Y), ref t);
        AVector2 b = ATransform.Multiply(new AVector2(local.UpperBound.X, local.LowerBound.Y), ref t);
        AVector2 c = ATransform.Multiply(new AVector2(local.LowerBound.X, local.UpperBound.Y), ref t);
        AVector2 d = ATransform.Multiply(new AVector2(local.UpperBound.X, local.UpperBound.Y), ref t);
        var lower = new AVector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - slack, MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - slack);
        var upper = new AVector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + slack, MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + slack);
        return new AABB(lower, upper);
    }

    private struct Leaf
    {
        public Collider Collider;
        public Shape Shape;
        public ATransform Transform;
        public AABB Fat;
        public bool Trigger;
    }

    private struct Loop
    {
        public Collider Collider;
        public LoopBands Bands;
        public ATransform Transform;
        public AABB Bounds;
        public AABB Around;
        public bool Trigger;
    }
}
