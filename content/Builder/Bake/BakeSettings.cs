/*
 * Holds the parameters of a scene bake and reads them from strict JSON. Parse first takes the
 * sizes and agent measures, then checks that they fit a whole grid, then derives the wall
 * tolerance, and last reads the zones, links, probes and height samples through ReadZone, ReadLink
 * and NavFlags. That order matters, as the grid checks divide by sizes already known to be
 * positive. BakeJson turns errors into InvalidDataException with the file and, where known, the
 * line.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// How a scene is baked: "&lt;Name&gt;.bake.json" beside "&lt;Name&gt;.scene". See content/WorkDir/Scenes/README-bake.md.
/// </summary>
internal sealed class BakeSettings
{
    /// <summary>A rectangle of the ground (world X and Z) that gives polygons or height-map nodes special flags.</summary>
    public sealed record Zone(double MinX, double MinZ, double MaxX, double MaxZ, ushort Flags, byte Area)
    {
        /// <summary>
        /// All four borders belong to the zone, so a point on the shared border of two zones lies
        /// in both, and a zone whose min equals its max still holds one point.
        /// </summary>
        public bool Contains(double x, double z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    }

    /// <summary>An off-mesh link to add to the mesh.</summary>
    public sealed record Link(Vector3 Start, Vector3 End, float Radius, bool Bidirectional, ushort Flags, uint Id);

    /// <summary>Two points that must (or must not) be joined by a complete path under the given flags.</summary>
    public sealed record Probe(int Line, Vector3 From, Vector3 To, bool Connected, ushort Flags);

    public double HalfX;
    public double HalfZ;
    /// <summary>
    /// The initial values from here to AgentClimb are also the defaults: Parse passes each field as
    /// the fallback for its own key.
    /// </summary>
    public double NodeSize = 0.5;
    public double CellSize = 0.25;
    public double TileSize = 16;
    public double AgentRadius = 0.5;
    public double AgentHeight = 2;
    public double AgentClimb = 0.3;
    /// <summary>
    /// Has no fixed default, because its permitted range depends on the agent radius and the cell
    /// size; Parse works it out.
    /// </summary>
    public double EdgeError;
    public readonly List<Zone> NavAreas = new();
    public readonly List<Zone> MapFlags = new();
    public readonly List<Link> Links = new();
    public readonly List<Probe> Probes = new();
    /// <summary>
    /// Line is kept so that a failed sample can be traced to its place in the settings.
    /// </summary>
    public readonly List<(double X, double Z, int Line)> HeightSamples = new();

    /// <summary>Cells along X and Z of the walkable grid.</summary>
    public int CellsX => (int)Math.Round(2 * HalfX / CellSize);

    /// <summary>
    /// Parse has checked that the quotient is whole to within 1e-6, so rounding only removes
    /// floating-point noise, where a plain cast could lose a cell. A half size of 32 with cells of
    /// 0.25 gives 256.
    /// </summary>
    public int CellsZ => (int)Math.Round(2 * HalfZ / CellSize);

    /// <summary>Cells along one side of a tile.</summary>
    public int TileCells => (int)Math.Round(TileSize / CellSize);

    public static BakeSettings Parse(string text, string file)
    {
        var json = new BakeJson(file);
        JObject o = json.Object(json.Parse(text), "the bake settings");
        // A new setting must be added to this list as well, or every file using it is refused.
        // "comment" is accepted and never read.
        json.OnlyKeys(o, "bake", "halfSize", "nodeSize", "cellSize", "tileSize", "agentRadius", "agentHeight", "agentClimb", "edgeError", "navAreas", "mapFlags", "links", "probes", "heightSamples", "comment");
        var s = new BakeSettings();
        double[] half = json.Numbers(o["halfSize"] ?? throw json.Bad(o, "\"halfSize\": [x, z] (half the map's extent along X and Z) is required"), 2, 2, "\"halfSize\"");
        s.HalfX = half[0];
        s.HalfZ = half[1];
        if (!(s.HalfX > 0) || !(s.HalfZ > 0)) throw json.Bad(o["halfSize"], "\"halfSize\" must be positive");
        s.NodeSize = json.Positive(o, "nodeSize", s.NodeSize, "\"nodeSize\"");
        s.CellSize = json.Positive(o, "cellSize", s.CellSize, "\"cellSize\"");
        s.TileSize = json.Positive(o, "tileSize", s.TileSize, "\"tileSize\"");
        s.AgentRadius = json.Positive(o, "agentRadius", s.AgentRadius, "\"agentRadius\"");
        s.AgentHeight = json.Positive(o, "agentHeight", s.AgentHeight, "\"agentHeight\"");
        // Zero is a valid climb, so this uses Number with its own check for negatives instead of
        // Positive.
        s.AgentClimb = json.Number(o, "agentClimb", s.AgentClimb, "\"agentClimb\"");
        if (s.AgentClimb < 0) throw json.Bad(o["agentClimb"], "\"agentClimb\" must not be negative");
        Whole(json, o, "cellSize", 2 * s.HalfX / s.CellSize, "the map's width (2 × halfSize x)");
        Whole(json, o, "cellSize", 2 * s.HalfZ / s.CellSize, "the map's depth (2 × halfSize z)");
        Whole(json, o, "nodeSize", 2 * s.HalfX / s.NodeSize, "the map's width (2 × halfSize x)");
        Whole(json, o, "nodeSize", 2 * s.HalfZ / s.NodeSize, "the map's depth (2 × halfSize z)");
        // Only the tile side must be a whole number of cells; the map's width and depth need not
        // be a whole number of tiles.
        Whole(json, o, "tileSize", s.TileSize / s.CellSize, "\"tileSize\" in cells");
        // With the default cell of 0.25 this allows a map 2048 units wide.
        if (s.CellsX > 8192 || s.CellsZ > 8192) throw json.Bad(o, $"the grid of {s.CellsX} × {s.CellsZ} cells is too fine: at most 8192 per side");
        if (s.TileCells > 4096) throw json.Bad(o["tileSize"], "a tile holds at most 4096 cells per side");
        // Walls may be drawn this far off the grid's staircase; more than the radius would let polygons reach obstacles.
        double slack = s.AgentRadius - s.CellSize * Math.Sqrt(0.5);
        // With a radius of 0.5, cells of 0.25 leave a slack of about 0.323, while cells of 0.75
        // have a half diagonal of about 0.530 and are refused.
        if (slack <= 0)
        {
            throw json.Bad(o["cellSize"] ?? o, $"\"cellSize\" {s.CellSize} is too coarse for the agent radius {s.AgentRadius}: half a cell's diagonal must stay below the radius");
        }
        // The default is one cell, capped at nine tenths of the slack so that it passes the check
        // below. At radius 0.5, cells of 0.25 give 0.25, and cells of 0.5 leave a slack of about
        // 0.146 and give about 0.132.
        s.EdgeError = json.Number(o, "edgeError", Math.Min(s.CellSize, 0.9 * slack), "\"edgeError\"");
        if (s.EdgeError < 0 || s.EdgeError >= slack)
        {
            throw json.Bad(o["edgeError"] ?? o, $"\"edgeError\" {s.EdgeError} must lie in [0, {slack:0.###}): below the agent radius less half a cell's diagonal, or simplified walls could reach obstacles");
        }
        foreach (JToken z in json.List(o, "navAreas", "\"navAreas\"")) s.NavAreas.Add(ReadZone(json, z, "navigation area", nav: true));
        foreach (JToken z in json.List(o, "mapFlags", "\"mapFlags\"")) s.MapFlags.Add(ReadZone(json, z, "height-map flag zone", nav: false));
        foreach (JToken l in json.List(o, "links", "\"links\"")) s.Links.Add(ReadLink(json, l));
        foreach (JToken p in json.List(o, "probes", "\"probes\""))
        {
            JObject po = json.Object(p, "a probe");
            json.OnlyKeys(po, "probe", "from", "to", "connected", "flags", "comment");
            // Without its own settings a probe expects a connection and uses the DEFAULT flags.
            // Its line number goes into the messages of the bake checks.
            s.Probes.Add(new Probe(
                ((Newtonsoft.Json.IJsonLineInfo)po).LineNumber,
                json.Vector(po["from"] ?? throw json.Bad(po, "a probe needs \"from\""), "a probe's \"from\""),
                json.Vector(po["to"] ?? throw json.Bad(po, "a probe needs \"to\""), "a probe's \"to\""),
                json.Bool(po, "connected", true, "a probe's \"connected\""),
                NavFlags(json, po["flags"], (ushort)NAV_FLAG_TYPE.DEFAULT)));
        }
        foreach (JToken h in json.List(o, "heightSamples", "\"heightSamples\""))
        {
            double[] xz = json.Numbers(h, 2, 2, "a height sample [x, z]");
            s.HeightSamples.Add((xz[0], xz[1], ((Newtonsoft.Json.IJsonLineInfo)h).LineNumber));
        }
        return s;
    }

    /// <summary>
    /// Fails unless count is within 1e-6 of a whole number, a margin for division rounding. A width
    /// of 64 with cells of 0.3 gives 213.3333 and is refused. The key only says which setting the
    /// error points at, or the whole object when that setting was left to its default.
    /// </summary>
    private static void Whole(BakeJson json, JObject o, string key, double count, string what)
    {
        if (Math.Abs(count - Math.Round(count)) > 1e-6) throw json.Bad(o[key] ?? o, $"{what} must be a whole number of \"{key}\" steps, is {count:0.####}");
    }

    /// <summary>
    /// Reads both kinds of zone, which share the rectangle but not the rest: a navigation area has
    /// numeric or named "flags" and an optional "area", a height-map zone has one named "flag" and
    /// always gets area 0. The nav argument picks the permitted keys, so a key of one kind is an
    /// error in the other.
    /// </summary>
    private static Zone ReadZone(BakeJson json, JToken t, string what, bool nav)
    {
        JObject z = json.Object(t, "a " + what);
        json.OnlyKeys(z, what, nav ? new[] { "min", "max", "flags", "area", "comment" } : new[] { "min", "max", "flag", "comment" });
        double[] min = json.Numbers(z["min"] ?? throw json.Bad(z, $"a {what} needs \"min\": [x, z]"), 2, 2, "\"min\"");
        double[] max = json.Numbers(z["max"] ?? throw json.Bad(z, $"a {what} needs \"max\": [x, z]"), 2, 2, "\"max\"");
        if (min[0] > max[0] || min[1] > max[1]) throw json.Bad(z, $"a {what}'s \"min\" must not lie beyond its \"max\"");
        if (!nav)
        {
            JToken f = z["flag"] ?? throw json.Bad(z, "a height-map flag zone needs \"flag\": one of WATER, Battle, REFUGE");
            // Names are matched with their case, so "water" fails. TryParse also accepts other
            // members and numbers written as text, so the pattern is needed to limit the result to
            // the three flags.
            if (f.Type != JTokenType.String || !Enum.TryParse((string)f!, false, out MapDataFlag flag) || flag is not (MapDataFlag.WATER or MapDataFlag.Battle or MapDataFlag.REFUGE))
            {
                throw json.Bad(f, $"'{f}' is not one of WATER, Battle, REFUGE");
            }
            return new Zone(min[0], min[1], max[0], max[1], (ushort)flag, 0);
        }
        // The fallback of 1 is never reached here, since missing flags throw first; for a link the
        // same fallback does apply.
        ushort flags = NavFlags(json, z["flags"] ?? throw json.Bad(z, "a navigation area needs \"flags\""), 1);
        double area = json.Number(z, "area", 0, "\"area\"");
        // The range and whole-number checks make the later cast to byte exact; 2.5 or 256 is
        // refused rather than cut down.
        if (area is < 0 or > 255 || area != Math.Floor(area)) throw json.Bad(z["area"], "\"area\" is a whole number 0 to 255");
        return new Zone(min[0], min[1], max[0], max[1], flags, (byte)area);
    }

    private static Link ReadLink(BakeJson json, JToken t)
    {
        JObject l = json.Object(t, "a link");
        json.OnlyKeys(l, "link", "start", "end", "radius", "bidirectional", "flags", "id", "comment");
        // A double holds each whole number up to 4294967295 exactly, so reading the id as a double
        // and casting it to uint loses nothing.
        double id = json.Number(l, "id", 0, "\"id\"");
        if (id < 0 || id > uint.MaxValue || id != Math.Floor(id)) throw json.Bad(l["id"], "a link's \"id\" is a whole number 0 to 4294967295");
        return new Link(
            json.Vector(l["start"] ?? throw json.Bad(l, "a link needs \"start\""), "a link's \"start\""),
            json.Vector(l["end"] ?? throw json.Bad(l, "a link needs \"end\""), "a link's \"end\""),
            (float)json.Positive(l, "radius", 0.5, "a link's \"radius\""),
            json.Bool(l, "bidirectional", true, "a link's \"bidirectional\""),
            NavFlags(json, l["flags"], 1),
            (uint)id);
    }

    /// <summary>A flag value: a number 1 to 65535 or a name of <see cref="NAV_FLAG_TYPE"/>; it must carry a walkable kind (a low bit).</summary>
    private static ushort NavFlags(BakeJson json, JToken? t, ushort fallback)
    {
        // Only an absent key gives the fallback, which is returned without the check on the low
        // byte.
        if (t is null) return fallback;
        ushort v;
        // IsDefined is needed because TryParse also accepts numeric text and comma-joined names
        // whose value the enum may not define.
        if (t.Type == JTokenType.String && Enum.TryParse((string)t!, false, out NAV_FLAG_TYPE named) && Enum.IsDefined(named)) v = (ushort)named;
        else if (t.Type == JTokenType.Integer && (long)t is >= 1 and <= 0xFFFF) v = (ushort)(long)t;
        else throw json.Bad(t, $"'{t}' is not a flag value: a number 1 to 65535 or one of {string.Join(", ", Enum.GetNames<NAV_FLAG_TYPE>())}");
        // The number 256 is 0x0100 and fails, as its low byte is empty; 257 is 0x0101 and passes.
        if ((v & 0x00FF) == 0) throw json.Bad(t, $"flags 0x{v:X4} carry no walkable kind (no bit of 0x00FF): no search could use them");
        return v;
    }
}
