/*
 * Builds an AnimatorController from JSON, loading the clips its states play and creating their
 * behaviour objects. Prepare does the early work: it parses the file, announces the clips as
 * dependencies and looks up the behaviour classes. Import then has Read go layer by layer, adding
 * all states of a layer before linking its transitions and choosing its default state. Clip
 * handles collect in ctx.Dependencies and behaviour assets in one TemplateAssets, so that Import
 * can let go of both if any step throws.
 */
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads ".controller" files into <see cref="AnimatorController"/>s:
/// <code>
/// { "name": "Bear_Fight",                       (optional; the file name)
///   "layers": [ { "name": "Base Layer",
///                 "weight": 1, "ikPass": false,  (optional)
///                 "defaultState": "Stand",       (optional; the first state)
///                 "states": [ { "name": "Stand",
///                               "clip": "Appearence/Bear/Anims/Stand.anim",   (optional; "./Stand.anim" is beside this file)
///                               "length": 1.2,   (a state without a clip only; 1 s unless given)
///                               "speed": 1, "speedMultiplier": 1, "loop": true, "tag": "Idle",   (optional)
///                               "behaviours": [ { "class": "SomeStateBehaviour", "field": value, ... } ],
///                               "transitions": [ { "to": "Walk", "exitTime": 0.9, "duration": 0.1,
///                                                  "fixedDuration": false, "offset": 0 } ] } ] } ] }
/// </code>
/// Clips are loaded from the catalogue and held with the controller. Behaviour fields take the values template
/// fields take (numbers, texts, enumerations, vectors, assets by address), but no scene objects. Every error
/// names the file and the line.
/// </summary>
internal static class AnimatorControllerImporter
{
    private static readonly string[] RootKeys = { "name", "layers", "comment" };
    private static readonly string[] LayerKeys = { "name", "weight", "ikPass", "defaultState", "states", "comment" };
    private static readonly string[] StateKeys = { "name", "clip", "length", "speed", "speedMultiplier", "loop", "tag", "behaviours", "transitions", "comment" };
    private static readonly string[] TransitionKeys = { "to", "exitTime", "duration", "fixedDuration", "offset", "comment" };

    /// <summary>
    /// Owns what is loaded until Read succeeds. On success the behaviour assets are handed to the
    /// controller and the clip handles stay in ctx.Dependencies; on failure both are released and
    /// the exception goes on to the caller.
    /// </summary>
    public static object? Import(ImportContext ctx)
    {
        var assets = new TemplateAssets(ctx.Catalogue, ctx.Address);
        try
        {
            AnimatorController c = Read(ctx, assets);
            c.HoldBehaviourAssets(assets);
            return c;
        }
        catch
        {
            // A controller that fails to load holds nothing: its clips and behaviour assets are let go at once.
            assets.ReleaseAll();
            foreach (AssetHandle h in ctx.Dependencies) h.Release();
            // Emptied so that a handle already released cannot be released again through this
            // list.
            ctx.Dependencies.Clear();
            throw;
        }
    }

    private static AnimatorController Read(ImportContext ctx, TemplateAssets assets)
    {
        string file = ctx.Address;
        JObject o = ctx.Prepared as JObject ?? JsonData.ParseObject(ctx.Bytes, file, "a controller file");
        JsonData.AllowOnly(o, file, "controller", RootKeys);
        var controller = new AnimatorController(JsonData.OptString(o, "name", file) ?? ctx.Name);
        JArray layers = JsonData.OptArray(o, "layers", file) ?? throw JsonData.Error(file, o, "a controller needs \"layers\"");
        if (layers.Count == 0) throw JsonData.Error(file, layers, "a controller needs at least one layer");
        // One reader serves all layers, so the assets that behaviours refer to gather in the same
        // TemplateAssets that Import hands over or releases.
        var reader = new ValueReader(file, null!, assets);
        // Transitions wait here until their layer's states all exist, because a state may lead to
        // one that is listed after it.
        var pendingTransitions = new List<(AnimatorState From, JObject Source)>();
        foreach (JToken lt in layers)
        {
            JObject lo = JsonData.Obj(lt, file, "a layer");
            JsonData.AllowOnly(lo, file, "layer", LayerKeys);
            string layerName = JsonData.ReqString(lo, "name", file, "a layer");
            // Must run before AddLayer, or the lookup would find the layer just added.
            if (controller.GetLayerIndex(layerName) >= 0) throw JsonData.Error(file, lo["name"], $"a second layer named \"{layerName}\"");
            AnimatorControllerLayer layer = controller.AddLayer(layerName);
            // Out-of-range weights are pulled in, not refused: 1.5 becomes 1 and -0.2 becomes 0.
            layer.defaultWeight = Math.Clamp(JsonData.OptFloat(lo, "weight", 1f, file), 0f, 1f);
            layer.iKPass = JsonData.OptBool(lo, "ikPass", false, file);
            // The list is shared by the layers; without this, the previous layer's transitions
            // would be read again and their targets looked up in the wrong layer.
            pendingTransitions.Clear();
            foreach (JToken st in JsonData.OptArray(lo, "states", file) ?? new JArray())
            {
                JObject so = JsonData.Obj(st, file, "a state");
                AnimatorState state = ReadState(ctx, layer, so, reader);
                foreach (JToken tt in JsonData.OptArray(so, "transitions", file) ?? new JArray()) pendingTransitions.Add((state, JsonData.Obj(tt, file, "a transition")));
            }
            foreach ((AnimatorState from, JObject to) in pendingTransitions) ReadTransition(layer, from, to, file);
            // Without "defaultState" the layer's own choice is left alone. The lookup has to
            // follow the state loop, since it searches the states added there.
            if (JsonData.OptString(lo, "defaultState", file) is string d)
            {
                layer.defaultState = Find(layer, d) ?? throw JsonData.Error(file, lo["defaultState"], $"layer \"{layerName}\" has no state \"{d}\" to start in");
            }
        }
        return controller;
    }

