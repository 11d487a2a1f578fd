using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>
/// What a bomb leaves when it bursts: 30 volleys of four particles (up, left, right, down), one
/// volley every 0.02 s, so the last leaves 0.6 s after the burst was made; then it goes. Odd volleys
/// take a random lane, even ones step through five lanes beside the line, so each stream is a band
/// about a unit wide.
/// </summary>
public sealed class CrossBombBurst : Component
{
    TemplateKey particleTemplate = BomberTemplates.Particle;
    public Rgba color;

    /// <summary>Seconds between volleys, and how many.</summary>
    public const float Interval = 0.02f;
    public const int Volleys = 30;

    float startTime;

    static readonly Vector2[] Directions = { new(0, 1), new(-1, 0), new(1, 0), new(0, -1) };

    // the volleys are timed from the moment the burst is made, so the last leaves 0.6 s later
    public override void OnCreate() => startTime = Time;

    public override void OnStart()
    {
        particleTemplate = BomberTemplates.Particle;
        StartCoroutine((steps ??= new VolleySteps()).Begin(this));
    }

    // the volleys' sequence, kept with the burst and begun again with each of its lives, so that a
    // burst starts without making anything
    [KeepOnRecycle] VolleySteps? steps;

    /// <summary>
    /// The volleys. A frame is longer than the interval between two volleys, so each frame sends
    /// every volley that is due by then, and each particle starts as far along as it would have flown
    /// since its own moment: the streams stay evenly spaced whatever the frame rate. The first waits
    /// one interval; once the last has left, the burst goes.
    /// </summary>
    sealed class VolleySteps : IEnumerator<Wait>
    {
        CrossBombBurst burst = null!;
        int i;
        int step;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public VolleySteps Begin(CrossBombBurst b)
        {
            burst = b;
            i = 1;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = Wait.Seconds(Interval);
                    return true;
                case 1:
                    var b = burst;
                    while (i <= Volleys && b.Time - b.startTime + 1e-5f >= i * Interval)
                    {
                        for (int d = 0; d < Directions.Length; d++) b.ShootParticle(Directions[d], i);
                        i += 1;
                    }
                    if (i > Volleys)
                    {
                        step = 2;
                        b.Scene.Destroy(b.GameObject);
                        return false;
                    }
                    Current = Wait.Frame;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() => step = 2;
    }

    /// <summary>The lane of volley <paramref name="i"/>: random in [−1, 1] when odd, else −1.5, −1, −0.5, 0, 0.5 in turn.</summary>
    public float Lane(int i) => i % 2 == 1 ? Random.Range(-1f, 1f) : ((i / 2 - 1) % 5) * 0.5f - 1.5f;

    public void ShootParticle(Vector2 vec, int i)
    {
        var s = new Vector2(vec.Y, -vec.X);
        float m = s.Length();
        s = m > 0 ? s / m * 0.5f : Vector2.Zero;
        float a = Lane(i);
        var p = Position + new Vector3(a * s.X, a * s.Y, 0);
        var go = Scene.Instantiate(particleTemplate, p);
        if (go == null) return;
        var cp = go.Get<CrossBombParticle>();
        if (cp != null)
        {
            cp.vec = vec;
            // the part of a frame since this volley was due
            float late = MathF.Max(0f, Time - startTime - i * Interval);
            go.Position += new Vector3(vec.X, vec.Y, 0) * (cp.Speed * late);
        }
        var ec = go.Get<EnemyController>();
        if (ec != null) ec.color = color;
    }
}
