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
    // Each cell's items sorted along its wider spread (points on a curve crowd a cell along one direction), with
    // that coordinate beside them: a small box takes only its stretch of the cell.
    private readonly float[] _cellKeys;
    private readonly bool[] _cellAlongX;
    // The box around each cell's points (x0, y0, x1, y1): a thin triangle's corridor skips the cells it only crosses.
    private readonly float[] _cellBoxes;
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
        ProductsStayFinite = StayFinite(x, y);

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
        _cellKeys = new float[_cellItems.Length];
        _cellAlongX = new bool[_columns * _rows];
        _cellBoxes = new float[4 * _columns * _rows];
        for (var c = 0; c < _columns * _rows; c++)
        {
            int start = _cellStart[c], count = _cellStart[c + 1] - start;
            if (count == 0) continue;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (var k = start; k < start + count; k++)
            {
                var i = _cellItems[k];
                x0 = Math.Min(x0, x[i]); x1 = Math.Max(x1, x[i]);
                y0 = Math.Min(y0, y[i]); y1 = Math.Max(y1, y[i]);
            }
            (_cellBoxes[4 * c], _cellBoxes[4 * c + 1], _cellBoxes[4 * c + 2], _cellBoxes[4 * c + 3]) = (x0, y0, x1, y1);
            var alongX = _cellAlongX[c] = x1 - x0 >= y1 - y0;
            for (var k = start; k < start + count; k++) _cellKeys[k] = alongX ? x[_cellItems[k]] : y[_cellItems[k]];
            Array.Sort(_cellKeys, _cellItems, start, count);
        }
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

    /// <summary>
    /// Whether every finite coordinate is at most 1e18 in size, so that no product of two differences of coordinates
    /// overflows single precision: an inside test's rounded operations then err by a fraction of their own size, or by
    /// a subnormal step where they underflow.
    /// </summary>
    public bool ProductsStayFinite { get; }

    /// <summary>
    /// As <see cref="CollectNear"/>, for an inside test whose cross products, each from one corner of the triangle,
    /// err by at most <paramref name="relativeSlack"/> times the product of the two lengths they multiply, plus two
    /// subnormal steps: such a test accepts a point P at most slack·|P − corner| + t outside each edge's line (t those
    /// steps over the shortest side). A point ρ from the triangle is at most D + ρ from every corner (D the longest
    /// side), so it passes only when ρ ≤ (slack·(D + ρ) + t) / sin(α/2) for the smallest angle α, that is
    /// ρ ≤ (slack·D + t) / (sin(α/2) − slack). Far tighter than the outline-wide reach for the thin triangles of a
    /// finely sampled outline; that reach still bounds it, and stands alone for outlines whose products may overflow
    /// and triangles too thin for this bound.
    /// </summary>
    public void CollectNearRelative(float ax, float ay, float bx, float by, float cx, float cy, double relativeSlack, double reach, List<int> into)
    {
        var sin = SmallestSine(ax, ay, bx, by, cx, cy);
        var margin = 2 * reach / sin; // infinite or NaN for a flat triangle: the whole grid
        var halfSine = HalfAngleSine(sin);
        var finite = float.IsFinite(ax) && float.IsFinite(ay) && float.IsFinite(bx) && float.IsFinite(by) && float.IsFinite(cx) && float.IsFinite(cy);
        if (ProductsStayFinite && finite)
        {
            var underflow = 2 * SubnormalStep / ShortestSide(ax, ay, bx, by, cx, cy);
            if (halfSine > 2 * relativeSlack)
            {
                var longest = Math.Max(Length(bx - (double)ax, by - (double)ay), Math.Max(Length(cx - (double)bx, cy - (double)by), Length(ax - (double)cx, ay - (double)cy)));
                // Doubled, against the rounding of these sums themselves; infinite for a repeated corner.
                margin = Math.Min(margin, 2 * (relativeSlack * longest + underflow) / (halfSine - relativeSlack));
            }
            else if (double.IsFinite(underflow))
            {
                CollectAlongLongestSide(ax, ay, bx, by, cx, cy, relativeSlack, underflow, into);
                return;
            }
        }
        Collect(Math.Min(ax, Math.Min(bx, cx)) - margin, Math.Min(ay, Math.Min(by, cy)) - margin,
            Math.Max(ax, Math.Max(bx, cx)) + margin, Math.Max(ay, Math.Max(by, cy)) + margin, into);
    }

    // A triangle too thin for a bound around it. With the longest side on the x-axis and the third corner at height h
    // above it, a point passes the inside test only below both other sides' lines, which stay under h, and above
    // the axis, each within its test's slack: in a corridor along the longest side from the slack below it to h plus
    // the slack above. The slack, slack·|P − corner| + t, is bounded lane by lane from the lane's distance to the
    // corners along the side (the side's slope is at most 1 in the lanes' direction, so |P − corner| is at most twice
    // that distance, plus h and the slack itself).
    private void CollectAlongLongestSide(float ax, float ay, float bx, float by, float cx, float cy, double relativeSlack, double underflow, List<int> into)
    {
        double ab = Length(bx - (double)ax, by - (double)ay), bc = Length(cx - (double)bx, cy - (double)by), ca = Length(ax - (double)cx, ay - (double)cy);
        double x0, y0, x1, y1, px, py;
        if (ab >= bc && ab >= ca) (x0, y0, x1, y1, px, py) = (ax, ay, bx, by, cx, cy);
        else if (bc >= ca) (x0, y0, x1, y1, px, py) = (bx, by, cx, cy, ax, ay);
        else (x0, y0, x1, y1, px, py) = (cx, cy, ax, ay, bx, by);
        var length = Length(x1 - x0, y1 - y0);
        var height = Math.Abs((x1 - x0) * (py - y0) - (y1 - y0) * (px - x0)) / length;
        into.Clear();
        foreach (var i in _unplaced)
            if (!_removed[i]) into.Add(i);
        var shallow = Math.Abs(x1 - x0) >= Math.Abs(y1 - y0);
        // Across each column (or row, for a steep side) the corridor's band of rows (or columns), widened by the band's
        // slant and by a hundredth of a cell against rounding at the cells' edges.
        var lanes = shallow ? _columns : _rows;
        var slope = shallow ? (y1 - y0) / (x1 - x0) : (x1 - x0) / (y1 - y0);
        var widening = length / (shallow ? Math.Abs(x1 - x0) : Math.Abs(y1 - y0));
        var laneSize = shallow ? _cellWidth : _cellHeight;
        var laneStart = shallow ? _minX : _minY;
        var (along0, across0) = shallow ? (x0, y0) : (y0, x0);
        var acrossMin = shallow ? _minY : _minX;
        var acrossMax = acrossMin + (shallow ? _rows * _cellHeight : _columns * _cellWidth);
        var cornersFrom = shallow ? Math.Min(ax, Math.Min(bx, cx)) : Math.Min(ay, Math.Min(by, cy));
        var cornersTo = shallow ? Math.Max(ax, Math.Max(bx, cx)) : Math.Max(ay, Math.Max(by, cy));
        for (var lane = 0; lane < lanes; lane++)
        {
            var from = laneStart + (lane - 0.01) * laneSize;
            var to = laneStart + (lane + 1.01) * laneSize;
            var reach = Math.Max(Math.Abs(to - cornersFrom), Math.Abs(cornersTo - from));
            // Doubled, against the rounding of these sums themselves.
            var slack = 2 * (relativeSlack * (2 * reach + height) + underflow) / (1 - 2 * relativeSlack);
            var spread = (height + slack) * widening;
            double at0 = across0 + (from - along0) * slope, at1 = across0 + (to - along0) * slope;
            var low = Math.Min(at0, at1) - spread;
            var high = Math.Max(at0, at1) + spread;
            if (high < acrossMin || low > acrossMax) continue; // the line has left the grid here
            int first = shallow ? Row(low) : Column(low), last = shallow ? Row(high) : Column(high);
            for (var k = first; k <= last; k++)
            {
                var cell = shallow ? k * _columns + lane : lane * _columns + k;
                if (_cellStart[cell] == _cellStart[cell + 1]) continue;
                // The corridor across the cell's points' own stretch along the side, against their extent across.
                double pointsFrom = _cellBoxes[4 * cell + (shallow ? 0 : 1)], pointsTo = _cellBoxes[4 * cell + (shallow ? 2 : 3)];
                double acrossFrom = _cellBoxes[4 * cell + (shallow ? 1 : 0)], acrossTo = _cellBoxes[4 * cell + (shallow ? 3 : 2)];
                double c0 = across0 + (pointsFrom - along0) * slope, c1 = across0 + (pointsTo - along0) * slope;
                if (Math.Max(c0, c1) + spread < acrossFrom || Math.Min(c0, c1) - spread > acrossTo) continue;
                for (var j = _cellStart[cell]; j < _cellStart[cell + 1]; j++)
                {
                    var i = _cellItems[j];
                    if (_removed[i]) continue;
                    double along = shallow ? _x[i] : _y[i], across = shallow ? _y[i] : _x[i];
                    if (Math.Abs(across - (across0 + (along - along0) * slope)) <= spread) into.Add(i);
                }
            }
        }
    }

    private static double SmallestSine(float ax, float ay, float bx, float by, float cx, float cy) =>
        Math.Min(Sine(ax, ay, bx, by, cx, cy), Math.Min(Sine(bx, by, cx, cy, ax, ay), Sine(cx, cy, ax, ay, bx, by)));

    // The spacing of single precision's subnormal numbers.
    private const double SubnormalStep = 1.401298464324817e-45;

    // sin(α/2) from sin α for the smallest angle of a triangle (α ≤ 60°), without cancelling for thin ones.
    private static double HalfAngleSine(double sin) => sin / Math.Sqrt(2 * (1 + Math.Sqrt(Math.Max(0, 1 - sin * sin))));

    private static bool StayFinite(float[] x, float[] y)
    {
        for (var i = 0; i < x.Length; i++)
            if (!Small(x[i]) || !Small(y[i])) return false;
        return true;

        static bool Small(float c) => !float.IsFinite(c) || Math.Abs(c) <= 1e18f;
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
                if (_cellAlongX[cell]) AddStretch(cell, minX, maxX, into);
                else AddStretch(cell, minY, maxY, into);
            }
    }

    // The remaining items of a cell whose sorting coordinate lies in [from, to] (all of them for bounds not finite).
    private void AddStretch(int cell, double from, double to, List<int> into)
    {
        int k = _cellStart[cell], end = _cellStart[cell + 1];
        if (double.IsNaN(from) || double.IsNaN(to)) (from, to) = (double.NegativeInfinity, double.PositiveInfinity);
        for (int high = end; k < high;)
        {
            var middle = (k + high) >> 1;
            if (_cellKeys[middle] < from) k = middle + 1;
            else high = middle;
        }
        for (; k < end && _cellKeys[k] <= to; k++)
            if (!_removed[_cellItems[k]]) into.Add(_cellItems[k]);
    }

    private int CellOf(float x, float y) =>
        float.IsFinite(x) && float.IsFinite(y) ? Row(y) * _columns + Column(x) : -1;

    private int Column(double x) => (int)Math.Clamp(Math.Floor((x - _minX) / _cellWidth), 0, _columns - 1);
    private int Row(double y) => (int)Math.Clamp(Math.Floor((y - _minY) / _cellHeight), 0, _rows - 1);
}
