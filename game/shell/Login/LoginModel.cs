namespace Game;

/// <summary>The login's model; it holds nothing.</summary>
public sealed class LoginModel : Model
{
}
