using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Games.Territory;

/// <summary>
/// The cutter of the territory field and what it has claimed: swipes turn it, each frame moves it one
/// step, and a trail that closes on itself or returns to the region it left claims the enclosed area.
/// </summary>
public sealed class TerritoryCutter
{
    public const float HalfWidth = 435;
    public const float HalfHeight = 544;

    private readonly ICutterView _view;
    private Direction _direction = Direction.pause;

    public TerritoryCutter(ICutterView view)
    {
        _view = view;
    }

    /// <summary>Swipe start, in the swipe area's local coordinates.</summary>
    public Vector2 StarPosi;

    /// <summary>Swipe end, in the swipe area's local coordinates.</summary>
    public Vector2 EndPosi;

    /// <summary>Pending: the cutter stopped on its own path.</summary>
    public bool Ismask;

    /// <summary>Pending: the cutter stopped on the edge of the region its path started from.</summary>
    public bool IsPoly;

    /// <summary>Pending: the stop point still has to be appended to the path.</summary>
    public bool Isstorage;

    /// <summary>The cut path: start, turns and stop since the last claim, oldest first.</summary>
    public List<Vector2> polygon = new();

    /// <summary>The claimed regions. Replaced, not changed, on a merge: fetch it anew each time.</summary>
    public List<List<Vector2>> AllPolygon = new();

    /// <summary>The loop cut out of the path when it closed on itself.</summary>
    public List<Vector2> createPolygon = new();

    /// <summary>Step per frame.</summary>
    public float speed = 4;

    /// <summary>The field rectangle, filled by <see cref="Start"/>.</summary>
    public Vector2[] Imagepeck = new Vector2[4];

    /// <summary>Index of the region the path starts and ends on; −1 when none.</summary>
    public int number = -1;

    /// <summary>The cutter's position in field coordinates.</summary>
    public Vector2 Position;

    public Direction direction => _direction;

    /// <summary>Area of the whole field.</summary>
    public static double FieldArea => 4.0 * HalfWidth * HalfHeight;

    /// <summary>Area covered by the claimed regions.</summary>
    public double ClaimedArea() => RegionClipping.CoveredArea(AllPolygon);

    /// <summary>Area of the field not yet claimed.</summary>
    public double FreeArea() => Math.Max(0, FieldArea - ClaimedArea());

    /// <summary>Claimed part of the field, 0 to 1.</summary>
    public double ClaimedShare() => Math.Min(1, ClaimedArea() / FieldArea);

    /// <summary>Fills the field rectangle and stops the cutter; the match's first frame.</summary>
    public void Start()
    {
        Imagepeck = new[]
        {
            new Vector2(-HalfWidth, HalfHeight),
            new Vector2(HalfWidth, HalfHeight),
            new Vector2(HalfWidth, -HalfHeight),
            new Vector2(-HalfWidth, -HalfHeight),
        };
        _direction = Direction.pause;
    }

    /// <summary>Turns the cutter by the swipe from <see cref="StarPosi"/> to <see cref="EndPosi"/>.</summary>
    public void change()
    {
        // A stop that closed a cut is claimed on the next frame; turning away before then would leave
        // the claim to be made later at the wrong point.
        if (Ismask || IsPoly) return;

        var d = StarPosi - EndPosi;
        float ax = MathF.Abs(d.x), ay = MathF.Abs(d.y);
        if (ax == ay)
        {
            _direction = Direction.pause;
            return;
        }
        if (ay > ax) Turn(EndPosi.y > StarPosi.y ? Direction.up : Direction.down);
        else Turn(EndPosi.x > StarPosi.x ? Direction.right : Direction.left);
    }

    /// <summary>
    /// Sets the cutter off in a direction, unless its first step would leave the field or enter a claimed
    /// region, or it already goes that way; <see cref="Direction.pause"/> stops it.
    /// </summary>
    public void Turn(Direction next)
    {
        if (Ismask || IsPoly) return;
        if (next == Direction.pause)
        {
            _direction = Direction.pause;
            return;
        }

        var trial = Position + StepOf(next);
        bool leaves = next switch
        {
            Direction.up => trial.y > HalfHeight,
            Direction.down => trial.y < -HalfHeight,
            Direction.right => trial.x > HalfWidth,
            _ => trial.x < -HalfWidth,
        };
        if (leaves || PathQueries.IsPointInsideALLPolgon(trial, AllPolygon) || next == _direction) return;

        polygon.Add(Position);
        polygon = PathQueries.RemovesamePoly(polygon);
        _view.StartLine(Position);
        _direction = next;
        Isstorage = true;
    }

    /// <summary>One frame: a step while moving, or the pending stop work while paused.</summary>
    public void Step()
    {
        if (_direction != Direction.pause)
        {
            Move();
            return;
        }

        if (Isstorage)
        {
            polygon.Add(Position);
            polygon = PathQueries.RemovesamePoly(polygon);
            Isstorage = false;
        }
        if (Ismask)
        {
            Ismask = false;
            createPolygon = PathQueries.GetListPolygon(polygon, Position);
            DrawMask(RegionClipping.ClearPolygon(createPolygon));
        }
        if (IsPoly)
        {
            IsPoly = false;
            if (PathQueries.Issade(polygon, AllPolygon) || polygon.Count < 3) return;
            if (number < 0 || number >= AllPolygon.Count) return;
            var p = RegionClipping.GetPolygonPek(number, AllPolygon, polygon);
            if (p.Count > 0) DrawMask(p);
        }
    }

    /// <summary>Claims an outline: shows it, takes the balls it catches, merges it into the regions, resets the path.</summary>
    public void DrawMask(List<Vector2> listpolygon)
    {
        // A loop claim adds only the loop. The whole path, taken as closed, would also take the area
        // between the path's start and the loop, which nobody enclosed and no mask shows.
        var claimed = createPolygon.Count > 0 ? listpolygon : polygon;
        if (_view.BuildMask(listpolygon))
        {
            _view.RemoveCaughtBalls(listpolygon);
            if (AllPolygon.Count == 0) AllPolygon.Add(new List<Vector2>(listpolygon));
            else AllPolygon = RegionClipping.mergePlygon(AllPolygon, claimed);
        }
        polygon = new List<Vector2>();
        createPolygon = new List<Vector2>();
        _view.ClearLines();
    }

    private void Move()
    {
        var P = Position;
        var Q = P + StepOf(_direction);
        var l = FieldGeometry.Insertpolygon(P, Q, polygon);
        var r = FieldGeometry.InsertImage(P, Q, Imagepeck);
        var w = FieldGeometry.InsertAllPolygon(P, Q, AllPolygon);

        if (l != Vector2.zero)
        {
            Position = l;
            _direction = Direction.pause;
            Ismask = true;
        }
        else if (w != Vector2.zero)
        {
            Position = w;
            _direction = Direction.pause;
            number = polygon.Count > 0 ? PathQueries.IsContpolygon(polygon[0], Position, AllPolygon) : -1;
            if (number >= 0) IsPoly = true;
        }
        else if (r != Vector2.zero)
        {
            Position = r;
            _direction = Direction.pause;
        }
        else
        {
            Position = Q;
            _view.StretchLine(Q);
        }
    }

    private Vector2 StepOf(Direction d) => d switch
    {
        Direction.up => new Vector2(0, speed),
        Direction.down => new Vector2(0, -speed),
        Direction.left => new Vector2(-speed, 0),
        _ => new Vector2(speed, 0),
    };
}
