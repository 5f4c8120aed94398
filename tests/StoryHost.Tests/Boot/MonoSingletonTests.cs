/*
 * Checks the two singleton bases through small subclasses that count their Init and Dispose calls.
 * Instances belong to the current engine, so a nested TestEngine gets its own and the outer one
 * finds its first instance again afterwards. The component kind is created on first use under a
 * "Boot" object that outlives scene changes.
 */
using StoryHost.Platform.Core;
using StoryHost.Settings;
using StoryHost.Tests.Platform;

namespace StoryHost.Tests.Boot;

public class MonoSingletonTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    public sealed class Keeper : MonoSingleton<Keeper>
    {
        public int inits;
        protected override void Init() => inits++;
    }

    public sealed class Ledger : Singleton<Ledger>
    {
        public int inits, disposals;
        public override void Init() => inits++;
        public override void Dispose() => disposals++;
    }

    [Fact]
    public void APlainSingletonIsMadeOncePerGameAndReleaseForgetsItWithoutDisposing()
    {
        var first = Ledger.instance;
        Assert.Same(first, Ledger.instance);
        Assert.Equal(1, first.inits);

        using (new TestEngine())
        {
            Assert.NotSame(first, Ledger.instance);
            Assert.Equal(1, Ledger.instance.inits);
        }
        // Stepping the outer engine after the nested one is gone must bring back the same Ledger,
        // not build a third.
        _t.Step();
        Assert.Same(first, Ledger.instance);

        // Release only drops the reference: the next access builds a new Ledger, while the old one
        // keeps one Init and no Dispose.
        Ledger.Release();
        Assert.NotSame(first, Ledger.instance);
        Assert.Equal((1, 0), (first.inits, first.disposals));
    }

    private sealed class TwoScenes : ISceneSource
    {
        public IReadOnlyList<string> SceneOrder => new[] { "A", "B" };
        public bool TryBuild(string sceneName, Scene scene) => true;
    }

    [Fact]
    public void FirstUseCreatesBootAndTheInstanceAndBothSurviveSceneChanges()
    {
        _t.Engine.Scenes.Source = new TwoScenes();
        _t.Engine.Scenes.LoadNow("A");
        var k = Keeper.Instance;
        Assert.Same(k, Keeper.Instance);
        Assert.Equal(1, k.inits);
        Assert.Equal("Boot", k.transform.parent!.name);
        Assert.Equal("Keeper", k.name);

        // The load is requested here and the frame after it carries it out, unlike LoadNow above.
        SceneManager.LoadScene("B");
        _t.Step();
        Assert.Same(k.gameObject, GameObject.Find("Boot/Keeper"));
        Assert.Same(k, Keeper.Instance);
    }

    /// <summary>
    /// The extra component still runs its own Init and stays alive, but Instance keeps returning
    /// the first one.
    /// </summary>
    [Fact]
    public void ASecondComponentIsNeitherRegisteredNorDestroyed()
    {
        var first = Keeper.Instance;
        var second = new GameObject("other").AddComponent<Keeper>();
        _t.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.True(second);
        Assert.Equal(1, second.inits);
    }
}