    /// <summary>
    /// Adds one state to the layer and fills it in, but leaves its "transitions" to Read, as their
    /// targets may not exist yet.
    /// </summary>
    private static AnimatorState ReadState(ImportContext ctx, AnimatorControllerLayer layer, JObject so, ValueReader reader)
    {
        string file = ctx.Address;
        JsonData.AllowOnly(so, file, "state", StateKeys);
        string name = JsonData.ReqString(so, "name", file, "a state");
        // Names must be unique within a layer because transitions and "defaultState" find states
        // by name and Find stops at the first match. Two layers may use the same name.
        if (Find(layer, name) is not null) throw JsonData.Error(file, so["name"], $"a second state named \"{name}\" in layer \"{layer.name}\"");
        AnimationClip? clip = JsonData.OptString(so, "clip", file) is string address ? LoadClip(ctx, address, so["clip"]!) : null;
        AnimatorState state = layer.AddState(name, clip);
        if (so["length"] is JToken lt)
        {
            // Refused even if the number equals the clip's length, so the length has one source
            // only.
            if (clip is not null) throw JsonData.Error(file, lt, "a state with a clip takes the clip's length; \"length\" is for states without one");
            float length = JsonData.Number(lt, file, "\"length\"");
            if (length < 0f) throw JsonData.Error(file, lt, $"a state's length is 0 or more seconds, not {length}");
            state.length = length;
        }
        state.speed = JsonData.OptFloat(so, "speed", 1f, file);
        state.speedMultiplier = JsonData.OptFloat(so, "speedMultiplier", 1f, file);
        // Set only when the file says so; a missing "loop" keeps the value the state got from
        // AddState, which a plain false fallback would overwrite.
        if (JsonData.OptNullableBool(so, "loop", file) is bool loop) state.loop = loop;
        state.tag = JsonData.OptString(so, "tag", file) ?? string.Empty;
        foreach (JToken bt in JsonData.OptArray(so, "behaviours", file) ?? new JArray())
        {
            state.AddStateMachineBehaviour(ReadBehaviour(JsonData.Obj(bt, file, "a behaviour"), reader, file));
        }
        return state;
    }

    /// <summary>The import worker's part: the parsed file, and the clips its states play parsed on the way.</summary>
    public static object? Prepare(PrepareContext ctx)
    {
        JObject o = JsonData.ParseObject(ctx.Bytes, ctx.Address, "a controller file");
        foreach (JToken layer in o["layers"] as JArray ?? new JArray())
        {
            foreach (JToken state in layer["states"] as JArray ?? new JArray())
            {
                // Entries that are not objects are passed over here; Read reports them with their
                // line.
                if (state is not JObject so) continue;
                // Goes through the same ClipAddress as LoadClip, so the clip prepared is the one
                // loaded later. If the two resolved "./" differently, the early parse would be of
                // no use.
                if (so["clip"] is JValue { Type: JTokenType.String } clip) ctx.PrepareDependency(ClipAddress(ctx.Address, (string)clip!));
                // The first lookup of a behaviour class searches the assemblies: done here, the import finds it known.
                foreach (JToken b in so["behaviours"] as JArray ?? new JArray())
                {
                    if (b is JObject bo && bo["class"] is JValue { Type: JTokenType.String } name) TryResolveBehaviour((string)name!);
                }
            }
        }
        return o;
    }

    /// <summary>
    /// Called only for the side effect of the lookup; the type is dropped. ReadBehaviour resolves
    /// the name again and turns the same ArgumentException into an error with a line.
    /// </summary>
    private static void TryResolveBehaviour(string className)
    {
        try
        {
            StateMachineBehaviourTypes.Resolve(className);
        }
        catch (ArgumentException)
        {
            // The import reports it.
        }
    }

