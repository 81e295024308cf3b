namespace Tessara;

/// <summary>Marks code with the menu path under which tools list it.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false, Inherited = false)]
public sealed class MenuItemPathAttributes : Attribute
{
    public MenuItemPathAttributes(string path)
    {
        Path = path;
    }

    /// <summary>The menu path, parts separated by "/".</summary>
    public string Path { get; }
}
