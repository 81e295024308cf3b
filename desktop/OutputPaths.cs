namespace Desktop;

/// <summary>
/// Checks the folders and files the program is asked to write before it writes them, so that a bad one costs one
/// line naming the path and the reason instead of a stack trace halfway through a run.
/// </summary>
public static class OutputPaths
{
    /// <summary>Makes the folder (with its parents) and checks that a file can be written in it; false with the reason.</summary>
    public static bool TryPrepareFolder(string folder, out string problem)
    {
        problem = "";
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
            return false;
        }
        if (File.Exists(full))
        {
            problem = "it is a file, not a folder";
            return false;
        }
        for (string? up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                problem = $"'{up}' on its way is a file, not a folder";
                return false;
            }
            if (Directory.Exists(up)) break;
        }
        try
        {
            Directory.CreateDirectory(full);
            // A file made and removed at once: the folder may exist and still refuse writes.
            string probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            return false;
        }
    }

    /// <summary>Checks that a file can be written where asked: not a folder, in a folder that can be made and written; false with the reason.</summary>
    public static bool TryPrepareFile(string file, out string problem)
    {
        problem = "";
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
            return false;
        }
        if (Directory.Exists(full))
        {
            problem = "it is a folder";
            return false;
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder is null) return true;
        if (!TryPrepareFolder(folder, out string folderProblem))
        {
            problem = $"its folder '{folder}' cannot be written: {folderProblem}";
            return false;
        }
        return true;
    }
}
