namespace Tessara;

/// <summary>The singleton whose object is the default parent of every world object and the default root of the area queries.</summary>
public sealed class AppearenceRoot : SingletonBehaviour<AppearenceRoot>
{
}
