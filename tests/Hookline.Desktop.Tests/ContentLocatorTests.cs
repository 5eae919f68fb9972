using Hookline.Desktop.Hosting;

namespace Hookline.Desktop.Tests;

/// <summary>Which content a start plays: the one asked for, the build's own, never one that happens to lie above the working folder.</summary>
public sealed class ContentLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hookline-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content(string under)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, under, "content")).FullName;
        File.WriteAllText(Path.Combine(folder, "build.json"), "{}");
        return folder;
    }

    [Theory]
    [InlineData(true, true, true, "given")]
    [InlineData(false, true, true, "source")]
    [InlineData(false, false, true, "program")]
    [InlineData(false, false, false, null)]
    public void The_given_folder_wins_then_the_source_tree_of_a_developer_build_then_the_copy_beside_the_program(
        bool given, bool source, bool beside, string? expected)
    {
        // A content folder with a build list right above the working folder is never taken by itself.
        Content("work");
        var folders = new Dictionary<string, string>
        {
            ["given"] = Content("given"),
            ["source"] = source ? Content("source") : Path.Combine(_dir, "source", "content"),
            ["program"] = beside ? Content("program") : Path.Combine(_dir, "program", "content"),
        };
        var found = ContentLocator.Find(given ? folders["given"] : null, Path.Combine(_dir, "program"), folders["source"]);
        Assert.Equal(expected is null ? null : folders[expected], found);
    }

    [Fact]
    public void A_release_build_records_no_source_folder_and_a_developer_build_records_one_that_holds_the_build_list()
    {
#if DEBUG
        var source = ContentLocator.SourceContent();
        Assert.NotNull(source);
        Assert.True(File.Exists(Path.Combine(source, "build.json")), source);
#else
        Assert.Null(ContentLocator.SourceContent());
#endif
    }
}
