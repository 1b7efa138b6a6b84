using System.Numerics;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;

namespace Seafloor.Engine.Animation;

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float size;
    public Color color;
}

/// <summary>A burst or stream of simple particles, simulated in world space over a fixed pool.</summary>
public sealed class ParticleEffect : Component
{
    public float duration = 1f;
    public bool loop;
    public bool playOnStart;
    /// <summary>Play each time the object is shown (a puff that goes with another effect's object).</summary>
    public bool playOnEnable;
    /// <summary>Hide the object when the effect has finished.</summary>
    public bool hideWhenFinished;
    /// <summary>Remove the object when the effect has finished.</summary>
    public bool removeWhenFinished;
    public int burstCount = 20;
    public float ratePerSecond;
    public int maxParticles = 64;
    public float startSpeed = 3f;
    public float startLifetime = 0.8f;
    public float startSize = 0.2f;
    public Color color = Color.White;
    public Vector3 gravity;
    /// <summary>Main direction of emission (local to the object), and how far particles spread from it: 0 a line, 1 every way.</summary>
    public Vector3 direction = MathX.Up;
    public float spread = 0.6f;

    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _emitting;
    // set by Play, cleared when the last particle of that play has died
    private bool _finishPending;
    private uint _rng = 0x9E3779B9u;
    private static int _seedCounter;

    /// <summary>True from Play until emission is over and the last particle has died.</summary>
    public bool isPlaying { get; private set; }
    public bool isEmitting => _emitting;

    public int particleCount => _count;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(_pool, 0, _count);

    protected internal override void OnCreate()
    {
        _rng = Hash((uint)Interlocked.Increment(ref _seedCounter) * 0x85EBCA6Bu) | 1u;
    }

    protected internal override void OnStart()
    {
        // the buffer is made with the effect, not at its first play in the middle of a game
        Reserve();
        if (playOnStart) Play();
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    internal override void ReadyAtBuild() => Reserve();

    internal void Reserve()
    {
        int cap = Math.Max(0, maxParticles);
        if (_pool.Length == cap) return;
        var pool = ParticleBuffers.Rent(cap);
        _count = Math.Min(_count, cap);
        Array.Copy(_pool, pool, _count);
        ParticleBuffers.Return(_pool);
        _pool = pool;
    }

    protected internal override void OnRemove()
    {
        ParticleBuffers.Return(_pool);
        _pool = Array.Empty<Particle>();
        _count = 0;
    }

    /// <summary>Starts (or restarts) emission with a burst; live particles carry on.</summary>
    public void Play()
    {
        Reserve();
        isPlaying = true;
        _finishPending = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting and stops playing at once; live particles die out on their own, then it has finished.</summary>
    public void Stop()
    {
        _emitting = false;
        isPlaying = false;
    }

    /// <summary>Drops every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Copies the live particles into buffer; returns the count.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(_count, buffer.Length);
        Array.Copy(_pool, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first count of buffer (at most the pool's size).</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, _pool.Length));
        Array.Copy(buffer, _pool, n);
        _count = n;
    }

    protected internal override void OnFrame()
    {
        if (!_finishPending && _count == 0) return;
        float dt = Time.deltaTime;
        Simulate(dt, Seen);
        if (_emitting)
        {
            _time += dt;
            if (ratePerSecond > 0f)
            {
                _emitCarry += ratePerSecond * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            if (_time >= duration)
            {
                if (loop) { _time %= MathF.Max(duration, 1e-3f); Emit(burstCount); }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0 && _finishPending) Finish();
    }

    private void Finish()
    {
        isPlaying = false;
        _finishPending = false;
        // a spawned effect goes back to its template's pool, so the next burst builds nothing
        if (removeWhenFinished)
        {
            if (sceneObject.template != null) Scene.Recycle(sceneObject);
            else Scene.Remove(sceneObject);
        }
        else if (hideWhenFinished) sceneObject.SetActive(false);
    }

    // off a scene (a template being built) it plays as if seen
    private bool Seen => sceneObject?.Scene?.Host.Drawn ?? true;

    // unseen particles only age: their lives decide when the effect finishes, where they are only shows
    private void Simulate(float dt, bool move)
    {
        var pool = _pool;
        // the count in a local: the loop keeps it in a register instead of reading the field after every store
        int count = _count;
        if (!move)
        {
            for (int i = 0; i < count; i++)
            {
                ref var p = ref pool[i];
                p.remainingLifetime -= dt;
                if (!(p.remainingLifetime <= 0f)) continue;
                p = pool[--count];
                i--;
            }
            _count = count;
            return;
        }
        var g = gravity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                p = pool[--count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
        }
        _count = count;
    }

    private void Emit(int n)
    {
        if (n <= 0 || startLifetime <= 0f) return;
        // unseen particles start nowhere in particular: only their number and lives count
        bool drawn = Seen;
        Vector3 origin = default, dir = default;
        float s = 0f;
        if (drawn)
        {
            origin = transform.position;
            dir = MathX.SafeNormalize(transform.TransformDirection(direction));
            s = MathX.Clamp01(spread);
        }
        for (int k = 0; k < n && _count < _pool.Length; k++)
        {
            var v = Vector3.Zero;
            if (drawn)
            {
                v = MathX.SafeNormalize(dir * (1f - s) + RandomUnit() * s);
                if (v == Vector3.Zero) v = dir;
            }
            _pool[_count++] = new Particle
            {
                position = origin,
                velocity = v * startSpeed,
                startLifetime = startLifetime,
                remainingLifetime = startLifetime,
                size = startSize,
                color = color,
            };
        }
    }

    private Vector3 RandomUnit()
    {
        float z = NextUnit() * 2f - 1f;
        float a = NextUnit() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // own sequence: effects must not shift the game's random numbers
    private float NextUnit()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) / 16777215f;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352du;
        x ^= x >> 15; x *= 0x846ca68bu;
        x ^= x >> 16;
        return x;
    }
}
