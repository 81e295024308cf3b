namespace Tessara;

/// <summary>
/// One element of a list being re-sorted: a fresh id, the element's position in its source list, and the element.
/// Made by <see cref="SystemExtensions.Convert2CustomSortStructs{T}(IList{T})"/>.
/// </summary>
public struct CustomSortStruct
{
    /// <summary>An id different for every record made in a run.</summary>
    public ulong uuid;

    /// <summary>The element's position in the source list.</summary>
    public uint index;

    /// <summary>The element itself.</summary>
    public object? source;

    public CustomSortStruct(ulong uuid, uint index, object? source)
    {
        this.uuid = uuid;
        this.index = index;
        this.source = source;
    }
}
