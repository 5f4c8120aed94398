using StoryHost.Platform.Assets;
using StoryHost.Platform.Core;
using StoryHost.Platform.Core.Numerics;

namespace StoryHost.Platform.UI.Particles;

/// <summary>
/// An emitter drawn with the UI: each live particle is a quad of the sprite (or a flat square), moved, grown and
/// faded over its life in the object's own space, so a whole system is one mesh and joins the UI's batches.
/// Emission runs in cycles of <see cref="duration"/> seconds: a steady <see cref="rateOverTime"/> plus bursts.
/// </summary>
public class ParticleSystem : MaskableGraphic
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5;

    /// <summary>Starts the cycle again when it ends; otherwise emission stops after one cycle.</summary>
    public bool loop = true;

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Particles a second, spread evenly over the cycle.</summary>
    public float rateOverTime = 10;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public List<ParticleBurst> bursts = [];

    /// <summary>No more than this many live at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Seconds a particle lives: a random value between x and y.</summary>
    public Vector2 startLifetime = new(1, 1);

    /// <summary>Starting speed in units a second: between x and y.</summary>
    public Vector2 startSpeed = new(100, 100);

    /// <summary>Starting size (width and height of its quad): between x and y.</summary>
    public Vector2 startSize = new(16, 16);

    /// <summary>Size at the end of a particle's life, as a share of its starting size.</summary>
    public float endSizeScale = 1;

    /// <summary>Colour at birth; the graphic's own colour tints it as well.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at death; the colour is blended linearly in between.</summary>
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Direction of emission in degrees (0 is right, 90 up).</summary>
    public float direction = 90;

    /// <summary>Spread around <see cref="direction"/> in degrees, in total.</summary>
    public float spread = 30;

    /// <summary>Particles start anywhere inside a circle of this radius around the pivot.</summary>
    public float shapeRadius;

    /// <summary>Acceleration of every particle, units a second squared (negative y falls).</summary>
    public Vector2 gravity;

    /// <summary>Turning speed of a particle's quad: between x and y degrees a second.</summary>
    public Vector2 spinSpeed;

    /// <summary>The picture of a particle; none draws flat squares of the colour.</summary>
    public Sprite? sprite;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private ParticleBurst[] _burstOrder = [];
    private int _firedBursts;

    /// <summary>Whether the system runs: emitting, or with particles still alive after <see cref="Stop"/>.</summary>
    public bool isPlaying => _playing;

    /// <summary>Whether new particles are still being emitted.</summary>
    public bool isEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    public override Texture mainTexture => sprite?.texture as Texture ?? Texture2D.whiteTexture;

    protected internal override void Awake()
    {
        base.Awake();
        raycastTarget = false;
        if (playOnAwake)
            Play();
    }

    /// <summary>Starts (or restarts) the emission cycle with the bursts as they are now; particles already alive go on.</summary>
    public void Play()
    {
        _playing = _emitting = true;
        _time = 0;
        _emitCarry = 0;
        _firedBursts = 0;
        _burstOrder = [.. bursts.OrderBy(b => b.time)];
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        SetVerticesDirty();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < maxParticles; i++)
            Spawn();
        SetVerticesDirty();
    }

    protected internal override void Update()
    {
        if (!_playing)
            return;
        Simulate(Time.deltaTime);
    }

    /// <summary>Moves the system on by <paramref name="seconds"/>: ages, moves and removes particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
            return;
        Age(seconds);
        if (_emitting)
            EmitOver(seconds);
        if (!_emitting && _count == 0)
            _playing = false;
        SetVerticesDirty();
    }

    private void Age(float seconds)
    {
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += seconds;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity * seconds;
            p.position += p.velocity * seconds;
            p.rotation += p.spin * seconds;
            i++;
        }
    }

    // Walks the cycle in steps that end at every cycle boundary, so bursts and the steady rate fire in every cycle.
    private void EmitOver(float seconds)
    {
        var cycle = Math.Max(duration, 0.0001f);
        while (seconds > 0 && _emitting)
        {
            var step = Math.Min(seconds, cycle - _time);
            var end = _time + step;
            _emitCarry += rateOverTime * step;
            var steady = (int)_emitCarry;
            _emitCarry -= steady;
            Emit(steady);
            while (_firedBursts < _burstOrder.Length && _burstOrder[_firedBursts].time <= end)
                Emit(_burstOrder[_firedBursts++].count);
            _time = end;
            seconds -= step;
            if (_time < cycle)
                break;
            if (loop)
            {
                _time = 0;
                _firedBursts = 0;
            }
            else
                _emitting = false;
        }
    }

    private void Spawn()
    {
        if (_count == _particles.Length)
            Array.Resize(ref _particles, _particles.Length * 2);
        var angle = (direction + Core.Random.Range(-spread / 2, spread / 2)) * Mathf.Deg2Rad;
        var speed = Between(startSpeed);
        _particles[_count++] = new Particle
        {
            position = shapeRadius > 0 ? Core.Random.insideUnitCircle * shapeRadius : Vector2.zero,
            velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            lifetime = Math.Max(Between(startLifetime), 0.0001f),
            size = Between(startSize),
            spin = Between(spinSpeed),
        };
    }

    private static float Between(Vector2 range) => range.x == range.y ? range.x : Core.Random.Range(range.x, range.y);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        var tint = color;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            var t = p.Progress;
            var c = (Color32)(Color.Lerp(startColor, endColor, t) * tint);
            var half = p.size * Mathf.Lerp(1, endSizeScale, t) / 2;
            var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
            var ax = new Vector2(cos, sin) * half;
            var ay = new Vector2(-sin, cos) * half;
            var start = vh.currentVertCount;
            vh.AddVert(p.position - ax - ay, c, new Vector2(uv.xMin, uv.yMin));
            vh.AddVert(p.position - ax + ay, c, new Vector2(uv.xMin, uv.yMax));
            vh.AddVert(p.position + ax + ay, c, new Vector2(uv.xMax, uv.yMax));
            vh.AddVert(p.position + ax - ay, c, new Vector2(uv.xMax, uv.yMin));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
