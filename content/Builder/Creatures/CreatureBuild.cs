using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// Everything an animal ships, made from its recipe and the shared motions and controllers, as catalogue addresses
/// and bytes; nothing here touches the file system, so tests build animals in memory.
/// </summary>
/// <remarks>
/// Under "Appearence/{resType}/{rootDir}/": Prefabs/{rootDir}_Skeleton.prefab, and per skin
/// Prefabs/{rootDir}_Skin_{id}.prefab, Meshes/…_Skin_{id}.mesh, Materials/…_Skin_{id}.mat and
/// Textures/…_Skin_{id}.png; Animations/{rootDir}_{clip}.anim per clip; Animators/{rootDir}_{variant}.controller
/// per controller variant.
/// </remarks>
public static class CreatureBuild
{
    public static string SkeletonAddress(AnimalRecipe r) => $"{r.Folder}/Prefabs/{r.RootDir}_Skeleton.prefab";

    public static string SkinAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Prefabs/{r.RootDir}_Skin_{skin}.prefab";

    public static string MeshAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Meshes/{r.RootDir}_Skin_{skin}.mesh";

    /// <summary>How many lower-detail meshes a skin has, each coarser than the one before.</summary>
    public const int LodLevels = 3;

    /// <summary>The skin's lower-detail mesh <paramref name="level"/> (1 to <see cref="LodLevels"/>), drawn where the animal is small on screen.</summary>
    public static string LodMeshAddress(AnimalRecipe r, string skin, int level) => $"{r.Folder}/Meshes/{r.RootDir}_Skin_{skin}_LOD{level}.mesh";

    private static string[] LodMeshAddresses(AnimalRecipe r, string skin) =>
        Enumerable.Range(1, LodLevels).Select(level => LodMeshAddress(r, skin, level)).ToArray();

    public static string MaterialAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Materials/{r.RootDir}_Skin_{skin}.mat";

    public static string TextureAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Textures/{r.RootDir}_Skin_{skin}.png";

    public static string ClipAddress(AnimalRecipe r, string clip) => $"{r.Folder}/Animations/{r.RootDir}_{clip}.anim";

    public static string ControllerAddress(AnimalRecipe r, string variant) => $"{r.Folder}/Animators/{r.RootDir}_{variant}.controller";

    /// <summary>The addresses <see cref="Make"/> writes, without making anything.</summary>
    public static IEnumerable<string> Outputs(AnimalRecipe r, MotionLibrary motions, ControllerLibrary controllers)
    {
        yield return SkeletonAddress(r);
        foreach (SkinRecipe s in r.Skins)
        {
            yield return SkinAddress(r, s.Id);
            yield return MeshAddress(r, s.Id);
            foreach (string lod in LodMeshAddresses(r, s.Id)) yield return lod;
            yield return MaterialAddress(r, s.Id);
            yield return TextureAddress(r, s.Id);
        }
        foreach (ClipPlan c in motions.Clips) yield return ClipAddress(r, c.Name);
        foreach (ControllerVariant v in controllers.Variants) yield return ControllerAddress(r, v.Variant);
    }

    /// <summary>Builds every output.</summary>
    /// <exception cref="RecipeException">A motion or controller does not fit the animal (a bone it lacks, a clip the motions lack).</exception>
    public static Dictionary<string, byte[]> Make(AnimalRecipe r, MotionLibrary motions, ControllerLibrary controllers)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var layout = new BodyLayout(r.Body);
        files[SkeletonAddress(r)] = CompactJson.Bytes(TemplateWriter.Skeleton(layout, $"{r.RootDir}_Skeleton", r.File, r.Attacks));

