namespace Engine;

/// <summary>A 2D body. The game builds none; it exists so that the adaptors' lookups have a type to return.</summary>
public sealed class Rigidbody2D : Component
{
}
