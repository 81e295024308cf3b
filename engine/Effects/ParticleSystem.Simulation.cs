namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Where the emitter stands this step, and the scales its settings apply with.</summary>
    private struct Frame
    {
        public Vector3 Position;
        public Vector3 PreviousPosition;
        public Quaternion Rotation;
        public Vector3 ShapeScale;
        public float SizeScale;
        public bool World;
        public Vector3 Gravity;
    }

    private void EmitterFrame(out Frame frame)
    {
        Transform t = transform;
        frame.Position = t.position;
        frame.PreviousPosition = _playing ? _previousPosition : frame.Position;
        frame.Rotation = t.rotation;
        switch (_main.scalingMode)
        {
            case ParticleSystemScalingMode.Hierarchy:
                frame.ShapeScale = t.lossyScale;
                frame.SizeScale = Uniform(frame.ShapeScale);
                break;
            case ParticleSystemScalingMode.Shape:
                frame.ShapeScale = t.lossyScale;
                frame.SizeScale = 1f;
                break;
            default:
                frame.ShapeScale = t.localScale;
                frame.SizeScale = Uniform(frame.ShapeScale);
                break;
        }
        frame.World = _main.simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 g = Physics.gravity * _main.gravityModifier;
        // Gravity pulls down in the world, so a system simulating in its own frame feels it turned into that frame.
        frame.Gravity = frame.World ? g : Quaternion.Inverse(frame.Rotation) * g;
    }

    /// <summary>One number for a scale: the mean of its sizes along the three axes.</summary>
    private static float Uniform(Vector3 s) => (MathF.Abs(s.x) + MathF.Abs(s.y) + MathF.Abs(s.z)) / 3f;

    private float Normalized(float cycleTime) => cycleTime / _main.duration;

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: the live particles first, then what this span emits.</summary>
    private void Advance(float dt)
    {
        if (dt <= 0f) return;
        EmitterFrame(out Frame frame);
        UpdateParticles(dt, frame.Gravity);
        if (_emitting) EmitOver(dt, in frame);
        _previousPosition = frame.Position;
        if (!_emitting && _count == 0) _playing = false;
    }

    private void UpdateParticles(float dt, Vector3 gravity)
    {
        Particle[] ps = _particles;
        Vector3 dv = gravity * dt;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // The last particle takes the dead one's place; order is not kept, which nothing relies on.
                ps[i] = ps[--_count];
                continue;
            }
            p.velocity += dv;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            ApplyLifetime(ref p);
            i++;
        }
    }

    private void ApplyLifetime(ref Particle p)
    {
        float age = p.NormalizedAge;
        float pick = ParticleRandom.Pick(p.randomSeed);
        p.size = _sizeOverLifetime.enabled ? p.startSize * _sizeOverLifetime.size.Evaluate(age, pick) : p.startSize;
        p.color = _colorOverLifetime.enabled ? p.startColor * _colorOverLifetime.color.Evaluate(age, pick) : p.startColor;
    }

    /// <summary>Emission over one step: the start delay first, then the cycle's time in pieces that end at each cycle's end.</summary>
    private void EmitOver(float dt, in Frame frame)
    {
        float remaining = dt;
        if (_delay > 0f)
        {
            float used = MathF.Min(_delay, remaining);
            _delay -= used;
            remaining -= used;
            if (remaining <= 0f) return;
        }
        float stepAt = dt - remaining;
        float duration = _main.duration;
        while (remaining > 0f && _emitting)
        {
            float left = duration - _time;
            // A cycle end within a hair of the step's end is taken as reached, so float sums of frame times do not
            // leave a sliver of a cycle for the next frame.
            bool ends = remaining >= left - Slack;
            float span = ends ? MathF.Max(0f, left) : remaining;
            EmitSpan(_time, span, stepAt, dt, in frame);
            stepAt += span;
            remaining -= span;
            if (!ends)
            {
                _time += span;
                break;
            }
            if (_main.loop)
            {
                _time = 0f;
                ResetBursts();
                // The sliver the end's slack left over belongs to the cycle just ended.
                if (remaining < Slack) break;
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
        EmitByDistance(dt, in frame);
    }

    /// <summary>
    /// Seconds by which a due time may fall after the end of a step and still count in it: frame times summed in
    /// floats land a little short of round times, and a burst due at 0.75 s belongs to the frame that ends there.
    /// </summary>
    private const float Slack = 1e-4f;

    /// <summary>The rate and the bursts over <paramref name="span"/> seconds of the cycle from <paramref name="t0"/>, which start <paramref name="stepAt"/> seconds into the step.</summary>
    private void EmitSpan(float t0, float span, float stepAt, float dt, in Frame frame)
    {
        if (!_emission.enabled || span <= 0f) return;
        float t1 = t0 + span;
        MinMaxCurve rateCurve = _emission.rateOverTime;
        float rate = rateCurve.Evaluate(Normalized(0.5f * (t0 + t1)), rateCurve.NeedsPick ? _random.Next01() : 1f);
        if (rate > 0f)
        {
            double before = _rateCarry;
            // The span itself, not t1 - t0: the difference of two float times drifts from the frame time it stands for.
            _rateCarry += rate * (double)span;
            // A particle due within the slack after the span's end is born in it, as a burst would be.
            int n = (int)Math.Floor(_rateCarry + rate * (double)Slack);
            for (int k = 0; k < n; k++)
            {
                double due = (k + 1 - before) / rate;
                float at = stepAt + (float)Math.Clamp(due, 0.0, span);
                Spawn(in frame, at, dt, Normalized(t0));
            }
            _rateCarry -= n;
        }
        Burst[] bursts = _emission.bursts;
        if (_burstFired.Length != bursts.Length) ResetBursts();
        for (int i = 0; i < bursts.Length; i++) FireBurst(bursts[i], i, t0, span, stepAt, dt, in frame);
    }

    private void FireBurst(Burst b, int index, float t0, float span, float stepAt, float dt, in Frame frame)
    {
        while (true)
        {
            int fired = _burstFired[index];
            if (b.cycleCount > 0 && fired >= b.cycleCount) return;
            float due = b.time + fired * b.repeatInterval;
            if (due >= t0 + span + Slack) return;
            _burstFired[index] = fired + 1;
            if (b.probability < 1f && _random.Next01() >= b.probability) continue;
            MinMaxCurve countCurve = b.count;
            int count = (int)MathF.Round(countCurve.Evaluate(Normalized(due), countCurve.NeedsPick ? _random.Next01() : 1f));
            float at = stepAt + Math.Clamp(due - t0, 0f, span);
            for (int k = 0; k < count; k++) Spawn(in frame, at, dt, Normalized(due));
        }
    }

    /// <summary>Particles for the ground the emitter covered this step, spread along its path.</summary>
    private void EmitByDistance(float dt, in Frame frame)
    {
        if (!_emission.enabled || _delay > 0f) return;
        MinMaxCurve curve = _emission.rateOverDistance;
        if (curve.mode == ParticleSystemCurveMode.Constant && curve.constantMax <= 0f) return;
        float distance = (frame.Position - frame.PreviousPosition).magnitude;
        if (distance <= 0f) return;
        float rate = curve.Evaluate(Normalized(_time), curve.NeedsPick ? _random.Next01() : 1f);
        if (rate <= 0f) return;
        double before = _distanceCarry;
        double total = rate * (double)distance;
        _distanceCarry += total;
        int n = (int)Math.Floor(_distanceCarry + 1e-6);
        for (int k = 0; k < n; k++)
        {
            double along = Math.Clamp((k + 1 - before) / total, 0.0, 1.0);
            Spawn(in frame, (float)along * dt, dt, Normalized(_time));
        }
        _distanceCarry -= n;
    }

    /// <summary>
    /// One particle born <paramref name="at"/> seconds into a step of <paramref name="dt"/>: placed where the emitter
    /// was then and aged by the rest of the step, so emission is smooth whatever the frame rate.
    /// </summary>
    private void Spawn(in Frame frame, float at, float dt, float systemTime)
    {
        if (_count >= _main.maxParticles) return;
        float age = MathF.Max(0f, dt - at);
        MainModule m = _main;
        MinMaxCurve lifetimeCurve = m.startLifetime;
        float lifetime = lifetimeCurve.Evaluate(systemTime, lifetimeCurve.NeedsPick ? _random.Next01() : 1f);
        SampleShape(out Vector3 localPosition, out Vector3 direction);
        MinMaxCurve speedCurve = m.startSpeed;
        float speed = speedCurve.Evaluate(systemTime, speedCurve.NeedsPick ? _random.Next01() : 1f);
        MinMaxCurve sizeCurve = m.startSize;
        float size = sizeCurve.Evaluate(systemTime, sizeCurve.NeedsPick ? _random.Next01() : 1f);
        MinMaxCurve rotationCurve = m.startRotation;
        float rotation = rotationCurve.Evaluate(systemTime, rotationCurve.NeedsPick ? _random.Next01() : 1f);
        float spin = 0f;
        if (_rotationOverLifetime.enabled)
        {
            MinMaxCurve spinCurve = _rotationOverLifetime.angularVelocity;
            spin = spinCurve.Evaluate(systemTime, spinCurve.NeedsPick ? _random.Next01() : 1f);
        }
        MinMaxGradient colorCurve = m.startColor;
        Color color = colorCurve.Evaluate(systemTime, colorCurve.NeedsPick ? _random.Next01() : 1f);
        uint seed = _random.NextUInt();
        if (lifetime <= age) return;

        EnsureCapacity(_count + 1);
        ref Particle p = ref _particles[_count++];
        bool scaleMotion = m.scalingMode != ParticleSystemScalingMode.Shape;
        Vector3 offset = Vector3.Scale(localPosition, frame.ShapeScale);
        Vector3 velocity = direction * (speed * (scaleMotion ? frame.SizeScale : 1f));
        if (frame.World)
        {
            float f = dt > 0f ? at / dt : 1f;
            Vector3 origin = frame.PreviousPosition + (frame.Position - frame.PreviousPosition) * f;
            p.position = origin + frame.Rotation * offset;
            p.velocity = frame.Rotation * velocity;
        }
        else
        {
            p.position = offset;
            p.velocity = velocity;
        }
        p.startLifetime = lifetime;
        p.remainingLifetime = lifetime - age;
        p.startSize = size * frame.SizeScale;
        p.rotation = rotation + spin * age;
        p.angularVelocity = spin;
        p.startColor = color;
        p.randomSeed = seed;
        p.velocity += frame.Gravity * age;
        p.position += p.velocity * age;
        ApplyLifetime(ref p);
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _particles.Length) return;
        // The first buffer holds what the settings can have alive at once, so a pooled effect played again and
        // again does not grow it bit by bit in later frames.
        int size = Math.Max(n, _particles.Length == 0 ? Math.Max(16, AliveAtMost()) : _particles.Length * 2);
        size = Math.Min(size, Math.Max(n, _main.maxParticles));
        Array.Resize(ref _particles, size);
    }

    /// <summary>The speed, in metres a second, the first buffer of an emitter that emits by distance is sized for.</summary>
    private const float FastEmitterSpeed = 30f;

    /// <summary>A generous estimate of the particles alive at once: the rates' and every burst's peak over the longest lifetime.</summary>
    private int AliveAtMost()
    {
        float life = Peak(_main.startLifetime);
        if (!(life > 0f) || float.IsInfinity(life)) return 0;
        // Emission by distance counted for an emitter moving at up to FastEmitterSpeed (a dashing animal's trail).
        double alive = Math.Ceiling((Peak(_emission.rateOverTime) + Peak(_emission.rateOverDistance) * FastEmitterSpeed) * life);
        Burst[] bursts = _emission.bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            Burst b = bursts[i];
            double repeats = b.repeatInterval > 0f ? Math.Ceiling(life / b.repeatInterval) + 1 : 1;
            if (b.cycleCount > 0) repeats = Math.Min(repeats, b.cycleCount);
            alive += Math.Ceiling(Peak(b.count)) * repeats;
        }
        alive = alive * 1.5 + 8;
        return alive >= _main.maxParticles ? _main.maxParticles : (int)alive;
    }

    private static float Peak(in MinMaxCurve c)
    {
        float peak = 0f;
        for (int k = 0; k <= 16; k++)
        {
            float t = k / 16f;
            peak = MathF.Max(peak, MathF.Max(c.Evaluate(t, 0f), c.Evaluate(t, 1f)));
        }
        return peak;
    }
}