        // Skins that leave out or add extra parts have a body of their own; the others share one. The lower details
        // come from the same parts, coarser each time: the same skeleton, coat and thin and fat shapes.
        var bodies = new Dictionary<string, Body>(StringComparer.Ordinal);
        foreach (SkinRecipe skin in r.Skins)
        {
            ExtraPart[] extras = r.Extras.Where(x => !skin.Without.Contains(x.Name)).Concat(skin.Extras).ToArray();
            string key = string.Join("|", extras.Select(x => x.Name));
            if (!bodies.TryGetValue(key, out Body? body))
            {
                body = new Body(layout, r, extras);
                bodies[key] = body;
            }
            var atlas = CoatAtlas.Layout(body.Base, skin.TextureSize);
            string name = $"{r.RootDir}_Skin_{skin.Id}";
            Rgba Flat(LoftPart part) => skin.Colour(part.Colour!);
            Mesh mesh = MeshAssembler.Assemble(name, layout.Skeleton, body.Base, body.Thin, body.Fat, atlas, Flat);
            files[MeshAddress(r, skin.Id)] = MeshFile.Write(mesh);
            for (int level = 1; level <= LodLevels; level++)
            {
                (List<LoftGrid> g, List<LoftGrid> t, List<LoftGrid> f) = body.Lods[level - 1];
                Mesh low = MeshAssembler.Assemble($"{name}_LOD{level}", layout.Skeleton, g, t, f, atlas, Flat);
                files[LodMeshAddress(r, skin.Id, level)] = MeshFile.Write(low);
            }
            byte[] rgba = new CoatPainter(skin, layout).Paint(body.Base, atlas);
            files[TextureAddress(r, skin.Id)] = ImageEncoder.Png(rgba, atlas.Size, atlas.Size);
            files[MaterialAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Material(name, TextureAddress(r, skin.Id), skin.Gloss));
            files[SkinAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Skin(layout.Skeleton, name, MeshAddress(r, skin.Id), LodMeshAddresses(r, skin.Id), MaterialAddress(r, skin.Id), r.File));
        }

        var clips = new Dictionary<string, (string, float, bool)>(StringComparer.Ordinal);
        foreach (ClipPlan plan in motions.Clips)
        {
            var clip = new ClipEvaluator(plan, layout, r.Motion, motions.File);
            JObject anim = ClipWriter.Write(clip, layout.Skeleton, $"{r.RootDir}_{plan.Name}", motions.SamplesPerSecond);
            files[ClipAddress(r, plan.Name)] = CompactJson.Bytes(anim);
            clips[plan.Name] = (ClipAddress(r, plan.Name), (float)anim["length"]!, clip.Loop);
        }
        foreach (ControllerVariant v in controllers.Variants)
        {
            files[ControllerAddress(r, v.Variant)] = CompactJson.Bytes(controllers.Write(v, $"{r.RootDir}_{v.Variant}", clips));
        }
        return files;
    }

    /// <summary>One body's parts built at rest, thin and fat, in full and lower detail.</summary>
    private sealed class Body
    {
        public Body(BodyLayout layout, AnimalRecipe r, IReadOnlyList<ExtraPart> extras)
        {
            List<LoftPart> rest = BodyParts.Build(layout, BodyShape.None, extras), thin = BodyParts.Build(layout, r.Thin, extras), fat = BodyParts.Build(layout, r.Fat, extras);
            Base = Grids(rest, 0);
            Thin = Grids(thin, 0);
            Fat = Grids(fat, 0);
            for (int level = 1; level <= LodLevels; level++) Lods.Add((Grids(rest, level), Grids(thin, level), Grids(fat, level)));
        }

        public List<LoftGrid> Base { get; }
        public List<LoftGrid> Thin { get; }
        public List<LoftGrid> Fat { get; }
        /// <summary>Per lower level (1 first), the parts at rest, thin and fat, coarser once per level.</summary>
        public List<(List<LoftGrid> Base, List<LoftGrid> Thin, List<LoftGrid> Fat)> Lods { get; } = new();

        /// <summary>Each level halves the columns and rings, down to their floor by the second; the third also drops every other station.</summary>
        private static List<LoftGrid> Grids(List<LoftPart> parts, int level) => parts.Select(p =>
        {
            for (int i = 0; i < Math.Min(level, 2); i++) p = p.Coarser();
            if (level >= 3) p = p.Thinner();
            return p.Build();
        }).ToList();
    }
}
