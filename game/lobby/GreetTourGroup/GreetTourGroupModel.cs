namespace Game;

/// <summary>The tour groups' cool-downs and the visitors on their way.</summary>
public sealed class GreetTourGroupModel : Model
{
}
