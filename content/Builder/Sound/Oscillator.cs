namespace ContentBuilder;

/// <summary>
/// The wave shapes, centred on 0; sine, triangle and saw start at 0 at phase 0, so notes start without a click. The
/// square and saw jumps are smoothed over one sample (polynomial band-limited steps), which keeps high notes from
/// folding back as harsh, out-of-tune overtones.
/// </summary>
public static class Oscillator
{
    /// <param name="phase">Periods since the note began, 0 to 1.</param>
    /// <param name="step">Periods per sample (frequency over sample rate).</param>
    public static float Sample(WaveShape shape, double phase, double step, float duty, NoiseSource noise)
    {
        switch (shape)
        {
            case WaveShape.Sine:
                return (float)Math.Sin(2.0 * Math.PI * phase);
            case WaveShape.Square:
            {
                double naive = phase < duty ? 1.0 : -1.0;
                double smooth = naive + Blep(phase, step) - Blep(Frac(phase - duty + 1.0), step);
                // A pulse of duty d averages 2d - 1; taking that off keeps narrow pulses centred.
                return (float)(smooth - (2.0 * duty - 1.0));
            }
            case WaveShape.Triangle:
                return (float)(1.0 - 4.0 * Math.Abs(Frac(phase + 0.25) - 0.5));
            case WaveShape.Saw:
            {
                double p = Frac(phase + 0.5);
                return (float)(2.0 * p - 1.0 - Blep(p, step));
            }
            default:
                return noise.Next();
        }
    }

    /// <summary>The correction of a unit jump at phase 0, spread over the samples either side of it.</summary>
    private static double Blep(double t, double step)
    {
        if (step <= 0.0) return 0.0;
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - step)
        {
            t = (t - 1.0) / step;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    private static double Frac(double x) => x - Math.Floor(x);
}

/// <summary>White noise from a small seeded generator (xorshift), the same on every build.</summary>
public sealed class NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u; }

    /// <summary>A value from -1 to 1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}

/// <summary>The level of an attack–decay–sustain–release envelope.</summary>
public static class Envelope
{
    /// <summary>The level <paramref name="t"/> seconds into a note whose gate stays open <paramref name="gate"/> seconds.</summary>
    public static float Level(EnvelopePlan e, double t, double gate)
    {
        if (t < gate) return Held(e, t);
        double r = t - gate;
        if (e.Release <= 0f || r >= e.Release) return 0f;
        float from = Held(e, gate);
        return from * (float)Math.Pow(1.0 - r / e.Release, e.Curve);
    }

    /// <summary>The level while the gate is open: the attack's straight rise, then the decay's curve down to the sustain level.</summary>
    private static float Held(EnvelopePlan e, double t)
    {
        if (t < e.Attack) return (float)(t / e.Attack);
        double d = t - e.Attack;
        if (e.Decay <= 0f || d >= e.Decay) return e.Sustain;
        return e.Sustain + (1f - e.Sustain) * (float)Math.Pow(1.0 - d / e.Decay, e.Curve);
    }
}

/// <summary>A one-pole low- or high-pass filter whose cut-off glides exponentially over the note.</summary>
internal struct OnePoleFilter
{
    private readonly FilterPlan _plan;
    private readonly int _rate;
    private readonly double _length;
    private float _low;

    public OnePoleFilter(FilterPlan plan, int rate, double length)
    {
        _plan = plan;
        _rate = rate;
        _length = length;
        _low = 0f;
    }

    public float Next(float x, double t)
    {
        double cut = _plan.CutoffStart == _plan.CutoffEnd || _length <= 0
            ? _plan.CutoffStart
            : _plan.CutoffStart * Math.Pow(_plan.CutoffEnd / _plan.CutoffStart, Math.Min(1.0, t / _length));
        float a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cut / _rate));
        _low += a * (x - _low);
        return _plan.HighPass ? x - _low : _low;
    }
}
