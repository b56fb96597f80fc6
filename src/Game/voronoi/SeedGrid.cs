using System.Runtime.CompilerServices;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Voronoi;

/// <summary>
/// Seeds of a width × height image sorted into square cells (about two seeds a cell), for an exact
/// nearest-seed search: the cells round a pixel are visited ring by ring until no unvisited cell can hold
/// a seed as near as the best so far. Among equally near seeds the lower index wins, so the answer is the
/// one the plain scan over all seeds gives. Read-only once built: safe to search from several threads.
/// </summary>
public sealed class SeedGrid
{
    private readonly int _cell, _columns, _rows;
    private readonly int[] _start;            // seeds of cell c at [_start[c], _start[c + 1])
    private readonly int[] _x, _y, _index;    // by cell, lower index first within a cell

    /// <summary>Up to this many seeds share one cell.</summary>
    public const int SingleCellSeeds = 24;

    public SeedGrid(ReadOnlySpan<Vector2Int> seeds, int width, int height)
    {
        if (seeds.Length == 0) throw new ArgumentException("at least one seed is needed", nameof(seeds));
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width));
        foreach (var s in seeds)
            if ((uint)s.X >= (uint)width || (uint)s.Y >= (uint)height)
                throw new ArgumentOutOfRangeException(nameof(seeds), $"seed {s} lies outside {width} x {height}");

        // A few seeds are searched faster as one cell (a plain scan with the tie rule).
        _cell = seeds.Length <= SingleCellSeeds
            ? Math.Max(width, height)
            : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(2f * width * height / seeds.Length)));
        _columns = (width + _cell - 1) / _cell;
        _rows = (height + _cell - 1) / _cell;
        _start = new int[_columns * _rows + 1];
        foreach (var s in seeds) _start[CellOf(s.X, s.Y) + 1]++;
        for (int c = 0; c < _columns * _rows; c++) _start[c + 1] += _start[c];

        _x = new int[seeds.Length];
        _y = new int[seeds.Length];
        _index = new int[seeds.Length];
        var fill = _start[..^1];
        for (int i = 0; i < seeds.Length; i++)
        {
            int at = fill[CellOf(seeds[i].X, seeds[i].Y)]++;
            _x[at] = seeds[i].X;
            _y[at] = seeds[i].Y;
            _index[at] = i;
        }
    }

    /// <summary>Side of a cell in pixels.</summary>
    public int CellSize => _cell;

    private int CellOf(int x, int y) => y / _cell * _columns + x / _cell;

    /// <summary>The index of the seed nearest to pixel (x, y), the lower index among equals, and its distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Nearest(int x, int y, out float distance)
    {
        if (_start.Length == 2)
        {
            // One cell holds the seeds in index order: the plain scan.
            int first = 0;
            float nearest = VoronoiRaster.LargestFloat;
            for (int j = 0; j < _x.Length; j++)
            {
                float d = VoronoiRaster.Distance(x, y, _x[j], _y[j]);
                if (d < nearest) { nearest = d; first = j; }
            }
            distance = nearest;
            return first;
        }
        int cx = x / _cell, cy = y / _cell;
        // Pixels from (x, y) to the near edge of ring 1 on each side; ring k adds (k − 1) cells.
        int left = x - cx * _cell + 1, right = (cx + 1) * _cell - x;
        int down = y - cy * _cell + 1, up = (cy + 1) * _cell - y;
        int best = int.MaxValue;
        float bestDistance = float.PositiveInfinity;
        for (int k = 0; ; k++)
        {
            if (k > 0)
            {
                // Every seed in ring k or beyond is at least `gap` pixels away along one axis; gap² is exact
                // in single precision and the rounding of dx² + dy² keeps order, so its float distance is
                // at least gap. A gap beyond the best distance ends the search.
                int extra = (k - 1) * _cell, gap = int.MaxValue;
                bool any = false;
                if (cx - k >= 0) { gap = Math.Min(gap, left + extra); any = true; }
                if (cx + k < _columns) { gap = Math.Min(gap, right + extra); any = true; }
                if (cy - k >= 0) { gap = Math.Min(gap, down + extra); any = true; }
                if (cy + k < _rows) { gap = Math.Min(gap, up + extra); any = true; }
                if (!any || gap > bestDistance) break;
            }
            int x0 = cx - k, x1 = cx + k, y0 = cy - k, y1 = cy + k;
            for (int gy = Math.Max(0, y0); gy <= Math.Min(_rows - 1, y1); gy++)
            {
                bool edgeRow = gy == y0 || gy == y1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int gx = x0; gx <= x1; gx += step)
                {
                    if ((uint)gx < (uint)_columns) Visit(gy * _columns + gx, x, y, ref best, ref bestDistance);
                    if (step == 0) break;
                }
            }
        }
        distance = bestDistance;
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    private void Visit(int cell, int x, int y, ref int best, ref float bestDistance)
    {
        for (int j = _start[cell], end = _start[cell + 1]; j < end; j++)
        {
            float d = VoronoiRaster.Distance(x, y, _x[j], _y[j]);
            if (d < bestDistance || (d == bestDistance && _index[j] < best))
            {
                bestDistance = d;
                best = _index[j];
            }
        }
    }
}
