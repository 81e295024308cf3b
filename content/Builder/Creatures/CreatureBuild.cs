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

    /// <summary>The skin's lower-detail mesh, drawn where the animal is small on screen.</summary>
    public static string LodMeshAddress(AnimalRecipe r, string skin) => $"{r.Folder}/Meshes/{r.RootDir}_Skin_{skin}_LOD1.mesh";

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
            yield return LodMeshAddress(r, s.Id);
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

        // Skins that leave out or add extra parts have a body of their own; the others share one. The lower detail
        // comes from the same parts, coarser: the same skeleton, coat and thin and fat shapes.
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
            Mesh low = MeshAssembler.Assemble(name + "_LOD1", layout.Skeleton, body.LowBase, body.LowThin, body.LowFat, atlas, Flat);
            files[LodMeshAddress(r, skin.Id)] = MeshFile.Write(low);
            byte[] rgba = new CoatPainter(skin, layout).Paint(body.Base, atlas);
            files[TextureAddress(r, skin.Id)] = ImageEncoder.Png(rgba, atlas.Size, atlas.Size);
            files[MaterialAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Material(name, TextureAddress(r, skin.Id), skin.Gloss));
            files[SkinAddress(r, skin.Id)] = CompactJson.Bytes(TemplateWriter.Skin(layout.Skeleton, name, MeshAddress(r, skin.Id), LodMeshAddress(r, skin.Id), MaterialAddress(r, skin.Id), r.File));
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
            Base = Grids(rest, false);
            Thin = Grids(thin, false);
            Fat = Grids(fat, false);
            LowBase = Grids(rest, true);
            LowThin = Grids(thin, true);
            LowFat = Grids(fat, true);
        }

        public List<LoftGrid> Base { get; }
        public List<LoftGrid> Thin { get; }
        public List<LoftGrid> Fat { get; }
        public List<LoftGrid> LowBase { get; }
        public List<LoftGrid> LowThin { get; }
        public List<LoftGrid> LowFat { get; }

        private static List<LoftGrid> Grids(List<LoftPart> parts, bool coarse) => parts.Select(p => (coarse ? p.Coarser() : p).Build()).ToList();
    }
}
