/*
 * Turns a scene's text into the shapes the height map and navigation mesh are baked from. Read
 * makes one reader per call and walks the node tree depth first, handing each child its parent's
 * world matrix and path. Component then picks a conversion by collider class and layer, and the
 * resulting shape joins the one geometry object that the reader fills. Ground and water keep a
 * flat top face, while obstacles and refuges become points on the x-z plane with a radius and a
 * height range. A fault is thrown and ends the walk, so the caller gets the whole geometry or
 * none.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// Reads the colliders of a scene file ({ "roots": [node…] }, nodes as object templates write them) into world-space
/// bake geometry: BoxColliders of "Terrain" objects are walkable ground (their top faces; they may turn about y only),
/// BoxColliders of "Water" objects are water, colliders of "Obstacle" and "Tree" objects are obstacles, colliders of
/// "RefugeArea" objects refuge areas. Inactive objects and disabled colliders are left out; other components are not
/// read. Errors name the file, the line and the object's path.
/// </summary>
internal sealed class SceneShapes
{
    /// <summary>
    /// "static", "tag", "rect" and "comment" are accepted here but not read by the bake; a new node
    /// key has to be listed here as well as handled in Node.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "active", "static", "layer", "tag", "rect", "transform", "components", "children", "comment" };

    private readonly BakeJson _json;
    private readonly TagsAndLayers _layers;
    private readonly BakeGeometry _geometry = new();
    /// <summary>
    /// Layer() never returns a negative number, so a field left negative by a failed name lookup
    /// matches no object.
    /// </summary>
    private readonly int _terrain, _water, _obstacle, _tree, _refuge;

    private SceneShapes(string file, TagsAndLayers layers)
    {
        _json = new BakeJson(file);
        _layers = layers;
        _terrain = layers.NameToLayer("Terrain");
        _water = layers.NameToLayer("Water");
        _obstacle = layers.NameToLayer("Obstacle");
        _tree = layers.NameToLayer("Tree");
        _refuge = layers.NameToLayer("RefugeArea");
    }

    public static BakeGeometry Read(string text, string file, TagsAndLayers layers)
    {
        var reader = new SceneShapes(file, layers);
        JToken root = reader._json.Parse(text);
        if (root is not JObject o || o["roots"] is not JArray roots) throw reader._json.Bad(root, "a scene file holds an object with a \"roots\" list");
        foreach (JToken r in roots) reader.Node(reader._json.Object(r, "each root"), Matrix4x4.identity, "");
        return reader._geometry;
    }

    /// <summary>
    /// Adds the node's own colliders before its children's, so the geometry lists follow the order
    /// of the scene text. Paths grow on the way down: "Crate" under "Props" reports as
    /// "Props/Crate".
    /// </summary>
    private void Node(JObject o, Matrix4x4 parent, string parentPath)
    {
        _json.OnlyKeys(o, "object", NodeKeys);
        string name = o["name"] is JToken n ? (n.Type == JTokenType.String ? (string)n! : throw _json.Bad(n, "\"name\" is a text")) : "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Returning here drops the whole subtree, including active children, and leaves its layer,
        // transform and components unchecked.
        if (o["active"] is JToken a && (a.Type != JTokenType.Boolean || !(bool)a))
        {
            if (a.Type != JTokenType.Boolean) throw _json.Bad(a, "\"active\" is true or false");
            return;
        }
        // The layer is not inherited: a child that names none gets 0, whatever its parent has.
        int layer = Layer(o["layer"]);
        // The local matrix applies first, then the parent's: a child at x = 1 under an unturned,
        // unscaled parent at x = 10 lands at x = 11.
        Matrix4x4 world = parent * Local(o["transform"], path);
        if (o["components"] is JToken comps)
        {
            if (comps is not JArray list) throw _json.Bad(comps, "\"components\" is a list");
            foreach (JToken c in list) Component(_json.Object(c, "a component"), world, layer, path);
        }
        if (o["children"] is JToken kids)
        {
            if (kids is not JArray list) throw _json.Bad(kids, "\"children\" is a list");
            foreach (JToken k in list) Node(_json.Object(k, "a child"), world, path);
        }
    }

    private int Layer(JToken? t)
    {
        if (t is null) return 0;
        // The range is tested on the long before narrowing, so a number such as 4294967296 is
        // refused instead of wrapping to layer 0.
        if (t.Type == JTokenType.Integer && (long)t is >= 0 and <= 31) return (int)(long)t;
        if (t.Type == JTokenType.String)
        {
            int n = _layers.NameToLayer((string)t!);
            return n >= 0 ? n : throw _json.Bad(t, $"unknown layer '{t}'");
        }
        throw _json.Bad(t, "a layer is a number 0 to 31 or a layer name");
    }

    private Matrix4x4 Local(JToken? t, string path)
    {
        if (t is null) return Matrix4x4.identity;
        JObject o = _json.Object(t, $"the transform of '{path}'");
        _json.OnlyKeys(o, "transform", "position", "rotation", "scale");
        Vector3 pos = o["position"] is JToken p ? Vec(p, "\"position\"") : Vector3.zero;
        Vector3 euler = o["rotation"] is JToken r ? _json.Vector(r, "\"rotation\" (Euler degrees x, y, z)") : Vector3.zero;
        // A scale of two numbers gets z = 0, which flattens the object and its children along z;
        // TopFace then refuses a ground box for having no area.
        Vector3 scale = o["scale"] is JToken s ? Vec(s, "\"scale\"") : Vector3.one;
        return Matrix4x4.TRS(pos, Quaternion.Euler(euler.x, euler.y, euler.z), scale);
    }

    /// <summary>Two or three numbers, as the engine reads vectors (a missing z is 0).</summary>
    private Vector3 Vec(JToken t, string what)
    {
        double[] v = _json.Numbers(t, 2, 3, what);
        return new Vector3((float)v[0], (float)v[1], v.Length > 2 ? (float)v[2] : 0f);
    }

    private void Component(JObject c, Matrix4x4 world, int layer, string path)
    {
        // As in the engine's reader: "class" names the component's class, "type" may stand in for it.
        if ((c["class"] ?? c["type"]) is not JValue { Type: JTokenType.String } tv) throw _json.Bad(c, "a component is an object with a \"class\" (or \"type\") name");
        string type = (string)tv!;
        // "Engine.BoxCollider" and "BoxCollider" are the same class from here on.
        if (type.StartsWith("Engine.", StringComparison.Ordinal)) type = type["Engine.".Length..];
        bool collider = type is "BoxCollider" or "SphereCollider" or "CapsuleCollider" or "MeshCollider";
        if (!collider) return;
        string where = $"object '{path}'";
        if (type == "MeshCollider")
        {
            // A mesh on a baked layer stops the build, since skipping it would silently leave its
            // shape out of the bake. This comes before "enabled" is read, so a disabled one is
            // refused too.
            if (layer == _terrain || layer == _water || layer == _obstacle || layer == _tree || layer == _refuge)
            {
                throw _json.Bad(c, $"{where}: a MeshCollider cannot be baked; use box, sphere or capsule colliders on the {_layers.LayerToName(layer)} layer");
            }
            return;
        }
        // One key list serves all three shapes and is checked on every layer, so a sphere with a
        // "size" passes and the size goes unread.
        _json.OnlyKeys(c, type, "class", "type", "center", "size", "radius", "height", "direction", "enabled", "isTrigger");
        if (!_json.Bool(c, "enabled", true, "\"enabled\"")) return;
        // The value is not used: a trigger collider is baked like a solid one.
        _json.Bool(c, "isTrigger", false, "\"isTrigger\"");
        Vector3 center = c["center"] is JToken ct ? Vec(ct, "\"center\"") : Vector3.zero;
        if (layer == _terrain || layer == _water)
        {
            if (type != "BoxCollider") throw _json.Bad(c, $"{where}: only BoxColliders make {(layer == _terrain ? "walkable ground" : "water")}, not a {type}");
            Vector3 size = c["size"] is JToken st ? Vec(st, "\"size\"") : Vector3.one;
            Surface top = TopFace(c, world, center, size, where, path, layer == _water);
            (top.Water ? _geometry.Water : _geometry.Ground).Add(top);
        }
        else if (layer == _obstacle || layer == _tree || layer == _refuge)
        {
            // The last arm can only be a CapsuleCollider, because other classes have returned
            // above; a newly supported collider class needs its own arm.
            Footprint f = type switch
            {
                "BoxCollider" => BoxShadow(world, center, c["size"] is JToken st ? Vec(st, "\"size\"") : Vector3.one, path),
                "SphereCollider" => SphereShadow(c, world, center, path),
                _ => CapsuleShadow(c, world, center, path),
            };
            (layer == _refuge ? _geometry.Refuges : _geometry.Obstacles).Add(f);
        }
    }

    /// <summary>The top face of a box that turns about y only: its four upper corners share one height.</summary>
    private Surface TopFace(JObject c, Matrix4x4 world, Vector3 center, Vector3 size, string where, string path, bool water)
    {
        Vector3 ax = world.MultiplyVector(new Vector3(size.x, 0, 0));
        Vector3 ay = world.MultiplyVector(new Vector3(0, size.y, 0));
        Vector3 az = world.MultiplyVector(new Vector3(0, 0, size.z));
        // Sums what a turn about y leaves at zero: the rise of the two ground edges and the
        // sideways lean of the up edge. The limit grows with the box: at 10 x 1 x 10 it is about
        // 0.0021, while a one degree tilt about x gives about 0.19.
        double tilt = Math.Abs(ax.y) + Math.Abs(az.y) + Math.Abs(ay.x) + Math.Abs(ay.z);
        if (tilt > 1e-4 * (ax.magnitude + ay.magnitude + az.magnitude + 1e-6))
        {
            throw _json.Bad(c, $"{where}: a BoxCollider on the {(water ? "Water" : "Terrain")} layer may only turn about y, but its box is tilted (up axis {ay.normalized}); flatten its rotation or its parents'");
        }
        // Only x and z need extent; a box of zero height still has a usable top face.
        if (ax.sqrMagnitude < 1e-12f || az.sqrMagnitude < 1e-12f) throw _json.Bad(c, $"{where}: the BoxCollider has no area on the ground");
        Vector3 mid = world.MultiplyPoint3x4(center);
        // A box turned upside down passes the tilt check with its up edge pointing down, hence the
        // absolute value: centre height 2 and edge -1 give a top of 2.5.
        double top = mid.y + Math.Abs(ay.y) / 2;
        var corners = new List<(double, double)>(4);
        // An unturned 4 x 2 box at the origin gives (-2,-1), (-2,1), (2,-1), (2,1), which is not
        // the order around its rim.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2) corners.Add((mid.x + (sx * ax.x + sz * az.x) / 2.0, mid.z + (sx * ax.z + sz * az.z) / 2.0));
        }
        return new Surface(path, corners, top, water);
    }

    /// <summary>
    /// Takes all eight corners, so the box may be tilted freely. The bits of i choose the sides: i
    /// = 5 is +x, -y, +z. An upright box yields each ground point twice.
    /// </summary>
    private static Footprint BoxShadow(Matrix4x4 world, Vector3 center, Vector3 size, string path)
    {
        var pts = new List<(double, double)>(8);
        double minY = double.MaxValue, maxY = double.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(center.x + size.x * ((i & 1) == 0 ? -0.5f : 0.5f), center.y + size.y * ((i & 2) == 0 ? -0.5f : 0.5f), center.z + size.z * ((i & 4) == 0 ? -0.5f : 0.5f));
            Vector3 w = world.MultiplyPoint3x4(local);
            pts.Add((w.x, w.z));
            minY = Math.Min(minY, w.y);
            maxY = Math.Max(maxY, w.y);
        }
        return new Footprint(path, pts, 0, minY, maxY);
    }

    private Footprint SphereShadow(JObject c, Matrix4x4 world, Vector3 center, string path)
    {
        // A default sphere scaled by (1, 2, 3) gets radius 1.5.
        double r = _json.Positive(c, "radius", 0.5, "\"radius\"") * MaxScale(world, 0, 1, 2);
        Vector3 w = world.MultiplyPoint3x4(center);
        return new Footprint(path, new[] { ((double)w.x, (double)w.z) }, r, w.y - r, w.y + r);
    }

    private Footprint CapsuleShadow(JObject c, Matrix4x4 world, Vector3 center, string path)
    {
        double radius = _json.Positive(c, "radius", 0.5, "\"radius\"");
        double height = _json.Positive(c, "height", 2, "\"height\"");
        double dir = _json.Number(c, "direction", 1, "\"direction\"");
        // Fractions such as 1.5 are refused as well, so the cast below loses nothing.
        if (dir is not (0 or 1 or 2)) throw _json.Bad(c["direction"], "a capsule's \"direction\" is 0 (x), 1 (y) or 2 (z)");
        int axis = (int)dir;
        // Only the two axes across the capsule widen it; the repeated argument merely fills
        // MaxScale's third place.
        double r = radius * MaxScale(world, (axis + 1) % 3, (axis + 2) % 3, (axis + 1) % 3);
        var along = new Vector3(axis == 0 ? 1 : 0, axis == 1 ? 1 : 0, axis == 2 ? 1 : 0);
        // Length along the axis scales separately from the radius. Unscaled defaults give half = 2
        // / 2 - 0.5 = 0.5, so an upright capsule reaches 1 above and below its centre.
        double axisScale = world.MultiplyVector(along).magnitude;
        // The straight part between the two caps; a capsule shorter than its diameter is a sphere.
        double half = Math.Max(0, height * axisScale / 2 - r);
        Vector3 mid = world.MultiplyPoint3x4(center);
        // Normalised because half is already a world length; otherwise the scale would count
        // twice.
        Vector3 dirWorld = world.MultiplyVector(along).normalized;
        Vector3 a = mid + dirWorld * (float)half, b = mid - dirWorld * (float)half;
        return new Footprint(path, new[] { ((double)a.x, (double)a.z), ((double)b.x, (double)b.z) }, r, Math.Min(a.y, b.y) - r, Math.Max(a.y, b.y) + r);
    }

    /// <summary>The largest of the world lengths of three local axes: a scaled round shape stays round and covers its scaled self.</summary>
    private static double MaxScale(Matrix4x4 m, int i, int j, int k)
    {
        // Measures a transformed unit axis, so the scales of all parents are included and position
        // plays no part.
        static double Len(Matrix4x4 m, int axis) => m.MultiplyVector(new Vector3(axis == 0 ? 1 : 0, axis == 1 ? 1 : 0, axis == 2 ? 1 : 0)).magnitude;
        return Math.Max(Len(m, i), Math.Max(Len(m, j), Len(m, k)));
    }
}
