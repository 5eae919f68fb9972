/*
 * Gives each test a content folder of its own under the system's temporary path, and helpers to
 * fill it, load it and play it. Tests write files by paths relative to that folder, then take a
 * loader or start a headless game directly from a scene. The static helpers build small PNG and
 * WAV files in memory, so no binary samples have to be stored. Disposing removes the whole
 * directory tree, including what a test put beside the content folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Hookline.Engine.Content;

namespace Hookline.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, written file by file, with a loader over the engine's and these tests' types.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Shared by all fixtures. The test assembly is included so that scenes can name component
    /// types declared in the tests.
    /// </summary>
    public static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, typeof(ContentFixture).Assembly);

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "hookline-content-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        // Every loader needs project settings, so a valid file is there from the start; a test may
        // overwrite it before asking for a loader.
        Write("project.json", """{ "tags": ["ball", "obstacle"], "layers": { "8": "Player" } }""");
    }

    public string Root { get; }

    public string Content { get; }

    public string Write(string path, string text)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public ContentLoader Loader()
    {
        // Read again on each call, so a loader sees the project file as it is now. Broken settings
        // fail the test here.
        var settings = ContentLoader.ReadProjectSettings(Content);
        Assert.True(settings.Ok, settings.Describe());
        return new ContentLoader(Content, Registry, settings.Value);
    }

    /// <summary>Loads one scene file and starts a headless game on it; fails the test on any content error.</summary>
    public Game Start(string scenePath, ContentLoader? loader = null)
    {
        // Pass a loader to go on using it after the start. The game takes its settings from the
        // same one, so tags and layers agree with the scene.
        loader ??= Loader();
        var scene = loader.LoadScene(scenePath);
        Assert.True(scene.Ok, scene.Describe());
        var game = Headless.Create(settings: loader.Settings);
        game.Scenes.SetBuildList([scene.Value!]);
        game.Start();
        return game;
    }

    public void Dispose()
    {
        try
        {
            // An IOException, such as from a file still in use, leaves the directory behind but
            // doesn't fail the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>An RGBA PNG; <paramref name="pixel"/> gives the bytes of (x, y) with y counted from the top row.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Rows follow one another from the top, four bytes a texel: in a 4-wide image (1,
                // 1) starts at (4 + 1) × 4 = 20.
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
            }
        }
        return Hookline.Engine.Rendering.PngEncoder.Encode(width, height, rgba);
    }

    /// <summary>A 16-bit PCM WAV of the given samples.</summary>
    public static byte[] Wav(short[] samples, int channels = 1, int rate = 22050)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }
        return WavBytes(1, channels, rate, 16, data);
    }

    public static byte[] WavBytes(ushort format, int channels, int rate, int bits, byte[] data)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the first 8 bytes: 44 bytes of header less 8 is 36, plus the
        // samples.
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second: 22050 × 1 × 16 / 8 = 44100 for the default mono sound.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return m.ToArray();
    }
}
