namespace Engine;

/// <summary>
/// Marks a field of a tree task that tree files may set by the field's name. The value the task's constructor
/// gives is the default; a tree that resets its values on restart puts every marked field back to the value its file
/// gave (or the default).
/// </summary>
/// <remarks>
/// Allowed field types: bool, the integer types, float, double, string and enumerations. Anything else, and
/// read-only fields, are refused when the task is registered.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class TaskParameterAttribute : Attribute
{
}