    /// <summary>A clip's address; "./" starts from the controller's own folder.</summary>
    private static string ClipAddress(string controller, string address)
    {
        // For a controller at "Anims/Bear/Fight.controller", "./Stand.anim" becomes
        // "Anims/Bear/Stand.anim". Other forms, "../" included, are returned unchanged.
        if (!address.StartsWith("./", StringComparison.Ordinal)) return address;
        int slash = controller.LastIndexOf('/');
        // The slash stays with the folder; a controller address without one gives an empty folder,
        // leaving just the clip's own name.
        return (slash < 0 ? string.Empty : controller[..(slash + 1)]) + address[2..];
    }

    /// <summary>
    /// Loads a clip and waits for it, so the state can be created with the finished clip. The token
    /// is passed along only to give errors their line.
    /// </summary>
    private static AnimationClip LoadClip(ImportContext ctx, string address, JToken where)
    {
        address = ClipAddress(ctx.Address, address);
        AssetHandle h = ctx.Catalogue.LoadAssetAsync(AssetCatalogue.Head + address, typeof(AnimationClip));
        // Recorded before waiting and checking, so that a load that fails below is released by
        // Import's catch as well.
        ctx.Dependencies.Add(h);
        h.WaitForCompletion();
        // Both checks are needed: success alone does not give the typed clip that the state takes.
        if (h.Status != AsyncOperationStatus.Succeeded || h.Result is not AnimationClip clip)
        {
            throw JsonData.Error(ctx.Address, where, $"clip '{address}' could not be loaded: {h.Error}");
        }
        return clip;
    }

    /// <summary>
    /// Creates the behaviour and sets its members in the order the file lists them. A name that
    /// matches no settable member is an error, not skipped.
    /// </summary>
    private static StateMachineBehaviour ReadBehaviour(JObject bo, ValueReader reader, string file)
    {
        string className = JsonData.ReqString(bo, "class", file, "a behaviour");
        Type type;
        try { type = StateMachineBehaviourTypes.Resolve(className); }
        catch (ArgumentException e) { throw JsonData.Error(file, bo["class"], e.Message); }
        // The binding flags match nonPublic: true below: a private constructor is enough, but one
        // without parameters must exist for CreateInstance to work.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw JsonData.Error(file, bo["class"], $"{type.Name} needs a constructor without parameters");
        }
        var b = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        foreach (JProperty p in bo.Properties())
        {
            // These two names are reserved, so a behaviour's own field called "class" or "comment"
            // cannot be set from a file.
            if (p.Name is "class" or "comment") continue;
            MemberInfo? m = ValueReader.FindMember(type, p.Name) ?? throw JsonData.Error(file, p, $"{type.Name} has no settable field \"{p.Name}\"");
            Type fieldType = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            // Tested before Assign, because the reader was made with null as its second argument
            // and the behaviour is not part of any scene.
            if (fieldType == typeof(GameObject) || typeof(Component).IsAssignableFrom(fieldType))
            {
                throw JsonData.Error(file, p, $"\"{p.Name}\" refers to a scene object: a state behaviour belongs to an asset and cannot");
            }
            reader.Assign(b, p.Name, p.Value);
        }
        return b;
    }

    /// <summary>
    /// Needs all states of the layer in place. The target is looked up in this layer only, so a
    /// transition cannot cross into another one.
    /// </summary>
    private static void ReadTransition(AnimatorControllerLayer layer, AnimatorState from, JObject to, string file)
    {
        JsonData.AllowOnly(to, file, "transition", TransitionKeys);
        string target = JsonData.ReqString(to, "to", file, "a transition");
        AnimatorState dest = Find(layer, target) ?? throw JsonData.Error(file, to["to"], $"layer \"{layer.name}\" has no state \"{target}\" to go to");
        AnimatorStateTransition t = from.AddTransition(dest);
        // Presence of the key is the switch. A new transition starts with hasExitTime true and
        // exitTime 0.75, so both are overwritten; otherwise one without "exitTime" would still
        // fire.
        t.hasExitTime = to["exitTime"] is not null;
        t.exitTime = JsonData.OptFloat(to, "exitTime", 0f, file);
        // A negative duration becomes 0, while exitTime and offset are stored as given.
        t.duration = MathF.Max(0f, JsonData.OptFloat(to, "duration", 0.25f, file));
        t.hasFixedDuration = JsonData.OptBool(to, "fixedDuration", false, file);
        t.offset = JsonData.OptFloat(to, "offset", 0f, file);
    }

    /// <summary>
    /// Exact, case-sensitive match by linear search; null means no such state, which the duplicate
    /// check wants and the other callers turn into an error.
    /// </summary>
    private static AnimatorState? Find(AnimatorControllerLayer layer, string name)
    {
        foreach (AnimatorState s in layer.StateList) if (s.name == name) return s;
        return null;
    }
}
