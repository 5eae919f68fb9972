using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.IO;
using Hookline.Engine.Saving;

namespace Hookline.Save;

/// <summary>
/// Saves one record to a file of the folder "GameData" in the game's data folder, and reads it back,
/// in the MS-NRBF format, with surrogates for 2-, 3- and 4-vectors, colours and rotations.
/// <para>
/// Writing is atomic: the bytes go to a temporary file beside the target, which is then renamed over
/// it, so a save cut short at any moment leaves the old file whole. Reading uses the format's safe
/// decoder only. A file that cannot be read back as the record asked for (damaged, cut short, another
/// record, hostile counts or lengths) is reported by one error naming the file, kept aside as
/// "name.damaged-UTC time", and <see cref="Load{T}"/> gives a new record.
/// </para>
/// <para>
/// A folder standing where a record's file should be is reported once, by one error naming the path,
/// and left alone: loading gives a new record and every save there fails (and says so by its result)
/// until the folder is moved away. It is not read as "no file yet", which would hide that nothing the
/// player does is kept.
/// </para>
/// The optional <c>game</c> of each operation is the game whose data folder is used and whose log and clock
/// the store reports through; without one it is <see cref="Game.Current"/>. A game without a data folder
/// (<see cref="Game.DataPath"/> null: headless runs, replays) keeps its records in memory for its own life,
/// and never reads or writes the player's files. With no game at all nothing is kept, and errors go to
/// the standard error stream.
/// </summary>
public static class BinarySerializer
{
    public const string folderName = "GameData";

    /// <summary>
    /// The running game's data folder, as the game was given it (<see cref="Game.DataPath"/>: the folder the
    /// program resolved from <c>--data-dir</c>, $HOOKLINE_DATA_DIR, ...); null when no game runs on this
    /// thread or the game keeps nothing on disk.
    /// </summary>
    public static string? persistentDataPath => Game.Current?.DataPath;

    private static readonly SurrogateTable surrogateSelector = GetSurrogateSelector();


