namespace Tessara;

/// <summary>A height-map file that cannot be read: too short, too long, or with a field no map can have. The message names what was wrong.</summary>
public sealed class HeightMapFormatException : FormatException
{
    public HeightMapFormatException(string message) : base(message) { }
}
