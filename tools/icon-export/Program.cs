// The game's icon as files, drawn by the same code that puts it on the window:
//   dotnet run --project tools/icon-export -- <folder>
// writes dropwell-<size>.png for every size the game draws, dropwell.png (256 pixels) and
// dropwell.ico (every size, for the Windows executable).
using Dropwell.Desktop.Icon;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: icon-export <folder>");
    return 2;
}
string dir = args[0];
Directory.CreateDirectory(dir);
var all = DropIcon.RenderAll();
foreach (var (size, rgba) in all)
    File.WriteAllBytes(Path.Combine(dir, $"dropwell-{size}.png"), IconFiles.Png(size, size, rgba));
var largest = all[^1];
File.WriteAllBytes(Path.Combine(dir, "dropwell.png"), IconFiles.Png(largest.Size, largest.Size, largest.Rgba));
File.WriteAllBytes(Path.Combine(dir, "dropwell.ico"), IconFiles.Ico(all));
Console.WriteLine($"icon: {all.Count} sizes ({string.Join(", ", all.Select(a => a.Size))}) in {dir}");
return 0;
