using Engine;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder.Creatures;

/// <summary>
/// Writes an animal's object templates and material: the skeleton (bones, the camera's smooth point, the foot anchor
/// and the two trigger boxes) and a skin (the skinned renderer with its mesh and material, and the bone document
/// that tells the render controller how to bind it to the skeleton).
/// </summary>
public static class TemplateWriter
{
    /// <summary>The skeleton's direct child that the camera follows.</summary>
    public const string SmoothPointName = "ChestStable";

    /// <summary>The skeleton's child at the feet where effects and the foot halo attach.</summary>
    public const string AttackRootName = "VirtualAttackRoot";

    public const string BodyColliderName = "BodyCollider";

    /// <summary>Where the body trigger starts: a little under the feet.</summary>
    public const float BodyBottom = -0.06f;
    public const string AttackColliderName = "AttackCollider";

    /// <summary>How far the attack trigger reaches beyond the snout: more than the longest step a dash takes in a frame.</summary>
    public const float AttackReach = 0.35f;

    /// <param name="attacks">Whether the animal rams: only then does it get the attack trigger.</param>
    public static JObject Skeleton(BodyLayout l, string name, string source, bool attacks)
    {
        Skeleton s = l.Skeleton;
        var children = new JArray { Bone(s, 0) };
        children.Add(new JObject
        {
            ["name"] = SmoothPointName,
            ["comment"] = "The camera's follow point: it trails the skeleton's root with damped height, so it rests where the root is.",
            ["components"] = new JArray(new JObject { ["class"] = "SmoothPoint" }),
        });
        children.Add(new JObject { ["name"] = AttackRootName, ["comment"] = "Between the feet, on the ground: effects and the foot halo attach here." });

        CreatureBody b = l.Body;
        // The body reaches from just under the feet to the back: an animal walks on a water surface, and its body
        // must dip into the water volume below it to wade; it also meets what touches its legs.
        float bottom = BodyBottom, top = l.BackTop;
        float width = MathF.Max(l.RumpWidth, l.ChestWidth) * 1.05f;
        children.Add(Collider(BodyColliderName, 0, "The body: the trigger other animals' attacks and the items touch.",
            new Vector3(0f, (bottom + top) * 0.5f, (l.BackZ + l.FrontZ) * 0.5f), new Vector3(width, top - bottom, l.FrontZ - l.BackZ)));
        float snout = MathF.Max(l.SnoutTip.z, l.HeadCentre.z + b.Head.Length * 0.5f);
        if (!attacks) return Template(name, source, children, Shadow(l, snout));
        float back = l.FrontZ - 0.1f * l.ChestDepth;
        float headTop = l.HeadCentre.y + b.Head.Height * 0.5f, headBottom = MathF.Max(0.02f, MathF.Min(l.ChestY - l.ChestDepth * 0.3f, l.HeadCentre.y - b.Head.Height * 0.5f));
        // It reaches a dash step beyond the snout: movement stops an animal as soon as its next step would meet another
        // model, so the body in its way lies up to a step ahead of its snout, and the butt must still land there.
        float front = snout + AttackReach;
        children.Add(Collider(AttackColliderName, 1, "The front, from the chest to a step beyond the snout: the trigger that hits.",
            new Vector3(0f, (headTop + headBottom) * 0.5f, (back + front) * 0.5f), new Vector3(MathF.Max(b.Head.Width, l.ChestWidth) * 1.05f, headTop - headBottom, front - back)));
        return Template(name, source, children, Shadow(l, snout));
    }

    private static JObject Template(string name, string source, JArray children, JObject shadow) => new()
    {
        ["name"] = name,
        ["comment"] = $"Made by the content build from {source}; edit the recipe, not this file.",
        ["components"] = new JArray(shadow),
        ["children"] = children,
    };

    /// <summary>The soft ground shadow the scenery has, under the middle of the body and a little longer than it.</summary>
    private static JObject Shadow(BodyLayout l, float snout) => new()
    {
        ["class"] = "BlobShadow",
        ["radius"] = MathF.Round(0.5f * (snout - l.BackZ) * 1.25f, 3),
        ["opacity"] = 0.35,
        ["offset"] = Vec(new Vector3(0f, 0.03f, (snout + l.BackZ) * 0.5f)),
    };

    private static JObject Bone(Skeleton s, int bone)
    {
        var node = new JObject { ["name"] = s.Bones[bone].Name };
        Vector3 p = s.LocalPosition(bone);
        if (p.sqrMagnitude > 0f) node["transform"] = new JObject { ["position"] = Vec(p) };
        var kids = new JArray();
        foreach (int c in s.ChildrenOf(bone)) kids.Add(Bone(s, c));
        if (kids.Count > 0) node["children"] = kids;
        return node;
    }

    private static JObject Collider(string name, int logicId, string comment, Vector3 position, Vector3 size) => new()
    {
        ["name"] = name,
        ["comment"] = comment,
        ["transform"] = new JObject { ["position"] = Vec(position) },
        ["components"] = new JArray(
            new JObject { ["class"] = "BoxCollider", ["size"] = Vec(size) },
            new JObject { ["class"] = "WorldEventAdaptor", ["logicId"] = logicId }),
    };

    /// <summary>The skin's bone document: the root bone's path and every bone's path below the skeleton, in the mesh's bone order.</summary>
    public static JObject SkinDocument(Skeleton s) => new()
    {
        ["rootBone"] = s.PathOf(0),
        ["bones"] = new JArray(Enumerable.Range(0, s.Bones.Count).Select(s.PathOf)),
    };

    public static JObject Skin(Skeleton s, string name, string mesh, IReadOnlyList<string> lodMeshes, string material, string source) => new()
    {
        ["name"] = name,
        ["comment"] = $"Made by the content build from {source}; the document holds {{\"rootBone\", \"bones\"}} as BSON.",
        ["components"] = new JArray(
            new JObject { ["class"] = "SkinnedMeshRenderer", ["sharedMesh"] = mesh, ["lodMeshes"] = new JArray(lodMeshes), ["sharedMaterial"] = material, ["updateWhenOffscreen"] = true },
            new JObject { ["class"] = "SerializeBehaviour", ["contents"] = Convert.ToBase64String(BsonCodec.Write(SkinDocument(s), typeof(JObject))) }),
    };

    public static JObject Material(string name, string texture, float gloss) => new()
    {
        ["name"] = name,
        ["shader"] = "R/Character",
        ["color"] = "#FFFFFF",
        ["properties"] = new JObject { ["_AlbedoColor"] = new JArray(1, 1, 1, 1), ["_Glossiness"] = Math.Round(gloss, 3), ["_MainTex"] = texture },
    };

    private static JArray Vec(Vector3 v) => new(R(v.x), R(v.y), R(v.z));

    private static double R(float v)
    {
        double r = Math.Round(v, 5);
        return r == 0 ? 0 : r;
    }
}
