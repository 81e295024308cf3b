using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>
/// The templates the world-object tests assemble from: a small skeleton with a smooth point and a body and an attack
/// trigger, skins bound to it by path, a state machine, materials and the attach-point table.
/// </summary>
internal static class WorldObjectFixtures
{
    public const string Skeleton = "Appearence/Test/Prefabs/Test_Skeleton.prefab";
    public const string BareSkeleton = "Appearence/Test/Prefabs/Bare_Skeleton.prefab";
    public const string Skin = "Appearence/Test/Prefabs/Test_Skin_1.prefab";
    public const string Controller = "Appearence/Test/Animators/Test_Fight.controller";
    public const string Outline = "Appearence/Test/Materials/Outline.mat";
    public const string Shadow = "Appearence/Test/Materials/Shadow.mat";

    /// <summary>The skin's bones, in the renderer's order.</summary>
    public static readonly string[] BonePaths = { "Hips", "Hips/Spine", "Hips/Spine/Head" };

    /// <summary>A private catalogue that still knows the project's layers (the host reads them when it starts).</summary>
    public static TempAssetRoot NewAssetRoot()
    {
        string shipped = Path.Combine(Application.AssetRoot, ProjectSettingsFile.TagsAndLayersAddress);
        var root = new TempAssetRoot();
        root.Write(ProjectSettingsFile.TagsAndLayersAddress, File.ReadAllText(shipped));
        return root;
    }

    public static void WriteAll(TempAssetRoot root)
    {
        root.Write(Skeleton, """
            { "name": "Test_Skeleton", "children": [
                { "name": "Hips", "transform": { "position": [0, 0.5, 0] }, "children": [
                    { "name": "Spine", "transform": { "position": [0, 0.4, 0] }, "children": [
                        { "name": "Head", "transform": { "position": [0, 0.3, 0.3] } } ] } ] },
                { "name": "ChestStable", "transform": { "position": [0, 1, 0] }, "components": [ { "class": "SmoothPoint" } ] },
                { "name": "Body", "transform": { "position": [0, 0.5, 0] }, "components": [
                    { "class": "BoxCollider", "size": [1, 1, 1.6] }, { "class": "WorldEventAdaptor", "logicId": 0 } ] },
                { "name": "Attack", "transform": { "position": [0, 0.5, 1.1] }, "components": [
                    { "class": "BoxCollider", "size": [0.6, 0.6, 0.6] }, { "class": "WorldEventAdaptor", "logicId": 1 } ] } ] }
            """);
        root.Write(BareSkeleton, """
            { "name": "Bare_Skeleton", "children": [
                { "name": "Hips", "children": [ { "name": "Spine" } ] },
                { "name": "Body", "components": [ { "class": "SphereCollider", "radius": 0.5 }, { "class": "WorldEventAdaptor" } ] } ] }
            """);
        WriteSkin(root, Skin, BonePaths);
        root.Write(Controller, """
            { "layers": [
                { "name": "Base Layer", "defaultState": "Stand", "states": [
                    { "name": "Stand", "length": 1, "loop": true,
                      "behaviours": [ { "class": "AnimatorStateBehaviour", "stateName": "Stand", "fullName": "Base Layer.Stand", "stateLengh": 1.0, "isLoop": true } ] },
                    { "name": "Move", "length": 0.8, "loop": true,
                      "behaviours": [ { "class": "AnimatorStateBehaviour", "stateName": "Move", "fullName": "Base Layer.Move", "stateLengh": 0.8, "isLoop": true } ] },
                    { "name": "Attack", "length": 0.5,
                      "behaviours": [ { "class": "OtherStateBehaviour" }, { "class": "AnimatorStateBehaviour", "stateLengh": 0.5 } ] },
                    { "name": "Plain", "length": 2 } ] },
                { "name": "Upper", "weight": 1, "states": [ { "name": "Wave", "length": 1 } ] } ] }
            """);
        WriteAttachMeta(root, new Dictionary<string, Dictionary<int, string>>
        {
            [Skeleton] = new() { [10] = "Hips/Spine/Head", [20] = "Hips", [30] = "Attack" },
        });
        root.Write(Outline, """{ "shader": "R/Outline", "color": [0, 0, 0, 1] }""");
        root.Write(Shadow, """{ "shader": "R/Shadow" }""");
    }

    /// <summary>A skin whose renderer is bound to the skeleton by the given bone paths (the first is also the root bone).</summary>
    public static void WriteSkin(TempAssetRoot root, string address, string[] bones, string? rootBone = null)
    {
        string document = Newtonsoft.Json.JsonConvert.SerializeObject(new { rootBone = rootBone ?? bones[0], bones });
        root.Write(address, $$"""
            { "name": "{{Path.GetFileNameWithoutExtension(address)}}", "components": [ { "class": "SerializeBehaviour", "json": {{Newtonsoft.Json.JsonConvert.ToString(document)}} } ],
              "children": [ { "name": "Mesh", "components": [ { "class": "SkinnedMeshRenderer" }, { "class": "BoxSkinMesh", "size": [1, 1.6, 2] } ] } ] }
            """);
    }

    /// <summary>Writes the attach-point table with the runtime's writer: skeleton address → point id → path.</summary>
    public static void WriteAttachMeta(TempAssetRoot root, Dictionary<string, Dictionary<int, string>> points)
    {
        var table = points.ToDictionary(kv => kv.Key, kv => new AppearenceMeta.AttachMetaData { Id2Skeletons = kv.Value });
        WriteBytes(root, AppearenceMeta.AttachMetaPath, BsonCodec.Write(table, table.GetType()));
    }

    public static void WriteBytes(TempAssetRoot root, string address, byte[] bytes)
    {
        string path = Path.Combine(root.Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>Gives the skinned renderer of its object a box mesh of <see cref="size"/>, standing on the object's origin, when it wakes.</summary>
public sealed class BoxSkinMesh : Behaviour
{
    public Vector3 size { get; set; } = Vector3.one;

    protected override void Awake()
    {
        SkinnedMeshRenderer? r = GetComponent<SkinnedMeshRenderer>();
        if (r is null) return;
        Vector3 h = size * 0.5f;
        var mesh = new Mesh("box");
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? 0f : size.y, (i & 4) == 0 ? -h.z : h.z);
        mesh.vertices = v;
        mesh.triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        r.sharedMesh = mesh;
    }
}

/// <summary>A state behaviour that is not the world objects' own, to stand first on a state.</summary>
public sealed class OtherStateBehaviour : StateMachineBehaviour
{
}
