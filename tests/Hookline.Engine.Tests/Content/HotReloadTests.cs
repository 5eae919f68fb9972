/*
 * Tests reloading content while a game is running. The constructor writes a level that places a
 * coin template, loads the build list, starts a headless game and attaches a watcher that shares
 * the game's loader. A test then edits a file and either asks the watcher to reload that path or
 * lets the frame loop find the change. A successful request only schedules the load: the new scene
 * is there after a further frame, so tests run one before looking.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Logging;

namespace Hookline.Engine.Tests.Content;

public sealed class HotReloadTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly ContentLoader _loader;
    private readonly Game _game;
    private readonly ContentWatcher _watcher;
    private readonly List<string> _failures = [];

    public HotReloadTests()
    {
        // All files have to exist before LoadBuild below, which reads the scenes of the build list
        // and the template they place.
        _content.Write("templates/Coin.json", """{ "name": "Coin", "components": [ { "type": "AllKinds", "fields": { "count": 1 } } ] }""");
        WriteLevel(count: 1);
        _content.Write("scenes/Other.json", """{ "objects": [ { "name": "Elsewhere" } ] }""");
        _content.Write("build.json", """{ "scenes": ["scenes/Level.json", "scenes/Other.json"] }""");
        _loader = _content.Loader();
        var build = _loader.LoadBuild();
        Assert.True(build.Ok, string.Join("\n", build.Errors));
        _game = Headless.Create(settings: _loader.Settings);
        _game.Scenes.SetBuildList(build.Scenes);
        // File events are off and both delays are zero, so reloads happen when a test asks for
        // them and don't depend on timing.
        _watcher = new ContentWatcher(_game, _loader, watchFiles: false) { PollInterval = TimeSpan.Zero, Settle = TimeSpan.Zero };
        _watcher.ReloadFailed += _failures.Add;
        _game.Start();
        // Marked to survive loads, so a reload that cleared more than the scene's own objects
        // would be noticed.
        var keeper = _game.CreateObject("Keeper");
        _game.KeepAcrossLoads(keeper);
        _game.RunFrame();
    }

    public void Dispose()
    {
        // The watcher works on the game and reads the folder, so it goes first and the folder
        // last.
        _watcher.Dispose();
        _game.Dispose();
        _content.Dispose();
    }

    private void WriteLevel(int count) => _content.Write("scenes/Level.json", $$"""
        { "objects": [
          { "name": "Player", "components": [ { "type": "AllKinds", "fields": { "count": {{count}} } } ] },
          { "template": "templates/Coin.json" } ] }
        """);

    /// <summary>
    /// Looks the object up anew on each call, since a reload replaces it. It throws if Player or
    /// its component is missing.
    /// </summary>
    private int PlayerCount => _game.Find("Player")!.Get<AllKinds>()!.count;

    [Fact]
    public void Saving_the_scene_reloads_it_and_keeps_the_objects_kept_alive()
    {
        // Held across the reload to show that the old object is destroyed and a new one built, not
        // edited in place.
        var before = _game.Find("Player");
        WriteLevel(count: 5);

        Assert.True(_watcher.TryReload("scenes/Level.json"));
        _game.RunFrame();

        Assert.Equal(5, PlayerCount);
        Assert.False(before.IsAlive());
        Assert.NotNull(_game.Find("Keeper"));
        Assert.Empty(_failures);
    }

    [Fact]
    public void A_broken_edit_is_reported_and_the_old_scene_keeps_running_until_it_is_fixed()
    {
        var before = _game.Find("Player")!;
        _content.Write("scenes/Level.json", """{ "objects": [ { "name": "Player", "components": [ { "type": "AllKinds", "fields": { "count": "x" } } ] } ] }""");

        // Given as an absolute path here and as a relative one below: the watcher accepts both
        // forms.
        Assert.False(_watcher.TryReload(Path.Combine(_content.Content, "scenes/Level.json")));
        _game.RunFrames(3);

        Assert.True(before.IsAlive());
        Assert.Equal(1, PlayerCount);
        // Exactly one message although three frames have run, so a broken file isn't reported
        // again each frame.
        var message = Assert.Single(_failures);
        Assert.Contains("scenes/Level.json: object 'Player', field 'AllKinds.count'", message, StringComparison.Ordinal);
        Assert.NotEmpty(_game.Log.ExpectError("AllKinds.count"));
        Assert.Equal(message, _watcher.LastError);

        WriteLevel(count: 2);
        Assert.True(_watcher.TryReload("scenes/Level.json"));
        _game.RunFrame();
        Assert.Equal(2, PlayerCount);
        // A good reload must clear the last error, or a stale message would remain after the fix.
        Assert.Null(_watcher.LastError);
    }

    /// <summary>
    /// Each row is pasted into the object after its name. 1e-45 and 1e-44 are still above zero as
    /// floats, so a mere check for a positive mass would let them through.
    /// </summary>
    public static TheoryData<string, string> UnholdableEdits => new()
    {
        // the keys of the object "Ball" after its name, the field named
        { """ "components": [ { "type": "Body", "fields": { "Mass": 1e-45 } }, { "type": "SphereCollider" } ] """, "Body.Mass" },
        { """ "components": [ { "type": "Body", "fields": { "Mass": 1e-44, "UseGravity": false } } ] """, "Body.Mass" },
        { """ "components": [ { "type": "Body" }, { "type": "SphereCollider", "fields": { "Radius": 1e15 } } ] """, "SphereCollider.Radius" },
        { """ "scale": [1, 1e19, 1], "components": [ { "type": "Body" }, { "type": "BoxCollider" } ] """, "scale" },
    };

    /// <summary>An edit to a mass, size or scale the physics cannot hold used to kill the running game at its next step.</summary>
    [Theory]
    [MemberData(nameof(UnholdableEdits))]
    public void An_edit_the_physics_cannot_hold_is_refused_by_name_and_the_running_game_goes_on(string ball, string field)
    {
        _content.Write("scenes/Level.json", $$"""
            { "objects": [
              { "name": "Player", "components": [ { "type": "AllKinds", "fields": { "count": 4 } } ] },
              { "name": "Ball", {{ball}} } ] }
            """);
        // The result is ignored, as the reload may fail or succeed depending on where the value is
        // refused. Thirty frames then give the physics time to step with whatever was built.
        _watcher.TryReload("scenes/Level.json");
        _game.RunFrames(30);

        // A value refused when read keeps the old scene (a failed reload); one refused by its component while the
        // scene is built leaves that field at its default.
        var messages = _game.Log.ExpectError(field).Select(e => e.Message).Concat(_failures).ToList();
        Assert.Contains(messages, m => m.Contains("scenes/Level.json", StringComparison.Ordinal)
            && m.Contains("'Ball'", StringComparison.Ordinal) && m.Contains(field, StringComparison.Ordinal));
        Assert.NotNull(_game.Find("Player"));
    }

    [Fact]
    public void Editing_a_template_reloads_the_scene_that_places_it()
    {
        // The template isn't a scene itself; the reload works because the active level places it.
        _content.Write("templates/Coin.json", """{ "name": "Coin", "components": [ { "type": "AllKinds", "fields": { "count": 8 } } ] }""");

        Assert.True(_watcher.TryReload("templates/Coin.json"));
        _game.RunFrame();

        Assert.Equal(8, _game.Find("Coin")!.Get<AllKinds>()!.count);
    }

    [Fact]
    public void A_texture_of_a_template_broken_then_restored_lets_the_scene_reload_again()
    {
        var png = ContentFixture.Png(2, 2, (_, _) => (255, 0, 0, 255));
        _content.WriteBytes("textures/coin.png", png);
        _content.Write("templates/Coin.json", """{ "name": "Coin", "components": [ { "type": "AllKinds", "fields": { "count": 4, "texture": "textures/coin.png" } } ] }""");
        Assert.True(_watcher.TryReload("templates/Coin.json"));
        _game.RunFrame();

        // Three bytes can't be a PNG, so the texture fails, and with it the template and the scene
        // that depend on it.
        _content.WriteBytes("textures/coin.png", [1, 2, 3]);
        Assert.False(_watcher.TryReload("textures/coin.png"));
        _game.RunFrame();
        Assert.NotEmpty(_game.Log.ExpectError("textures/coin.png"));
        // Called without checking the result, so this second message may be logged or not.
        _game.Log.ExpectError("cannot be used until its errors are fixed");

        // Only the texture is saved again, not the template that uses it.
        _content.WriteBytes("textures/coin.png", png);
        // An error remembered for the template must be dropped when a file it uses changes;
        // otherwise this reload would fail although all files are good.
        Assert.True(_watcher.TryReload("textures/coin.png"));
        _game.RunFrame();
        Assert.Null(_watcher.LastError);
        Assert.NotNull(_game.Find("Coin")!.Get<AllKinds>()!.texture);
    }

    [Fact]
    public void A_change_to_a_file_the_active_scene_does_not_use_reloads_nothing_now_but_refreshes_that_scene()
    {
        _content.Write("scenes/Other.json", """{ "objects": [ { "name": "Changed" } ] }""");

        // False here means that nothing was reloaded now, not that the file is bad.
        Assert.False(_watcher.TryReload("scenes/Other.json"));
        _game.RunFrame();
        Assert.NotNull(_game.Find("Player"));

        // Index 1 is scenes/Other.json in the build list. It must give the new object, not the
        // version read at the start.
        _game.Scenes.Load(1);
        _game.RunFrame();
        Assert.NotNull(_game.Find("Changed"));
    }

    [Fact]
    public void Paths_queued_from_another_thread_are_reloaded_by_the_frame_loop()
    {
        WriteLevel(count: 6);
        var writer = new Thread(() => _watcher.Enqueue(Path.Combine(_content.Content, "scenes", "Level.json")));
        writer.Start();
        // Joining first makes sure the path is queued before any frame runs.
        writer.Join();

        _game.RunFrames(2); // the first frame's end takes the path, the second carries out the load

        Assert.Equal(6, PlayerCount);
    }

    [Fact]
    public void Polling_notices_a_changed_file_of_the_active_scene_without_file_events()
    {
        _watcher.PollInterval = TimeSpan.FromMilliseconds(1);
        // The condition never holds, so the run ends at its limit of 2. Sleeping 2 ms is longer
        // than the 1 ms interval, which makes a poll due.
        _game.RunUntil(() => { Thread.Sleep(2); return false; }, 2); // first poll records the files' times
        var file = Path.Combine(_content.Content, "scenes", "Level.json");
        WriteLevel(count: 9);
        // Moves the time forward by a minute, because two quick writes may get the same time on a
        // file system with coarse time stamps.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddMinutes(1));

        Assert.True(_game.RunUntil(() => { Thread.Sleep(1); return PlayerCount == 9; }, 2000));
    }
}
