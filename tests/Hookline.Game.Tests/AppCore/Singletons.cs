using AppCore.Audio;
using AppCore.Data;
using AppCore.Menu;
using AppCore.Scene;
using AppCore.Session;
using Hookline.Flow;
using Hookline.Level;
using Hookline.Save;
using Hookline.UI;

namespace Hookline.Tests.AppCore;

/// <summary>
/// The game's singletons (<c>instance</c> fields, the static coin count) are static by design, so
/// every test that creates one of their owners runs in this collection, one at a time, and starts
/// from <see cref="Reset"/>. This is the one place that knows the full list: a new singleton goes here.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Singletons
{
    public const string Name = "game singletons";

    public static void Reset()
    {
        PageController.instance = null;
        SceneController.instance = null;
        AudioController.instance = null;
        DataController.instance = null;
        SessionController.instance = null;
        GameController.instance = null;
        CoinsManager.instance = null;
        CoinsManager.coins = 0;
        PlayPage.instance = null;
        LevelProgress.instance = null;
        SettingsMenu.instance = null;
        TapGroup.instance = null;
        Pagination.instance = null;
        PixelsImages.Forget();
        GameDataManager.Forget();
        // Saved data of a test that does not choose a folder stays out of the user's data folder.
        BinarySerializer.persistentDataPath = DefaultSaveFolder;
        if (Directory.Exists(DefaultSaveFolder))
        {
            Directory.Delete(DefaultSaveFolder, recursive: true);
        }
    }

    private static readonly string DefaultSaveFolder =
        Path.Combine(Path.GetTempPath(), "hookline-tests", "saves-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Base of the tests that touch the singletons: resets them before each test.</summary>
[Collection(Singletons.Name)]
public abstract class SingletonTest
{
    protected SingletonTest() => Singletons.Reset();
}
