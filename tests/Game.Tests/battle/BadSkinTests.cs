using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.battle;

/// <summary>A look whose skin lacks the thin and fat shapes: named, the animal still only grows in size, and it frees cleanly.</summary>
public sealed class BadSkinTests : BattleTest
{
    private const string Skin = "Appearence/Animal/Leopard/Prefabs/Leopard_Skin_1.prefab";

    // Made before the host (field initialisers run before the base constructor), so the catalogue the loader indexes is the copy.
    private readonly ShippedCatalogueCopy _copy = WithShapelessSkin();

    private static ShippedCatalogueCopy WithShapelessSkin()
    {
        var copy = new ShippedCatalogueCopy();
        // The same skin's mesh with its blend shapes taken out.
        const string mesh = "Appearence/Animal/Leopard/Meshes/Leopard_Skin_1.mesh";
        Mesh m = MeshFile.Read(copy.Original(mesh), mesh);
        m.ClearBlendShapes();
        copy.Replace(mesh, MeshFile.Write(m));
        return copy;
    }

    [Fact]
    public void A_skin_without_its_thin_and_fat_shapes_is_named_and_the_animal_only_grows_in_size()
    {
        LockStepLogic.SetActivate(true);
        Entity player = CreatePlayer(1, Vector3.zero);
        Assert.Contains(Log.Errors, l => l.Contains(Skin, StringComparison.Ordinal) && l.Contains("tAppearence:1", StringComparison.Ordinal));
        Data(player).AddProperty(eEntityProperty.MASS, 90);
        Host.RunFrame();
        Assert.Equal(1.91f, Model(player).MoveTransform.localScale.x, 3);

        player.Free();
        GamePlayer.SelfEntity = null;
        Host.RunFrames(3);
        Assert.Empty(GamePlayer.Entities);
        Assert.DoesNotContain(Log.Errors, l => l.Contains("blend shape", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        base.Dispose();
        _copy.Dispose();
    }
}
