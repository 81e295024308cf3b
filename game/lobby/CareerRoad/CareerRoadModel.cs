namespace Game;

/// <summary>The career road's view state.</summary>
public sealed class CareerRoadModel : Model
{
}
