using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.Physics2D;
using Random = StoryHost.Platform.Core.Random;

namespace StoryHost.Games.Territory;

/// <summary>
/// One ball of the territory game: runs straight, takes a new random heading every two seconds, and turns
/// back on a wall, a "mask" trigger, or within <see cref="ban"/> of a claimed region's edge.
/// </summary>
public class BoxMove : GameBehaviour
{
    public const string MaskTag = "mask";

    /// <summary>Current heading; only x and y are used, and it is not normalised.</summary>
    public Vector3 move;

    /// <summary>Seconds left until the next random heading.</summary>
    public float time = 2;

    /// <summary>Field units per second.</summary>
    public float speed = 100;

    /// <summary>The controller whose claimed regions the ball keeps away from.</summary>
    public mash? mashGame;

    /// <summary>The claimed regions as last fetched from <see cref="mashGame"/>.</summary>
    public List<List<Vector2>> AllPolygon = new();

    /// <summary>Turn-back distance to a region edge.</summary>
    public float ban = 52;

    protected override void Start() => RandomHeading();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        time -= dt;
        if (time <= 0)
        {
            RandomHeading();
            time = 2;
        }
        transform.localPosition += move.normalized * speed * dt;
        if (isEnterPolygon()) Reverse();
    }

    /// <summary>Whether the ball is within <see cref="ban"/> of any claimed region's edge.</summary>
    public bool isEnterPolygon()
    {
        AllPolygon = mashGame != null ? mashGame.AllPolygon : new List<List<Vector2>>();
        if (AllPolygon.Count == 0) return false;
        Vector2 p = transform.localPosition;
        foreach (var region in AllPolygon)
        {
            int n = region.Count;
            if (n == 0) continue;
            for (int j = 1; j < n; j++)
                if (pointToLine(region[j - 1].x, region[j - 1].y, region[j].x, region[j].y, p.x, p.y) <= ban) return true;
            if (pointToLine(region[n - 1].x, region[n - 1].y, region[0].x, region[0].y, p.x, p.y) <= ban) return true;
        }
        return false;
    }

    public double pointToLine(double x1, double y1, double x2, double y2, double x0, double y0) =>
        FieldGeometry.pointToLine(x1, y1, x2, y2, x0, y0);

    public double lineSpace(double x1, double y1, double x2, double y2) => FieldGeometry.lineSpace(x1, y1, x2, y2);

    protected virtual void OnCollisionEnter2D(Collision2D collision) => Reverse();

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(MaskTag)) Reverse();
    }

    private void RandomHeading() => move = new Vector3(Random.Range(-10, 10), Random.Range(-10, 10), 0);

    private void Reverse() => move = new Vector3(-move.x, -move.y, 0);
}
