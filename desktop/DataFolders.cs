using Game;

namespace Desktop;

/// <summary>Where the program keeps the user's data when no --data-dir is given.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/zoo-dash, else ~/.local/share/zoo-dash on Linux; the local application data folder elsewhere.</summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GameInfo.DataFolderName);
            string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", GameInfo.DataFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), GameInfo.DataFolderName);
    }
}
