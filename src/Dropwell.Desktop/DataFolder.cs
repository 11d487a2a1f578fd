namespace Dropwell.Desktop;

/// <summary>
/// Where the game keeps its records and its log: the user's data folder of each desktop system,
/// or the folder given with --data-dir.
/// </summary>
public static class DataFolder
{
    public const string LogFileName = "dropwell.log";

    /// <summary>The folder for this machine (not created here).</summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public enum Platform { Linux, Windows, MacOS }

    public static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>
    /// Linux: $XDG_DATA_HOME/dropwell, else ~/.local/share/dropwell. Windows: %APPDATA%\Dropwell.
    /// macOS: ~/Library/Application Support/Dropwell. An override wins (made absolute).
    /// </summary>
    public static string Resolve(string? overrideDir, Platform platform, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        switch (platform)
        {
            case Platform.Windows:
                {
                    var appData = env("APPDATA");
                    if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                    return Path.Combine(appData, "Dropwell");
                }
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Dropwell");
            default:
                {
                    // The XDG rules ignore a relative XDG_DATA_HOME.
                    var xdg = env("XDG_DATA_HOME");
                    if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "dropwell");
                    return Path.Combine(home, ".local", "share", "dropwell");
                }
        }
    }
}
