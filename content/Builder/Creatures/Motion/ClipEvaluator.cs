using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// A shared clip fitted to one animal: its pose keys, waves and gait resolved to the animal's bones, and evaluated at
/// any time as each bone's Euler rotation (degrees) and its move from rest (metres). Times are the animal's (its
/// tempo applied); moves given in hip heights are scaled by the animal's hip height and bounce.
/// </summary>
public sealed partial class ClipEvaluator
{
    private readonly ClipPlan _clip;
    private readonly BodyLayout _layout;
    private readonly MotionScale _scale;
    private readonly string _file;
    private readonly float _unit;
    private readonly List<KeyTrack> _tracks = new();
    private readonly List<(int Bone, Vector3 Rotation, Vector3 Position, int Cycles, float Phase)> _waves = new();
    private readonly Dictionary<int, Vector3> _pivots = new();
    private KeyTrack? _crouch;

    public ClipEvaluator(ClipPlan clip, BodyLayout layout, MotionScale scale, string file)
    {
        _clip = clip;
        _layout = layout;
        _scale = scale;
        _file = file;
        _unit = layout.Body.HipHeight * scale.Bounce;
        Length = clip.Length * scale.Tempo;
        ResolveKeys();
        if (clip.Gait is GaitPlan gait && layout.Legs.FirstOrDefault(leg => !gait.Phases.ContainsKey(leg)) is string missing)
        {
            throw new RecipeException($"{file}({clip.Line}): clip '{clip.Name}': the gait gives leg {missing} no phase");
        }
        foreach (Wave w in clip.Waves)
        {
            // Each bone of the chain lags one step behind the one before it; a prefix ("Tail*") stands for its
            // bones in order, so a chain of any length waves alike; the two sides of "X_*" move together.
            int step = 0;
            foreach (string name in w.Bones)
            {
                bool prefix = name.EndsWith('*') && !name.EndsWith("_*", StringComparison.Ordinal);
                foreach ((int bone, bool mirror) in Expand(name, w.Line))
                {
                    _waves.Add((bone, Mirror(w.Rotation, mirror), Mirror(w.Position, mirror, position: true), w.Cycles, w.Phase + w.Lag * step));
                    if (prefix) step++;
                }
                if (!prefix) step++;
            }
        }
    }

    /// <summary>The clip's length for this animal, in seconds.</summary>
    public float Length { get; }

    public bool Loop => _clip.Loop;

    public string Name => _clip.Name;

    public int BoneCount => _layout.Skeleton.Bones.Count;

    /// <summary>The events at this animal's times.</summary>
    public IEnumerable<EventPlan> Events()
    {
        foreach (EventPlan e in _clip.Events) yield return e with { Time = e.Time * _scale.Tempo };
        if (_clip.Gait is { Footsteps: true } g)
        {
            foreach (string leg in _layout.Legs)
            {
                float down = Frac(g.Phases[leg]);
                int number = Array.IndexOf(BodyLayout.AllLimbs, leg);
                for (int c = 0; c < g.Cycles; c++) yield return new EventPlan((c + down) / g.Cycles * Length, "Footstep", number);
            }
        }
    }

    /// <summary>Every bone's rotation (Euler degrees) and move from rest (metres) at time <paramref name="t"/> (seconds, this animal's).</summary>
    public void Evaluate(float t, Vector3[] rotation, Vector3[] position)
    {
        Array.Clear(rotation);
        Array.Clear(position);
        float u = _clip.Loop ? Wrap(t) : Math.Clamp(t, 0f, Length);
        foreach (KeyTrack k in _tracks)
        {
            (Vector3 r, Vector3 p) = k.At(_clip.Loop ? t : u, Length, _clip.Loop);
            rotation[k.Bone] += r;
            position[k.Bone] += p * _unit;
        }
        float phase = u / Length;
        foreach ((int bone, Vector3 rot, Vector3 pos, int cycles, float wavePhase) in _waves)
        {
            float s = MathF.Sin(MathF.Tau * (cycles * phase - wavePhase));
            rotation[bone] += rot * s;
            position[bone] += pos * (s * _unit);
        }
        float crouchFront = 0f, crouchHind = 0f;
        if (_crouch is not null)
        {
            Vector3 c = _crouch.At(u, Length, _clip.Loop).Rotation;
            crouchFront = c.x;
            crouchHind = c.y;
        }
        if (_clip.Gait is GaitPlan g)
        {
            AddGait(g, phase, rotation, position);
            crouchFront += g.Crouch;
            crouchHind += g.Crouch;
        }
        if (crouchFront != 0f || crouchHind != 0f) AddCrouch(crouchFront, crouchHind, rotation, position);
        foreach ((int bone, Vector3 pivot) in _pivots)
        {
            // Turning about a point other than the bone's origin: the bone moves so that the point stays.
            Vector3 p = pivot;
            Vector3 r = rotation[bone];
            position[bone] += p - Quaternion.Euler(r.x, r.y, r.z) * p;
        }
    }

    private float Wrap(float t)
    {
        float u = t % Length;
        return u < 0f ? u + Length : u;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Vector3 Mirror(Vector3 v, bool mirror, bool position = false) =>
        !mirror ? v : position ? new Vector3(-v.x, v.y, v.z) : new Vector3(v.x, -v.y, -v.z);

    /// <summary>The bones a name stands for: itself, both sides of "X_*" (the right mirrored), or every bone of prefix "X*".</summary>
    private IEnumerable<(int Bone, bool Mirror)> Expand(string name, int line)
    {
        Skeleton s = _layout.Skeleton;
        // Motions are shared by a whole plan, and ears are the one part some of its animals do without.
        if (BodyLayout.MayLack(name) && !s.Has(name.Replace("_*", "_L", StringComparison.Ordinal))) yield break;
        if (name.EndsWith("_*", StringComparison.Ordinal))
        {
            string stem = name[..^2];
            yield return (Bone(stem + "_L", line), false);
            yield return (Bone(stem + "_R", line), true);
            yield break;
        }
        if (name.EndsWith('*'))
        {
            string prefix = name[..^1];
            bool any = false;
            for (int i = 0; i < s.Bones.Count; i++)
            {
                if (!s.Bones[i].Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                any = true;
                yield return (i, false);
            }
            if (!any) throw new RecipeException($"{_file}({line}): clip '{_clip.Name}': no bone of the skeleton starts with '{prefix}'");
            yield break;
        }
        yield return (Bone(name, line), false);
    }

    private int Bone(string name, int line) =>
        _layout.Skeleton.Has(name) ? _layout.Skeleton.IndexOf(name) : throw new RecipeException($"{_file}({line}): clip '{_clip.Name}': the skeleton has no bone '{name}'");
}
