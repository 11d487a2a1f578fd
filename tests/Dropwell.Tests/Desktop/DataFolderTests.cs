/*
 * Checks how Resolve picks the data folder from an override, a platform, an environment lookup and
 * a home path. The lookup and home path are arguments, so the cases don't depend on the real
 * environment.
 */
using Dropwell.Desktop;
using static Dropwell.Desktop.DataFolder;

namespace Dropwell.Tests.Desktop;

public class DataFolderTests
{
    [Theory]
    [InlineData(Platform.Linux, "/xdg", "/xdg/dropwell")]
    [InlineData(Platform.Linux, null, "/home/u/.local/share/dropwell")]
    [InlineData(Platform.Linux, "relative/dir", "/home/u/.local/share/dropwell")] // a relative XDG_DATA_HOME is ignored
    [InlineData(Platform.MacOS, "/xdg", "/home/u/Library/Application Support/Dropwell")]
    public void The_folder_follows_the_platform_rules(Platform platform, string? xdg, string expected)
    {
        // Other names give null, so the macOS row shows that XDG_DATA_HOME has no say there.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, Resolve(null, platform, Env, "/home/u"));
    }

    [Fact]
    public void Windows_uses_the_roaming_app_data_folder()
    {
        string? Env(string name) => name == "APPDATA" ? "/appdata" : null;
        Assert.Equal(Path.Combine("/appdata", "Dropwell"), Resolve(null, Platform.Windows, Env, "/home/u"));
    }

    [Fact]
    public void The_data_dir_option_wins_and_is_made_absolute()
    {
        // The lookup answers /xdg to any name, so a result there would mean the option had lost.
        var got = Resolve("some/dir", Platform.Linux, _ => "/xdg", "/home/u");
        Assert.Equal(Path.GetFullPath("some/dir"), got);
    }
}
