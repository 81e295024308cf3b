/*
 * Computes the state hashes once, when the class is first initialised, by passing each field's own
 * name through one private helper, so callers compare and pass ints without building strings.
 */
using Engine;

namespace Game;

/// <summary>The animator's full-path hashes ("Base Layer." and the name) of every state the battle and the zoo animals play; <see cref="Empty"/> is 0.</summary>
public static class eEntityAnimation
{
    /// <summary>No animation.</summary>
    public const int Empty = 0;

    /// <summary>
    /// The field name is the lookup key: nameof turns Stand into "Base Layer.Stand", so renaming a
    /// field here changes its hash without a compile error. Being computed at run time, these
    /// values cannot serve as case labels, unlike Empty.
    /// </summary>
    public static readonly int Stand = Hash(nameof(Stand));
    public static readonly int Walk = Hash(nameof(Walk));
    public static readonly int RunMoreThanThin = Hash(nameof(RunMoreThanThin));
    public static readonly int RunThin = Hash(nameof(RunThin));
    public static readonly int RunFat = Hash(nameof(RunFat));
    public static readonly int RunMoreThanFat = Hash(nameof(RunMoreThanFat));
    public static readonly int AttackCharge = Hash(nameof(AttackCharge));
    public static readonly int Attacking = Hash(nameof(Attacking));
    public static readonly int AttackBrake = Hash(nameof(AttackBrake));
    public static readonly int PassiveAttack = Hash(nameof(PassiveAttack));
    public static readonly int Hited = Hash(nameof(Hited));
    public static readonly int Roll = Hash(nameof(Roll));
    public static readonly int Turnover = Hash(nameof(Turnover));
    public static readonly int FlipUp = Hash(nameof(FlipUp));
    public static readonly int Default = Hash(nameof(Default));
    public static readonly int Move = Hash(nameof(Move));
    public static readonly int Perform = Hash(nameof(Perform));

    /// <summary>
    /// Hashes whatever name it is given and does not check that an animator has such a state.
    /// </summary>
    private static int Hash(string state) => Animator.StringToHash("Base Layer." + state);
}
