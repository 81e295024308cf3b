namespace ContentBuilder;

/// <summary>The list of shipped files the projects that ship content copy from: one path a line, relative to the build's output folder, "/" separated.</summary>
public static class ShippedFiles
{
    public const string ListName = "shipped-files.txt";

    public static void Write(string path, string outputRoot, IEnumerable<string> outputs)
    {
        IEnumerable<string> lines = outputs.Select(o => Path.GetRelativePath(outputRoot, o).Replace('\\', '/')).Order(StringComparer.Ordinal);
        string temp = path + ".partial";
        File.WriteAllLines(temp, lines);
        File.Move(temp, path, overwrite: true);
    }
}
