namespace StoryHost.Games.Territory.PolygonTool;

/// <summary>
/// The points of an outline bucketed in a uniform grid of about two points a cell, so a triangle's neighbours are
/// found without scanning the whole outline. Points leave as ear clipping removes them; points with a coordinate
/// that is not finite are always handed out.
/// </summary>
internal sealed class PointGrid
{
    private readonly float[] _x;
    private readonly float[] _y;
    private readonly bool[] _removed;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;
    private readonly List<int> _unplaced = new();
    private readonly int _columns;
    private readonly int _rows;
    private readonly double _minX, _minY, _cellWidth, _cellHeight;

    public PointGrid(float[] x, float[] y)
    {
        _x = x;
        _y = y;
        var n = x.Length;
        _removed = new bool[n];
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < n; i++)
        {
            if (!float.IsFinite(x[i]) || !float.IsFinite(y[i])) continue;
            minX = Math.Min(minX, x[i]); maxX = Math.Max(maxX, x[i]);
            minY = Math.Min(minY, y[i]); maxY = Math.Max(maxY, y[i]);
        }
        var side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(n / 2.0)));
        _columns = _rows = side;
        _minX = minX;
        _minY = minY;
        _cellWidth = maxX > minX ? (maxX - minX) / side : 1;
        _cellHeight = maxY > minY ? (maxY - minY) / side : 1;
        Extent = maxX >= minX ? Math.Max(maxX - minX, maxY - minY) : 0;

        // Counting sort of the points into their cells.
        _cellStart = new int[_columns * _rows + 1];
        var cellOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            cellOf[i] = CellOf(x[i], y[i]);
            if (cellOf[i] < 0) _unplaced.Add(i);
            else _cellStart[cellOf[i] + 1]++;
        }
        for (var c = 0; c < _columns * _rows; c++) _cellStart[c + 1] += _cellStart[c];
        _cellItems = new int[n - _unplaced.Count];
        var fill = (int[])_cellStart.Clone();
        for (var i = 0; i < n; i++)
            if (cellOf[i] >= 0) _cellItems[fill[cellOf[i]]++] = i;
    }

    /// <summary>The larger side of the box around the finite points (0 for none).</summary>
    public double Extent { get; }

    public void Remove(int index) => _removed[index] = true;

    /// <summary>Unit roundoff of single precision: the relative error of one rounded operation.</summary>
    public const double Roundoff = 1.0 / (1 << 24);

    /// <summary>
    /// Collects every remaining point that a single-precision inside test of triangle ABC could accept, when such a
    /// test accepts points no farther than <paramref name="reach"/> outside each edge's line. The triangle grown by
    /// that much reaches at most 2·reach / sin(smallest angle) beyond each corner; a flat triangle searches everything.
    /// </summary>
    public void CollectNear(float ax, float ay, float bx, float by, float cx, float cy, double reach, List<int> into)
    {
        var sin = Math.Min(Sine(ax, ay, bx, by, cx, cy), Math.Min(Sine(bx, by, cx, cy, ax, ay), Sine(cx, cy, ax, ay, bx, by)));
        var margin = 2 * reach / sin; // infinite or NaN for a flat triangle: the whole grid
        Collect(Math.Min(ax, Math.Min(bx, cx)) - margin, Math.Min(ay, Math.Min(by, cy)) - margin,
            Math.Max(ax, Math.Max(bx, cx)) + margin, Math.Max(ay, Math.Max(by, cy)) + margin, into);
    }

    /// <summary>The shortest side of triangle ABC.</summary>
    public static double ShortestSide(float ax, float ay, float bx, float by, float cx, float cy) =>
        Math.Min(Length(bx - (double)ax, by - (double)ay), Math.Min(Length(cx - (double)bx, cy - (double)by), Length(ax - (double)cx, ay - (double)cy)));

    // Sine of the angle at corner P between the sides to Q and R.
    private static double Sine(float px, float py, float qx, float qy, float rx, float ry)
    {
        double ux = qx - (double)px, uy = qy - (double)py, vx = rx - (double)px, vy = ry - (double)py;
        return Math.Abs(ux * vy - uy * vx) / (Length(ux, uy) * Length(vx, vy));
    }

    private static double Length(double x, double y) => Math.Sqrt(x * x + y * y);

    /// <summary>Adds to <paramref name="into"/> every remaining point whose cell meets the box, and the points off the grid.</summary>
    public void Collect(double minX, double minY, double maxX, double maxY, List<int> into)
    {
        into.Clear();
        foreach (var i in _unplaced)
            if (!_removed[i]) into.Add(i);
        int c0, c1, r0, r1;
        if (double.IsFinite(minX) && double.IsFinite(minY) && double.IsFinite(maxX) && double.IsFinite(maxY))
        {
            c0 = Column(minX); c1 = Column(maxX);
            r0 = Row(minY); r1 = Row(maxY);
        }
        else
        {
            c0 = r0 = 0;
            c1 = _columns - 1;
            r1 = _rows - 1;
        }
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * _columns + c;
                for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    if (!_removed[_cellItems[k]]) into.Add(_cellItems[k]);
            }
    }

    private int CellOf(float x, float y) =>
        float.IsFinite(x) && float.IsFinite(y) ? Row(y) * _columns + Column(x) : -1;

    private int Column(double x) => (int)Math.Clamp(Math.Floor((x - _minX) / _cellWidth), 0, _columns - 1);
    private int Row(double y) => (int)Math.Clamp(Math.Floor((y - _minY) / _cellHeight), 0, _rows - 1);
}
