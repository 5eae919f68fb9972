using System.Numerics;
using System.Text.Json;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Timing;
using Hookline.Flow;
using Hookline.Swing;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

/// <summary>
/// A build of <c>sceneCount</c> scenes whose level <c>levelIndex</c> holds a page controller with plain
/// pages, a game controller and a player hanging from its start joint, all built by code, with no
/// physics world: contacts are handed to the player's hooks by the test.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public void Dispose() => Game.Dispose();

    public LevelRig(int sceneCount = 3, int levelIndex = 1, int? storedNext = null, int? storedUi = null, bool withPages = true, bool recordAnalytics = false)
    {
        Analytics = recordAnalytics ? new RecordingAnalytics() : null;
        Game = Headless.Create(Input, physics: false, analytics: Analytics?.Service); // contacts are handed to the player by the test
        if (storedNext is { } next)
        {
            Game.Prefs.WriteInt(Key.NextLevel, next);
        }
        if (storedUi is { } ui)
        {
            Game.Prefs.WriteInt(Key.LevelUI, ui);
        }

        var scenes = new SceneDefinition[sceneCount];
        for (var i = 0; i < sceneCount; i++)
        {
            scenes[i] = new SceneDefinition(i == 0 ? "Start" : "Level " + i, (_, _) => { });
        }
        scenes[levelIndex] = new SceneDefinition("Level " + levelIndex, (g, _) => BuildLevel(g, withPages));
        Game.Scenes.SetBuildList(scenes);
        Game.Start(levelIndex);
        Game.RunFrame(); // start hooks
    }

    public ScriptedInput Input { get; } = new();

    public Game Game { get; }

    public RecordingAnalytics? Analytics { get; }

    public GameController Controller { get; private set; } = null!;

    public ContactPlayer Player { get; private set; } = null!;

    public SwingBall Swing { get; private set; } = null!;

    public Body Body { get; private set; } = null!;

    public Transform Rope { get; private set; } = null!;

    public SphereCollider Collider { get; private set; } = null!;

    public BoxCollider ChildCollider { get; private set; } = null!;

    public Dictionary<PageType, Page> Pages { get; } = [];

    public bool IsOn(PageType type) => Pages[type].SceneObject.Active && Pages[type].isOn;

    public int StoredNext => Game.Prefs.ReadInt(Key.NextLevel, -1);

    public int StoredUi => Game.Prefs.ReadInt(Key.LevelUI, -1);

    /// <summary>A trigger collider on a new object with the given tag, as the level's obstacles, end zone and boards are.</summary>
    public Collider Tagged(string tag, bool trigger = true)
    {
        var go = Game.CreateObject(tag);
        go.Tag = tag;
        var box = go.Add<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    public static Collision CollisionWith(Collider other) => new(other, other.AttachedBody, Vector3.Zero, Vector3.UnitY, Vector3.Zero);

    /// <summary>Runs frames until the given page is on; false if it did not come on within <paramref name="maxFrames"/>.</summary>
    public bool RunUntilOn(PageType type, int maxFrames) => Game.RunUntil(() => IsOn(type), maxFrames);

    private void BuildLevel(Game g, bool withPages)
    {
        if (withPages)
        {
            var pages = new List<Page>();
            foreach (var type in new[] { PageType.MainMenuPage, PageType.PlayPage, PageType.LosePage, PageType.WiningPage })
            {
                var page = Build.Object<Page>(g, type.ToString(), p => p.type = type, active: false);
                pages.Add(page);
                Pages[type] = page;
            }
            Build.Object<PageController>(g, "Pages", c =>
            {
                c.entryPage = PageType.MainMenuPage;
                c.pages = [.. pages];
            });
        }

        var startHook = g.CreateObject("Start hook").Add<Body>();
        startHook.Transform.Position = new Vector3(0f, 10f, 0f);
        var rope = g.CreateObject("Rope").Transform;
        Rope = rope;
        var hookTemplate = g.CreateTemplate("Hook").Add<Body>();

        var ball = g.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Transform.Position = new Vector3(0f, 8f, 0f);
        Body = ball.Add<Body>();
        Collider = ball.Add<SphereCollider>();
        Collider.IsTrigger = true;
        var child = g.CreateObject("Shell", ball.Transform);
        ChildCollider = child.Add<BoxCollider>();
        ChildCollider.IsTrigger = true;
        var joint = ball.Add<Hinge>();
        joint.ConnectedBody = startHook;
        Swing = ball.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), Body)
            .Set(nameof(SwingBall.rope), rope)
            .Set(nameof(SwingBall.connectedBodyPrefab), hookTemplate)
            .Set(nameof(SwingBall.ballJoint), joint)
            .Set(nameof(SwingBall.limitVelocity), 20f)
            .Set(nameof(SwingBall.Zoffest), 1f);
        Player = ball.Add<ContactPlayer>();
        Player.swingControlle = Swing;

        Controller = Build.Object<GameController>(g, "Game", c => c.player = Player);
    }
}

/// <summary>The engine's analytics service writing to a temporary folder, read back line by line.</summary>
internal sealed class RecordingAnalytics
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hookline-analytics-").FullName;

    public RecordingAnalytics() => Service = new AnalyticsRecorder(_folder, new ManualClock());

    public AnalyticsRecorder Service { get; }

    /// <summary>The level texts of the game-started events recorded so far.</summary>
    public List<string> Started
    {
        get
        {
            Assert.True(Service.Flush(TimeSpan.FromSeconds(10)));
            var path = Path.Combine(_folder, AnalyticsRecorder.FileName);
            var levels = new List<string>();
            foreach (var line in File.Exists(path) ? File.ReadAllLines(path) : [])
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.GetProperty("event").GetString() == "GameStarted")
                {
                    levels.Add(doc.RootElement.GetProperty("fields").GetProperty("level").GetString()!);
                }
            }
            return levels;
        }
    }
}

/// <summary>The player as the game has it, with its contact hooks reachable so a test can hand it contacts.</summary>
internal sealed class ContactPlayer : PlayerBall
{
    public void Enter(Collider other) => OnTriggerBegin(other);

    public void Collide(Collision collision) => OnCollisionBegin(collision);
}

/// <summary>An end board whose collision hook a test can call.</summary>
internal sealed class ContactBoard : LevelEndBoard
{
    public void Collide(Collision collision) => OnCollisionBegin(collision);
}
