using StoryHost.Games.Territory;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Tests.Games.Territory;

/// <summary>A cutter on a started field with a recording view: masks are built for real, balls are points.</summary>
internal sealed class CutterRig : ICutterView
{
    public readonly TerritoryCutter Cutter;
    public readonly List<List<Vector2>> Masks = new();
    public readonly List<Vector2> Balls = new();
    public readonly List<bool> BallActive = new();
    public int LinesStarted;
    public int LinesCleared;
    public int Frames;

    public CutterRig(float x, float y, float speed = 10)
    {
        Cutter = new TerritoryCutter(this) { speed = speed };
        Cutter.Start();
        Cutter.Position = new Vector2(x, y);
    }

    public void AddBall(float x, float y)
    {
        Balls.Add(new Vector2(x, y));
        BallActive.Add(true);
    }

    public void Swipe(Direction d)
    {
        Cutter.StarPosi = new Vector2(100, 100);
        Cutter.EndPosi = Cutter.StarPosi + d switch
        {
            Direction.up => new Vector2(3, 40),
            Direction.down => new Vector2(-3, -40),
            Direction.left => new Vector2(-40, 3),
            Direction.right => new Vector2(40, -3),
            _ => Vector2.zero,
        };
        Cutter.change();
    }

    /// <summary>Swipes and steps as many frames as the distance takes (a hit on the way pauses the cutter).</summary>
    public CutterRig Go(Direction d, float distance)
    {
        Swipe(d);
        Run((int)MathF.Ceiling(distance / Cutter.speed));
        return this;
    }

    /// <summary>Swipes and steps until the cutter stops, then one frame more for the stop's pending work.</summary>
    public CutterRig GoUntilStopped(Direction d)
    {
        Swipe(d);
        for (int i = 0; i < 1000 && Cutter.direction != Direction.pause; i++) Step();
        Assert.Equal(Direction.pause, Cutter.direction);
        Step();
        return this;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void Step()
    {
        Cutter.Step();
        Frames++;
    }

    void ICutterView.StartLine(Vector2 start) => LinesStarted++;

    void ICutterView.StretchLine(Vector2 end) { }

    void ICutterView.ClearLines() => LinesCleared++;

    bool ICutterView.BuildMask(List<Vector2> outline)
    {
        if (PolygonMeshBuilder.Build(outline) == null) return false;
        Masks.Add(new List<Vector2>(outline));
        return true;
    }

    void ICutterView.RemoveCaughtBalls(List<Vector2> outline)
    {
        for (int i = 0; i < Balls.Count; i++)
        {
            if (BallActive[i] && FieldGeometry.CatchesBall(Balls[i], outline)) BallActive[i] = false;
        }
    }
}
