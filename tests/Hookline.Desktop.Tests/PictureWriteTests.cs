/*
 * Checks that `RaylibRenderer.WritePng` tells the truth about its result: null when the picture is
 * on disk, or a single line naming the path and the reason. Each test draws a small image in
 * memory, writes it below a temporary folder and frees it; the success case then decodes the file
 * again.
 */
using Hookline.Desktop.Rendering;
using Raylib_cs;

namespace Hookline.Desktop.Tests;

/// <summary>Screenshots, level pictures and the contact sheet are written through one checked writer.</summary>
public sealed class PictureWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hookline-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The rows are static and so cannot know the instance's folder; `{dir}` is replaced inside the
    /// test.
    /// </summary>
    public static TheoryData<string, string> Failing => new()
    {
        // where the picture goes, words of the one-line reason
        { "/dev/full", "No space left on device" }, // raylib's own export said it had written it
        { "{dir}/taken/shot.png", "could not be written" }, // under a file
        { "{dir}", "could not be written" }, // a folder
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_picture_that_cannot_be_written_is_reported_in_one_line_naming_it(string where, string words)
    {
        // Systems without this device have no such row to check.
        if (where == "/dev/full" && !File.Exists(where))
        {
            return;
        }
        // A plain file in the place of a parent folder makes the `taken/shot.png` row impossible
        // to write.
        File.WriteAllText(Path.Combine(_dir, "taken"), "a file");
        var path = where.Replace("{dir}", _dir, StringComparison.Ordinal);
        var image = Raylib.GenImageColor(8, 4, Color.Orange);
        try
        {
            var problem = RaylibRenderer.WritePng(image, path);
            Assert.NotNull(problem);
            Assert.StartsWith($"The picture '{path}' could not be written", problem, StringComparison.Ordinal);
            Assert.Contains(words, problem, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', problem);
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_written_picture_reads_back_with_its_size_and_colour()
    {
        // The `shots` folder does not exist yet, so the writer has to create it.
        var path = Path.Combine(_dir, "shots", "Level.png");
        var image = Raylib.GenImageColor(8, 4, Color.Orange);
        try
        {
            Assert.Null(RaylibRenderer.WritePng(image, path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var back = Hookline.Engine.Rendering.Texture.FromImageBytes(File.ReadAllBytes(path), path);
        // Width and height differ, so swapping them would be noticed.
        Assert.Equal((8, 4), (back.Width, back.Height));
        Assert.Equal(Hookline.Engine.Color.FromBytes(255, 161, 0, 255), back.GetTexel(3, 2));
    }
}
