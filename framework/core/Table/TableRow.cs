namespace Tessara;

/// <summary>One row to write into a table file: its id and its fields by name, in the order they are written.</summary>
public sealed class TableRow
{
    public TableRow(uint id, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        Id = id;
        Fields = fields;
    }

    /// <summary>The row's key in the table.</summary>
    public uint Id { get; }

    /// <summary>The fields, each written with the value's own type (so engine value types take their JSON shapes); a field left out keeps the row class's default.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Fields { get; }

    /// <summary>The value of the named field, or false when the row does not give it.</summary>
    public bool TryGet(string field, out object? value)
    {
        foreach (KeyValuePair<string, object?> f in Fields)
        {
            if (f.Key == field)
            {
                value = f.Value;
                return true;
            }
        }
        value = null;
        return false;
    }
}
