namespace Dropwell.Tests.Support;

/// <summary>The repository the tests were built from, found upwards from their build output.</summary>
public static class Repo
{
    /// <summary>The folder holding Dropwell.slnx, or null when the tests run outside the repository.</summary>
    public static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dropwell.slnx"))) return d.FullName;
        return null;
    }

    public static string Root => FindRoot() ?? throw new DirectoryNotFoundException("the repository was not found above " + AppContext.BaseDirectory);
}
