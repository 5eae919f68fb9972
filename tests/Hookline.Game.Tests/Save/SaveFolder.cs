using Hookline.Save;

namespace Hookline.Tests.Save;

/// <summary>A fresh data folder for a game's saved data (give it as the game's data folder), removed on dispose.</summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "hookline-tests", "saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string GameData => Path.Combine(Root, BinarySerializer.folderName);

    public string File(string name) => Path.Combine(GameData, name);

    /// <summary>
    /// Bare names in sorted order, or an empty array while the store's folder does not exist.
    /// </summary>
    public string[] Files() => Directory.Exists(GameData) ? [.. Directory.GetFiles(GameData).Select(Path.GetFileName).Order()!] : [];

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail the test that used it.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
