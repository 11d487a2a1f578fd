namespace Dropwell.Engine.Prefs;

/// <summary>The per-user folder the desktop host keeps its files in.</summary>
public static class DataDirectory
{
    /// <summary>
    /// <paramref name="overrideDir"/> when given (the host's --data-dir); otherwise
    /// Linux: $XDG_DATA_HOME/dropwell, else ~/.local/share/dropwell; Windows: %APPDATA%\Dropwell;
    /// macOS: ~/Library/Application Support/Dropwell.
    /// </summary>
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Dropwell");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Dropwell");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "dropwell");
        return Path.Combine(home, ".local", "share", "dropwell");
    }
}
