using Hookline.AssetGen;

// Writes the game's generated assets: the sound effects as 16-bit mono WAV files, the UI sprites,
// the levels' pixel-art pictures and the program's icon as PNG files, and the sliceable models as OBJ files. Everything is drawn or synthesised from fixed recipes (noise from a fixed seed), so
// running the tool again reproduces the committed files byte for byte.
//
//   dotnet run --project tools/Hookline.AssetGen -- [content folder]   (default: content)

var content = args.Length > 0 ? args[0] : "content";

var sounds = Path.Combine(content, "sounds");
Directory.CreateDirectory(sounds);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(sounds, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples, Synth.SampleRate));
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.SampleRate:0.000} s");
}

var textures = Path.Combine(content, "textures");
Directory.CreateDirectory(textures);
foreach (var (name, image) in Sprites.All().Concat(Icons.All()))
{
    var path = Path.Combine(textures, name + ".png");
    File.WriteAllBytes(path, Png.Encode(image));
    Console.WriteLine($"{path}: {image.Width}x{image.Height}");
}

var pixels = Path.Combine(textures, "pixels");
Directory.CreateDirectory(pixels);
foreach (var (name, image) in Pictures.All())
{
    var path = Path.Combine(pixels, name + ".png");
    File.WriteAllBytes(path, Png.Encode(image));
    Console.WriteLine($"{path}: {image.Width}x{image.Height}");
}

// The program's own icon goes beside its code, not into the content: the window and the Windows executable show it.
var desktopAssets = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "src", "Hookline.Desktop", "Assets");
if (Directory.Exists(desktopAssets))
{
    File.WriteAllBytes(Path.Combine(desktopAssets, "Icon.png"), Png.Encode(AppIcon.Draw(256)));
    File.WriteAllBytes(Path.Combine(desktopAssets, "Icon.ico"), AppIcon.Ico());
    Console.WriteLine($"{Path.Combine(desktopAssets, "Icon.png")}: 256x256, Icon.ico: {string.Join(", ", AppIcon.IcoSizes)}");
    // The Linux archive's desktop icons, one drawn for each size of the hicolor theme.
    var desktopIcons = Path.Combine(desktopAssets, "icons");
    Directory.CreateDirectory(desktopIcons);
    foreach (var size in AppIcon.DesktopSizes)
    {
        File.WriteAllBytes(Path.Combine(desktopIcons, $"hookline-{size}.png"), Png.Encode(AppIcon.Draw(size)));
    }
    Console.WriteLine($"{desktopIcons}: hookline-N.png for N = {string.Join(", ", AppIcon.DesktopSizes)}");
}

var meshes = Path.Combine(content, "meshes");
Directory.CreateDirectory(meshes);
foreach (var (name, obj) in Models.All())
{
    var path = Path.Combine(meshes, name + ".obj");
    File.WriteAllText(path, obj);
    Console.WriteLine($"{path}: {obj[(obj.IndexOf(':') + 2)..obj.IndexOf(',')]}");
}
