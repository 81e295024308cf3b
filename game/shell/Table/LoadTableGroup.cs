namespace Game;

/// <summary>A group of tables loaded together, in the order they were added, from one folder.</summary>
public sealed class LoadTableGroup
{
    private readonly List<Table> tableList = new();
    private readonly string path;

    public LoadTableGroup(string path) { this.path = path; }

    public void AddTable(Table table) => tableList.Add(table);

    public string GetPath() => path;

    public int GetTableCount() => tableList.Count;

    public List<Table> GetTableList() => tableList;
}
