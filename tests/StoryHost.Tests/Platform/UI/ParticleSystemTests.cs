/*
 * Checks particle emission, lifetimes, stopping and mesh output by advancing simulated time in
 * small fixed steps and comparing counts with hand-worked numbers. Three tests let the engine's
 * clock drive a playing system. The last leaves automatic play off and calls Emit, Simulate and
 * Rebuild itself, in that order, so motion and vertices can be examined without emission over
 * time. Systems are built through one helper that applies the settings before the object becomes
 * active.
 */
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;
using StoryHost.Platform.UI;
using StoryHost.Platform.UI.Particles;

namespace StoryHost.Tests.Platform.UI;

/// <summary>The particle system's emission, lives and mesh, stepped on the test clock.</summary>
public class ParticleSystemTests : IDisposable
{
    private const double Frame = 0.01;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        // The object is inactive while the component is added and configured, so activation, and
        // any play on awake, sees the finished settings instead of the defaults.
        var go = new GameObject("particles", typeof(RectTransform));
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void ASteadyRateKeepsRateTimesLifetimeAlive()
    {
        // 100 per second living 0.5 s settles at 50. One second is already past the first deaths,
        // and the second check shows that the count holds.
        var ps = Make(p => { p.rateOverTime = 100; p.startLifetime = new Vector2(0.5f, 0.5f); });
        _t.Steps(100, Frame);
        Assert.InRange(ps.particleCount, 49, 51);
        _t.Steps(100, Frame);
        Assert.InRange(ps.particleCount, 49, 51);
    }

    [Fact]
    public void BurstsFireInEveryCycleAndAOneShotSystemEndsWhenItsParticlesDie()
    {
        var looping = Make(p =>
        {
            p.rateOverTime = 0;
            p.duration = 1;
            p.startLifetime = new Vector2(10, 10);
            // The bursts are listed out of time order on purpose. Step 1 fires the one at 0, step
            // 51 has passed 0.5 s, and step 151 has passed both again, giving 3, 10 and 20. The 10
            // s lifetime keeps deaths out of the sums.
            p.bursts = [new ParticleBurst(0.5f, 7), new ParticleBurst(0, 3)];
        });
        _t.Steps(1, Frame);
        Assert.Equal(3, looping.particleCount);
        _t.Steps(50, Frame);
        Assert.Equal(10, looping.particleCount);
        _t.Steps(100, Frame);                  // a second cycle
        Assert.Equal(20, looping.particleCount);

        var once = Make(p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.rateOverTime = 50;
            p.startLifetime = new Vector2(0.3f, 0.3f);
        });
        // At 0.25 s the 0.2 s duration is over, but the 0.3 s lives are not, so about 50 · 0.2 =
        // 10 particles remain and the system still counts as playing.
        _t.Steps(25, Frame);
        Assert.False(once.isEmitting);
        Assert.True(once.isPlaying);
        Assert.InRange(once.particleCount, 9, 10);
        _t.Steps(40, Frame);
        Assert.Equal(0, once.particleCount);
        Assert.False(once.isPlaying);
    }

    [Fact]
    public void StopClearCapAndPlayAgain()
    {
        // Ten particles are due per step, so the cap of 40 is reached on the fourth.
        var ps = Make(p => { p.rateOverTime = 1000; p.maxParticles = 40; p.startLifetime = new Vector2(1, 1); });
        _t.Steps(10, Frame);
        Assert.Equal(40, ps.particleCount);
        ps.Stop();
        _t.Steps(50, Frame);
        Assert.Equal(40, ps.particleCount);   // stopped emitting; the live ones go on
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        _t.Steps(1, Frame);
        Assert.False(ps.isPlaying);
        ps.Play();
        _t.Steps(1, Frame);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void ParticlesMoveFallAndDrawAsOneQuadEach()
    {
        var ps = Make(p =>
        {
            p.playOnAwake = false;
            p.startSpeed = new Vector2(100, 100);
            p.spread = 0;
            p.direction = 0;
            p.gravity = new Vector2(0, -200);
            p.startSize = new Vector2(10, 10);
            p.endSizeScale = 3;
            p.startLifetime = new Vector2(2, 2);
            p.startColor = Color.white;
            p.endColor = new Color(1, 0, 0, 0);
        });
        ps.Emit(3);
        for (var i = 0; i < 100; i++)
            ps.Simulate(0.01f);
        ps.Rebuild();
        Assert.Equal((12, 18), (ps.VertexCount, ps.Indices.Length));
        // after one second: x = 100, y = -100 (semi-implicit steps land within a step of it), size 20, half-way red
        var v = ps.LocalVertices;
        // Opposite corners average to the centre. Updating velocity before position gives y = -200
        // · 0.01² · 5050 = -101, hence the range. Half the lifetime is gone, so the scale is
        // midway between 1 and 3.
        var centre = (v[0].position + v[2].position) / 2;
        Assert.Equal(100, centre.x, 0);
        Assert.InRange(centre.y, -102, -98);
        Assert.Equal(20, v[2].position.x - v[0].position.x, 1);
        Assert.InRange(v[0].color.g, 126, 129);
    }
}
