namespace Engine;

/// <summary>Bytes that are not a navigation mesh this build can read: the message names what is wrong and where.</summary>
public sealed class NavMeshFormatException : FormatException
{
    /// <summary>A failure described by <paramref name="message"/>.</summary>
    public NavMeshFormatException(string message) : base(message) { }
}