    /// <summary>
    /// Writes the record; true once it is on disk. False, with the reason in the log, when it is not: the
    /// caller must not count on it being kept (a purchase gives its coins back).
    /// </summary>
    public static bool Save<T>(T data, string filename, Game? game = null)
    {
        game ??= Game.Current;
        if (!IsSerializable<T>(game))
        {
            return false;
        }
        if (game is null)
        {
            LogError(null, $"Saved data '{filename}': no game is running on this thread, so there is nowhere to keep it.");
            return false;
        }
        var path = GetFilePath(game, filename);
        if (data is null)
        {
            LogError(game, $"Saved data '{path}': there is no record to save; the file on disk is unchanged.");
            return false;
        }
        if (game.DataPath is null)
        {
            var memory = new MemoryStream();
            RecordWriter.Write(memory, data, surrogateSelector);
            game.Registry.GetOrMake<RecordsInMemory>().Files[filename] = memory.ToArray();
            return true;
        }
        if (IsFolder(path, game))
        {
            return false;
        }
        try
        {
            var bytes = new MemoryStream();
            RecordWriter.Write(bytes, data, surrogateSelector);
            Directory.CreateDirectory(Path.Combine(game.DataPath, folderName));
            AtomicFile.WriteAllBytes(path, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SavedDataException)
        {
            LogError(game, $"Saved data '{path}' could not be written ({e.Message}); the file on disk is unchanged.");
            return false;
        }
    }

    public static T Load<T>(string filename, Game? game = null) where T : class, new()
    {
        game ??= Game.Current;
        var data = new T();
        if (game is null || !IsSerializable<T>(game))
        {
            return data;
        }
        var path = GetFilePath(game, filename);
        if (game.DataPath is null)
        {
            return game.Registry.Get<RecordsInMemory>()?.Files.GetValueOrDefault(filename) is { } kept
                ? RecordReader.Read<T>(new MemoryStream(kept, writable: false), surrogateSelector)
                : data;
        }
        if (IsFolder(path, game) || !File.Exists(path))
        {
            return data;
        }
        try
        {
            // Through the safe reader: a pipe or device in the file's place must not hang the load.
            using var file = new MemoryStream(SafeFile.ReadAllBytes(path, SafeFile.ContentLimit), writable: false);
            return RecordReader.Read<T>(file, surrogateSelector);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SavedDataException)
        {
            SetAside(path, e.Message, game);
            return data;
        }
    }

    public static bool HasSaved(string filename, Game? game = null)
    {
        game ??= Game.Current;
        return game?.DataPath is null
            ? game?.Registry.Get<RecordsInMemory>()?.Files.ContainsKey(filename) ?? false
            : File.Exists(GetFilePath(game, filename));
    }

    /// <summary>The record files a game found to be folders and reported (full paths), so that each is reported once.</summary>
    private sealed class ReportedFolders
    {
        public HashSet<string> Paths { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The records of a game that keeps nothing on disk, by file name, as they would be written.</summary>
    private sealed class RecordsInMemory
    {
        public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>A folder stands at the record's path: reported the first time, left as it is.</summary>
    private static bool IsFolder(string path, Game game)
    {
        if (!Directory.Exists(path))
        {
            return false;
        }
        if (game.Registry.GetOrMake<ReportedFolders>().Paths.Add(Path.GetFullPath(path)))
        {
            LogError(game, $"Saved data '{path}' is a folder, not a file: nothing can be read from it or saved in it. "
                + "The folder is left as it is; move it away for the game to keep its saved data.");
        }
        return true;
    }

    private static bool IsSerializable<T>(Game? game)
    {
        if (typeof(T).IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            return true;
        }
        var name = typeof(T).Name;
        LogError(game, "Class <b><color=white>" + name + "</color></b> is not marked as Serializable, make sure to add <b><color=white>[Serializable]</color></b> at the top of the <b><color=white>" + name + " class.");
        return false;
    }

    /// <summary>The record's file in the game's data folder; for a game without one, the name it is kept under.</summary>
    private static string GetFilePath(Game game, string filename)
        => game.DataPath is { } folder ? folder + "/" + folderName + "/" + filename : folderName + "/" + filename;

    private static SurrogateTable GetSurrogateSelector()
    {
        var table = new SurrogateTable();
        table.AddSurrogate(typeof(Vector2), new Vector2_SS());
        table.AddSurrogate(typeof(Vector3), new Vector3_SS());
        table.AddSurrogate(typeof(Vector4), new Vector4_SS());
        table.AddSurrogate(typeof(Color), new Color_SS());
        table.AddSurrogate(typeof(Quaternion), new Quaternion_SS());
        return table;
    }

    private static void SetAside(string path, string reason, Game? game)
    {
        string kept;
        try
        {
            kept = "it was kept as '" + AtomicFile.SetAside(path, Now(game)) + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "it could not be moved aside (" + e.Message + ") and was left as it is";
        }
        LogError(game, $"Saved data '{path}' could not be read ({reason}); {kept}, and a new record is used.");
    }

    private static DateTimeOffset Now(Game? game) => game?.Clock.UtcNow ?? TimeProvider.System.GetUtcNow();

    private static void LogError(Game? game, string message)
    {
        if (game is not null)
        {
            game.Log.Error(message);
        }
        else
        {
            Console.Error.WriteLine("[ERROR] " + message);
        }
    }

    public sealed class Vector2_SS : ISurrogate
    {
        public void GetObjectData(object obj, SurrogateMembers members)
        {
            var v = (Vector2)obj;
            members.AddValue("x", v.X);
            members.AddValue("y", v.Y);
        }

        public object SetObjectData(object obj, SurrogateValues values) => new Vector2(values.GetSingle("x"), values.GetSingle("y"));
    }

    public sealed class Vector3_SS : ISurrogate
    {
        public void GetObjectData(object obj, SurrogateMembers members)
        {
            var v = (Vector3)obj;
            members.AddValue("x", v.X);
            members.AddValue("y", v.Y);
            members.AddValue("z", v.Z);
        }

        public object SetObjectData(object obj, SurrogateValues values)
            => new Vector3(values.GetSingle("x"), values.GetSingle("y"), values.GetSingle("z"));
    }

    public sealed class Vector4_SS : ISurrogate
    {
        public void GetObjectData(object obj, SurrogateMembers members)
        {
            var v = (Vector4)obj;
            members.AddValue("x", v.X);
            members.AddValue("y", v.Y);
            members.AddValue("z", v.Z);
            members.AddValue("w", v.W);
        }

        public object SetObjectData(object obj, SurrogateValues values)
            => new Vector4(values.GetSingle("x"), values.GetSingle("y"), values.GetSingle("z"), values.GetSingle("w"));
    }

    public sealed class Color_SS : ISurrogate
    {
        public void GetObjectData(object obj, SurrogateMembers members)
        {
            var c = (Color)obj;
            members.AddValue("r", c.R);
            members.AddValue("g", c.G);
            members.AddValue("b", c.B);
            members.AddValue("a", c.A);
        }

        public object SetObjectData(object obj, SurrogateValues values)
            => new Color(values.GetSingle("r"), values.GetSingle("g"), values.GetSingle("b"), values.GetSingle("a"));
    }

    public sealed class Quaternion_SS : ISurrogate
    {
        public void GetObjectData(object obj, SurrogateMembers members)
        {
            var q = (Quaternion)obj;
            members.AddValue("x", q.X);
            members.AddValue("y", q.Y);
            members.AddValue("z", q.Z);
            members.AddValue("w", q.W);
        }

        public object SetObjectData(object obj, SurrogateValues values)
            => new Quaternion(values.GetSingle("x"), values.GetSingle("y"), values.GetSingle("z"), values.GetSingle("w"));
    }
}
