using StoryHost.Platform.Core;

namespace StoryHost.Tests.Platform.Core;

/// <summary>On a stepped run, background work is seen on the frame after it started, however long it takes.</summary>
public sealed class WorkerHandoverTests
{
    sealed class Watcher : GameBehaviour
    {
        public int Done;
        public readonly List<int> SeenAt = [];
        protected internal override void Update()
        {
            if (Volatile.Read(ref Done) == 1 && SeenAt.Count == 0) SeenAt.Add(Time.frameCount);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(120)]
    public void WorkIsSeenOnTheNextFrame(int workMilliseconds)
    {
        using var t = new TestEngine();
        WorkerHandover.Of(t.Engine).AtFrameBoundaries = true;
        var watcher = new GameObject("w").AddComponent<Watcher>();
        t.Step();
        var next = Time.frameCount; // the number of the frame to run next
        WorkerHandover.Of(t.Engine).Run(() =>
        {
            Thread.Sleep(workMilliseconds);
            Volatile.Write(ref watcher.Done, 1);
        });
        t.Steps(2);
        Assert.Equal([next], watcher.SeenAt);
    }
}
