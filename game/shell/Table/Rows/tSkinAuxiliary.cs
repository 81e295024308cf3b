namespace Game;

/// <summary>The extras of one look (same id as its tAppearence row): names, zoo path, effects, sounds and bonuses.</summary>
public sealed class tSkinAuxiliary
{
    public uint id;

    public uint nameLangId;

    public uint descLangId;

    /// <summary>The path tween the animal walks in its zoo pen.</summary>
    public uint tweenPathId;

    /// <summary>Effect attached to the animal's attack point once loaded; 0 = none.</summary>
    public uint SkinEffect;

    /// <summary>Effect ids: [0] passive attack; [1] wind-up, [2] dash and [3] brake of the skill attack.</summary>
    public uint[]? attackEffects;

    /// <summary>Sound ids in the same four places; 0 = silent.</summary>
    public uint[]? attackAudios;

    /// <summary>Running effect per mass band of the moving animal, lightest first.</summary>
    public uint[]? moveEffects;

    /// <summary>Looping run sound per mass band.</summary>
    public uint[]? moveAudios;

    /// <summary>Per zoo pen level, the (property key, amount) pairs added to the animal's properties.</summary>
    public int[][][]? skinMarkUp;

    /// <summary>Factor of the base move speed added while the animal is in water.</summary>
    public double waterMoveSpeedChangeRate;
}
