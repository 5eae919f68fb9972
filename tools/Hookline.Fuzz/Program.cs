using Hookline.Fuzz;
using Hookline.Save;
using SharpFuzz;

// The fuzzing harness of the readers of outside files (see docs/RELIABILITY.md and tools/fuzz.sh):
//
//   Hookline.Fuzz fuzz TARGET            one input from AFL++ per run (under afl-fuzz, instrumented by sharpfuzz)
//   Hookline.Fuzz replay TARGET PATH...  runs files (or every file of folders) through TARGET, naming each that throws
//   Hookline.Fuzz seed FOLDER            writes the seed corpus: our real content files, preferences and saves
//
// TARGET is content, prefs, save, script, solution, image or sound.

if (args.Length >= 2 && args[0] == "fuzz")
{
    // Instrumented code may only run inside Run, once the coverage map is set up: the targets (which call
    // the engine) are made with the first input.
    FuzzTargets? targets = null;
    var target = args[1];
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        targets ??= new FuzzTargets(FuzzTargets.FindContent(AppContext.BaseDirectory));
        targets.Run(target, bytes.ToArray());
    });
    targets?.Dispose();
    return 0;
}
if (args.Length >= 3 && args[0] == "replay")
{
    using var targets = new FuzzTargets(FuzzTargets.FindContent(AppContext.BaseDirectory));
    var files = args[2..].SelectMany(p => Directory.Exists(p) ? Directory.GetFiles(p) : [p]).Order(StringComparer.Ordinal).ToList();
    var failed = 0;
    foreach (var file in files)
    {
        try
        {
            targets.Run(args[1], File.ReadAllBytes(file));
        }
        catch (Exception e)
        {
            failed++;
            Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
            Console.WriteLine(e.StackTrace);
        }
    }
    Console.WriteLine($"{files.Count} input(s), {failed} threw");
    return failed == 0 ? 0 : 1;
}
if (args.Length == 2 && args[0] == "seed")
{
    Seeds.Write(args[1], FuzzTargets.FindContent(AppContext.BaseDirectory));
    return 0;
}
Console.Error.WriteLine("usage: Hookline.Fuzz fuzz TARGET | replay TARGET PATH... | seed FOLDER   (TARGET: content, prefs, save, script, solution, image, sound)");
return 2;

/// <summary>The seed corpus: real files of ours, plus a few small scenes the engine alone can build.</summary>
internal static class Seeds
{
    public static void Write(string folder, string content)
    {
        var scenes = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories)
                     .Where(f => f.Contains("/scenes/", StringComparison.Ordinal) || f.Contains("/templates/", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(scenes, Path.GetRelativePath(content, file).Replace('/', '_')), overwrite: true);
        }
        File.WriteAllText(Path.Combine(scenes, "engine_bodies.json"), """
            { "name": "Bodies", "objects": [
              { "name": "Floor", "position": [0, -1, 0], "scale": [10, 1, 10], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Ball", "id": "ball", "position": [0, 3, 0], "components": [
                { "type": "Body", "fields": { "Mass": 2, "Locks": "RotationX" } }, { "type": "SphereCollider", "fields": { "Radius": 0.5 } },
                { "type": "Hinge", "fields": { "Anchor": [0, 1, 0] } } ] },
              { "name": "Zone", "tag": "", "position": [0, 0, 4], "active": false, "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(scenes, "engine_template.json"), """
            { "name": "Row", "children": [ { "name": "A", "position": [1, 0, 0] }, { "template": "templates/Board.json", "scale": 2 } ] }
            """);

        var prefs = Directory.CreateDirectory(Path.Combine(folder, "prefs")).FullName;
        File.WriteAllText(Path.Combine(prefs, "levels.json"), """{ "int": { "nextLevel": 2, "levelUi": 7, "coins": 4100 }, "float": { "progress": 0.5 } }""");
        File.WriteAllText(Path.Combine(prefs, "odd-floats.json"), """{ "int": {}, "float": { "a": "NaN", "b": "-Infinity", "c": 1e-38 } }""");
        File.WriteAllBytes(Path.Combine(prefs, "bom.json"), [0xEF, 0xBB, 0xBF, .. "{ \"int\": { \"score\": -1 } }"u8]);

        var save = Directory.CreateDirectory(Path.Combine(folder, "save")).FullName;
        var saves = Directory.CreateTempSubdirectory("hookline-seed-").FullName;
        using (var game = Hookline.Engine.Headless.Create(dataPath: saves))
        {
            BinarySerializer.Save(new PlayerData { selectedItemIndex = 3 }, "player.txt", game);
            BinarySerializer.Save(new ShopData { purchasedItemsIndexes = [1, 4, 2] }, "shop.txt", game);
            BinarySerializer.Save(new ShopData(), "shop-empty.txt", game);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(saves, BinarySerializer.folderName)))
        {
            File.Copy(file, Path.Combine(save, Path.GetFileName(file)), overwrite: true);
        }
        Directory.Delete(saves, recursive: true);

        var repository = Path.GetDirectoryName(content)!;
        var scripts = Directory.CreateDirectory(Path.Combine(folder, "script")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(repository, "tools", "screenshots"), "*.txt"))
        {
            File.Copy(file, Path.Combine(scripts, Path.GetFileName(file)), overwrite: true);
        }
        var solutions = Directory.CreateDirectory(Path.Combine(folder, "solution")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "solutions"), "*.json"))
        {
            File.Copy(file, Path.Combine(solutions, Path.GetFileName(file)), overwrite: true);
        }
        // Small pictures only: the fuzzer mutates every byte, and a big seed is only slower.
        var images = Directory.CreateDirectory(Path.Combine(folder, "image")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "textures", "pixels"), "*.png").Order(StringComparer.Ordinal).Take(4)
                     .Append(Path.Combine(content, "textures", "skin-dots.png")))
        {
            File.Copy(file, Path.Combine(images, Path.GetFileName(file)), overwrite: true);
        }
        var sounds = Directory.CreateDirectory(Path.Combine(folder, "sound")).FullName;
        File.Copy(Path.Combine(content, "sounds", "click.wav"), Path.Combine(sounds, "click.wav"), overwrite: true);
        File.WriteAllBytes(Path.Combine(sounds, "tone.wav"), Hookline.Engine.Audio.AudioClip.Tone("tone", 440, 0.01f, 8000).ToWav());
    }
}
