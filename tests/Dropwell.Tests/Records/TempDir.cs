namespace Dropwell.Tests.Records;

/// <summary>A fresh folder under the system's temp folder, removed when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; }

    /// <summary>A fresh folder under <paramref name="parent"/>, or under the system's temp folder.</summary>
    public TempDir(string? parent = null)
    {
        Path = System.IO.Path.Combine(parent ?? System.IO.Path.GetTempPath(), "dropwell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Ordinal sorting gives the same order under any culture, which tests comparing the exact list
    /// need.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
