namespace Game;

/// <summary>The zoo home screen's state: the animal and look selected.</summary>
public sealed class HomeModel : Model
{
}
