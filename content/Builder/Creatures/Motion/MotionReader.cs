/*
 * Parses the JSON text of a shared motion file into a MotionLibrary, with every pose name already
 * replaced by its offsets. The private Read first loads the file's 'base', if it has one, by
 * calling itself, then lays the file's own poses and clips over the inherited ones. Poses are read
 * before clips, because clips look them up by name. Each reading method takes the fields it knows
 * from a JsonFields and ends with EnsureAllRead, so a new field must be read before that call.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// Reads a shared motion file. Keys and values are checked strictly (the file and line of a mistake are named);
/// whether the bones it names exist is checked when a clip is built for an animal's skeleton.
/// </summary>
public static class MotionReader
{
    /// <summary>The ending of a shared motion file.</summary>
    public const string Suffix = ".motions.json";

    /// <summary>Reads a motion file; a file that names a <c>base</c> gets it from <paramref name="load"/> (the text at a source address).</summary>
    /// <exception cref="RecipeException">The text is not a valid motion file.</exception>
    public static MotionLibrary Read(string text, string file, Func<string, string>? load = null) => Read(text, file, load, new List<string>());

    /// <summary>
    /// The one chain list is passed down through all the nested reads. It holds the files in the
    /// order they were opened, which serves both the circle check and the Files of the result.
    /// </summary>
    private static MotionLibrary Read(string text, string file, Func<string, string>? load, List<string> chain)
    {
        chain.Add(file);
        JsonFields o = JsonFields.Parse(text, file, "the motion file");
        // The value is not used; asking for the field counts it as read, so EnsureAllRead accepts
        // a comment in the file.
        o.Token("comment");
        var plan = Enum.Parse<BodyPlan>(o.Choice("plan", "quadruped", "biped", "bird", "serpent"), ignoreCase: true);
        MotionLibrary? inherited = null;
        if (o.String("base") is string baseFile)
        {
            if (load is null) throw o.Fail(o.Token("base"), $"the motion file builds on '{baseFile}', which cannot be read here");
            // Checked before loading, since a circle would otherwise recurse without end. If a
            // builds on b and b on a, the chain is [a, b] when a is met again, and the message
            // shows a → b → a.
            if (chain.Contains(baseFile)) throw o.Fail(o.Token("base"), $"the motion files build on each other in a circle: {string.Join(" → ", chain)} → {baseFile}");
            inherited = Read(load(baseFile), baseFile, load, chain);
            if (inherited.Plan != plan) throw o.Fail(o.Token("base"), $"the motion file is for the {plan.ToString().ToLowerInvariant()} plan but builds on '{baseFile}', which is for the {inherited.Plan.ToString().ToLowerInvariant()}");
        }
        // Without a rate of its own a file takes its base's, or 20 when it has no base. The cast
        // drops a fraction before the range test, so 4.9 becomes 4.
        int rate = (int)o.Number("samplesPerSecond", inherited?.SamplesPerSecond ?? 20f);
        if (rate is < 4 or > 120) throw o.Fail(o.Token("samplesPerSecond"), "'samplesPerSecond' is from 4 to 120");
        var poses = new Dictionary<string, Pose>(StringComparer.Ordinal) { ["rest"] = Pose.Rest };
        // Inherited clips already hold their Pose objects, not names. Giving a pose anew in this
        // file therefore changes only what is read from here on, and not the base's clips.
        if (inherited is not null) foreach ((string name, Pose pose) in inherited.Poses) poses[name] = pose;
        if (o.Token("poses") is JToken pt)
        {
            if (pt is not JObject po) throw o.Fail(pt, "'poses' is an object of named poses");
            var own = new HashSet<string>(StringComparer.Ordinal);
            // Poses are read in file order, so one may use only those above it or inherited ones.
            // The old entry stays until the new one is stored, so a pose "sit" may list the base's
            // "sit" and add offsets to it.
            foreach (JProperty p in po.Properties())
            {
                // A file that builds on another may give one of its poses anew; within one file a pose is given once.
                if (p.Name == "rest" || !own.Add(p.Name)) throw o.Fail(p, $"the pose '{p.Name}' is defined twice (\"rest\" is built in)");
                poses[p.Name] = ReadPose(o, p.Value, poses, $"pose '{p.Name}'");
            }
        }
        var clips = new List<ClipPlan>(inherited?.Clips ?? Array.Empty<ClipPlan>());
        JToken? clipToken = o.Token("clips");
        // An empty list passes only with a base, whose clips then carry over; the field itself is
        // still required.
        if (clipToken is not JArray list || (list.Count == 0 && inherited is null)) throw o.Fail(null, "the motion file needs a list of 'clips'");
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken c in list)
        {
            ClipPlan clip = ReadClip(o.Child(c, "a clip"), poses);
            if (!named.Add(clip.Name)) throw o.Fail(c, $"two clips are named '{clip.Name}'");
            // A clip with an inherited name takes over that clip's place in the list, and a new
            // name goes to the end. The separate set of names is needed because the list already
            // holds the inherited clips, which may be replaced.
            int at = clips.FindIndex(x => x.Name == clip.Name);
            if (at >= 0) clips[at] = clip;
            else clips.Add(clip);
        }
        o.EnsureAllRead();
        // The chain also holds the files that led here, so they are skipped. With a chain of [a,
        // b, c], the library for b lists b and c.
        return new MotionLibrary(file, plan, rate, poses, clips, chain.SkipWhile(f => f != file).ToArray());
    }

    private static ClipPlan ReadClip(JsonFields c, Dictionary<string, Pose> poses)
    {
        string name = c.String("name") ?? throw c.Fail(null, "a clip needs a 'name'");
        var what = $"clip '{name}'";
        c.Token("comment");
        float length = c.Number("length");
        // Written as a negated comparison so that NaN fails as well.
        if (!(length > 0f) || length > 60f) throw c.Fail(c.Token("length"), $"{what}: 'length' is above 0 and at most 60 seconds");
        bool loop = c.Bool("loop", false);
        var keys = new List<PoseKey>();
        foreach (JToken k in c.Token("keys") as JArray ?? new JArray())
        {
            JsonFields kf = c.Child(k, $"{what}: a key");
            float t = kf.Number("t");
            // A key may overshoot the end by rounding, up to 0.0001 s, and is pulled back to the
            // length below: for a length of 1, a key at 1.00005 is stored at 1.
            if (t < 0f || t > length + 1e-4f) throw kf.Fail(kf.Token("t"), $"{what}: a key's time {t} is outside 0 to {length}");
            // Equal times are refused along with falling ones, because the evaluator divides by
            // the gap between neighbouring keys.
            if (keys.Count > 0 && t <= keys[^1].Time) throw kf.Fail(kf.Token("t"), $"{what}: key times must increase ({t} follows {keys[^1].Time})");
            // A key without a 'pose' brings the body back to rest at that time.
            keys.Add(new PoseKey(MathF.Min(t, length), kf.Token("pose") is JToken p ? ReadPose(kf, p, poses, what) : Pose.Rest));
            kf.EnsureAllRead();
        }
        var waves = new List<Wave>();
        foreach (JToken w in c.Token("waves") as JArray ?? new JArray()) waves.Add(ReadWave(c.Child(w, $"{what}: a wave"), what));
        GaitPlan? gait = c.Token("gait") is JToken g ? ReadGait(c.Child(g, $"{what}: gait")) : null;
        var events = new List<EventPlan>();
        foreach (JToken e in c.Token("events") as JArray ?? new JArray())
        {
            JsonFields ef = c.Child(e, $"{what}: an event");
            float t = ef.Number("t");
            if (t < 0f || t > length) throw ef.Fail(ef.Token("t"), $"{what}: the event time {t} is outside 0 to {length}");
            events.Add(new EventPlan(t, ef.String("name") ?? throw ef.Fail(null, $"{what}: an event needs a 'name'"), (int)ef.Number("int", 0f)));
            ef.EnsureAllRead();
        }
        if (keys.Count == 0 && waves.Count == 0 && gait is null) throw c.Fail(null, $"{what} has no keys, waves or gait: it would not move");
        // The name was read above, so its token exists. Its line is kept for errors found later,
        // when the clip is fitted to a skeleton.
        int line = ((IJsonLineInfo)c.Token("name")!).LineNumber;
        c.EnsureAllRead();
        return new ClipPlan(name, length, loop, keys, waves, gait, events, line);
    }

    /// <summary>A pose: the name of a defined pose, an object of bone offsets, or a list of these added together.</summary>
    private static Pose ReadPose(JsonFields owner, JToken t, Dictionary<string, Pose> poses, string what)
    {
        switch (t)
        {
            case JValue { Type: JTokenType.String } s:
                return poses.TryGetValue((string)s!, out Pose? named) ? named : throw owner.Fail(t, $"{what}: there is no pose '{(string)s!}' (define it under 'poses' before it is used)");
            // The parts are added in list order, each read by a nested call. Crouches add up: a
            // pose sunk by 0.3 followed by {"crouch": 0.2} sinks by 0.5. An empty list gives a
            // pose with no offsets.
            case JArray list:
                var sum = new Dictionary<string, BoneOffset>(StringComparer.Ordinal);
                float front = 0f, hind = 0f;
                foreach (JToken item in list)
                {
                    Pose part = ReadPose(owner, item, poses, what);
                    front += part.CrouchFront;
                    hind += part.CrouchHind;
                    foreach ((string bone, BoneOffset b) in part.Bones)
                    {
                        // Rotations and moves add, while a pivot or anchor cannot be summed, so
                        // the later part's wins where it gives one. The line kept is the later
                        // part's.
                        sum[bone] = sum.TryGetValue(bone, out BoneOffset? a)
                            ? new BoneOffset(a.Rotation + b.Rotation, a.Position + b.Position, b.Pivot ?? a.Pivot, b.Anchor ?? a.Anchor, b.Line)
                            : b;
                    }
                }
                return new Pose(sum, front, hind);
            case JObject o:
                var bones = new Dictionary<string, BoneOffset>(StringComparer.Ordinal);
                float crouchFront = 0f, crouchHind = 0f;
                foreach (JProperty p in o.Properties())
                {
                    // "crouch" sits among the bone names but is a setting of the whole pose, so it
                    // is taken out before the rest are read as bones.
                    if (p.Name == "crouch")
                    {
                        (crouchFront, crouchHind) = ReadCrouch(owner, p.Value, what);
                        continue;
                    }
                    JsonFields b = owner.Child(p.Value, $"{what}: bone '{p.Name}'");
                    float[] rot = b.Numbers("rot", 3) ?? new float[3];
                    float[] pos = b.Numbers("pos", 3) ?? new float[3];
                    (Vector3? pivot, string? anchor) = ReadPivot(b, what, p.Name);
                    b.EnsureAllRead();
                    // The line is kept because bone names are not checked here; the evaluator
                    // reports an unknown one with it.
                    bones[p.Name] = new BoneOffset(V(rot), V(pos), pivot, anchor, ((IJsonLineInfo)p).LineNumber);
                }
                return new Pose(bones, crouchFront, crouchHind);
            default:
                throw owner.Fail(t, $"{what}: a pose is a pose's name, an object of bones, or a list of these");
        }
    }

    /// <summary>
    /// Gives a point, a named anchor or neither, not both. With neither, the bone turns about its
    /// own origin.
    /// </summary>
    private static (Vector3?, string?) ReadPivot(JsonFields b, string what, string bone)
    {
        JToken? t = b.Token("pivot");
        if (t is null) return (null, null);
        if (t.Type == JTokenType.String)
        {
            string anchor = (string)t!;
            return anchor is "centre" or "back" ? (null, anchor) : throw b.Fail(t, $"{what}: bone '{bone}': a named pivot is \"centre\" or \"back\"");
        }
        return (V(b.ToNumbers(t, 3, $"{what}: bone '{bone}': 'pivot'")), null);
    }

    /// <summary>"crouch": one depth for the whole body, or [front, hind], in hip heights.</summary>
    private static (float Front, float Hind) ReadCrouch(JsonFields owner, JToken t, string what)
    {
        // A single number fills the first slot and is then copied to the second, so 0.3 becomes
        // front 0.3 and hind 0.3. A negative depth raises the body.
        float[] f = t is JArray ? owner.ToNumbers(t, 2, $"{what}: 'crouch'") : new[] { owner.ToNumber(t, $"{what}: 'crouch'"), 0f };
        if (t is not JArray) f[1] = f[0];
        if (f.Any(x => x is < -0.5f or > 0.8f)) throw owner.Fail(t, $"{what}: a crouch is from -0.5 to 0.8 hip heights");
        return (f[0], f[1]);
    }

    private static Wave ReadWave(JsonFields w, string what)
    {
        if (w.Token("bones") is not JArray list || list.Count == 0 || list.Any(b => b.Type != JTokenType.String)) throw w.Fail(null, $"{what}: a wave needs a list of 'bones'");
        // The cast drops the fraction, so 2.7 makes 2 cycles and 0.5 becomes 0, which is refused.
        // Only whole cycles bring the sine back to its starting value at a loop's end.
        int cycles = (int)w.Number("cycles", 1f);
        if (cycles < 1) throw w.Fail(w.Token("cycles"), $"{what}: a wave makes a whole number of cycles, at least 1");
        var wave = new Wave(list.Select(b => (string)b!).ToArray(), V(w.Numbers("rot", 3) ?? new float[3]), V(w.Numbers("pos", 3) ?? new float[3]),
            cycles, w.Number("phase", 0f), w.Number("lag", 0f), ((IJsonLineInfo)list).LineNumber);
        w.EnsureAllRead();
        return wave;
    }

    private static GaitPlan ReadGait(JsonFields g)
    {
        var phases = new Dictionary<string, float>(StringComparer.Ordinal);
        JsonFields pf = g.Child(g.Token("phases") ?? throw g.Fail(null, $"{g.What}: 'phases' (of FL, FR, HL, HR) is missing"), $"{g.What}: phases");
        foreach (string leg in BodyLayout.AllLimbs)
        {
            // Legs may be left out, as a plan need not have all four limbs. Whether an animal's
            // own legs each have a phase is checked by ClipEvaluator's constructor.
            if (pf.Has(leg)) phases[leg] = pf.Number(leg);
        }
        if (phases.Count == 0) throw g.Fail(g.Token("phases"), $"{g.What}: 'phases' gives no leg (FL, FR, HL, HR) a phase");
        pf.EnsureAllRead();
        float duty = g.Number("duty", 0.6f);
        // The evaluator divides by the duty and by 1 minus the duty, so both must stay clear of 0.
        // At 0.6 a foot is down for the first 60% of its cycle and swings through the other 40%.
        if (duty is <= 0.05f or >= 0.95f) throw g.Fail(g.Token("duty"), $"{g.What}: 'duty' (the share of the cycle a foot is down) is between 0.05 and 0.95");
        // Cycles and bounces below 1 are raised to 1 rather than refused, and fractions are
        // dropped: 0 gives 1, and 2.9 gives 2.
        var gait = new GaitPlan((int)Math.Max(1f, g.Number("cycles", 1f)), duty, phases, g.Number("swing", 20f), g.Number("lift", 40f), g.Number("flick", 20f),
            g.Number("bounce", 0.02f), (int)Math.Max(1f, g.Number("bounces", 2f)), g.Number("pitch", 0f), g.Number("roll", 0f), g.Number("spine", 0f),
            g.Number("headBob", 0f), g.Number("lean", 0f), g.Number("crouch", 0f), g.Bool("footsteps", true));
        g.EnsureAllRead();
        return gait;
    }

    /// <summary>
    /// Needs at least three numbers; the callers ask for exactly three or pass three zeros.
    /// </summary>
    private static Vector3 V(float[] f) => new(f[0], f[1], f[2]);
}
