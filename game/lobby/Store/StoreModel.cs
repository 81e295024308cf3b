namespace Game;

/// <summary>The shop's purchases.</summary>
public sealed class StoreModel : Model
{
}
