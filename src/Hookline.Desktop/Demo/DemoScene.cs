/*
 * Builds a complete scene in code, with its texture and click sound generated rather than loaded.
 * BuildList wraps Build in a scene definition; Build places the camera and the solid objects
 * through Box and Shape, then calls BuildPicture for the cubes and BuildUi for the canvas. After
 * that, DemoSwing moves the ball and rope frame by frame, and the button's listener switches the
 * animation and texts. LookRotation is the one helper also used outside the scene, to aim the
 * benchmark's camera.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Animation;
using Hookline.Engine.Audio;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;

namespace Hookline.Desktop.Demo;

/// <summary>
/// The scene shown when there is no content: a ceiling, a ball swinging on a rope, a 32×32 picture
/// of cubes, a finish board with a label, and a small UI (level title, coin counter, progress bar and
/// a button). It exercises every part of the presentation layer.
/// </summary>
internal static class DemoScene
{
    public static SceneDefinition[] BuildList(Game game) => [new SceneDefinition("Demo", Build)];

    private static void Build(Game game, Scene scene)
    {
        var meshes = BuiltinMeshes.Of(game);

        var cameraObject = game.CreateObject("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.SkyTop = new Color(0.28f, 0.52f, 0.92f);
        camera.SkyBottom = new Color(0.93f, 0.86f, 0.78f);
        // From the side: the swing plane (y–z) faces the camera, the level runs to the right.
        cameraObject.Transform.Position = new Vector3(24f, 2.5f, 8f);
        // The small negative y tilts the view down by about 2.3 degrees (atan 0.04).
        cameraObject.Transform.Rotation = LookRotation(new Vector3(-1f, -0.04f, 0f));

        var ceilingMaterial = new Material("Ceiling") { Color = new Color(0.33f, 0.36f, 0.45f) };
        // Ceiling and floor are centred on z = 8, the camera's own z, so they extend equally to
        // both sides of the view.
        Box(game, meshes, "Ceiling", new Vector3(0, 9.5f, 8f), new Vector3(3f, 0.8f, 44f), ceilingMaterial);
        Box(game, meshes, "Floor", new Vector3(0, -7f, 8f), new Vector3(40f, 0.6f, 60f), new Material("Floor") { Color = new Color(0.42f, 0.66f, 0.38f) });

        var hook = Box(game, meshes, "Hook", new Vector3(0, 9.0f, 0), new Vector3(0.35f, 0.35f, 0.35f), new Material("Hook") { Color = new Color(0.2f, 0.2f, 0.22f) });
        // Rope and ball can start at the origin because DemoSwing places both on each frame. It
        // also rewrites the rope's scale, so a change of thickness must be made there too.
        var rope = Shape(game, meshes.Cylinder, "Rope", Vector3.Zero, new Vector3(0.07f, 1f, 0.07f), new Material("Rope") { Color = new Color(0.95f, 0.9f, 0.75f) });
        var ball = Shape(game, meshes.Sphere, "Ball", Vector3.Zero, Vector3.One, new Material("Ball") { Color = new Color(0.95f, 0.3f, 0.2f) });
        var swing = ball.Add<DemoSwing>();
        // Vector3 is a value type, so this is a copy: moving the hook later would not move the
        // pivot.
        swing.Pivot = hook.Transform.Position;
        swing.Rope = rope.Transform;
        // Length sets the period as well as the reach: 2π·√(6 / 9.81) is about 4.9 s, and the
        // ball's lowest point is y = 9 - 6 = 3.
        swing.Length = 6f;

        BuildPicture(game, meshes, new Vector3(0, -1.5f, 14f), 0.25f);

        var board = Box(game, meshes, "Board", new Vector3(0, -3.5f, 25f), new Vector3(2.5f, 0.5f, 5f), new Material("Board") { Color = new Color(0.98f, 0.8f, 0.25f) });
        var label = game.CreateObject("Board Label", board.Transform);
        label.Transform.Position = new Vector3(0, -2.2f, 25f);
        var text = label.Add<WorldText>();
        text.Text = "FINISH";
        text.LineHeight = 1.4f;

        for (var i = 0; i < 5; i++)
        {
            // Odd boxes are 0.8 taller and sit 0.4 higher, half the extra height: i = 1 gives y =
            // -5.8, height scale 2 and z = -7.4, against y = -6.2, 1.2 and -9 for i = 0.
            var spike = Box(game, meshes, "Obstacle", new Vector3(0, -6.2f + (i % 2) * 0.4f, -9f + i * 1.6f), new Vector3(1f, 1.2f + (i % 2) * 0.8f, 1f),
                new Material("Obstacle") { Color = new Color(0.55f, 0.2f, 0.6f) });
            spike.Transform.Rotation = Euler.ToQuaternion(45f, 0, 0);
        }

        BuildUi(game);
    }

    /// <summary>
    /// Clones one template 32 × 32 times. The size serves as both scale and spacing, so 0.25 puts
    /// the last column 31 × 0.25 = 7.75 from the first. PictureColor's constants assume the same 32
    /// × 32 grid and must change with it.
    /// </summary>
    private static void BuildPicture(Game game, BuiltinMeshes meshes, Vector3 bottomLeft, float size)
    {
        var picture = game.CreateObject("Picture");
        picture.Transform.Position = bottomLeft;
        var template = game.CreateTemplate("Pixel");
        var templateRenderer = template.Add<MeshRenderer>();
        templateRenderer.Mesh = meshes.Cube;
        templateRenderer.MaterialAsset = new Material("Pixel");
        template.Transform.LocalScale = new Vector3(size);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // The position passed already includes bottomLeft, although the parent stands at
                // that point too; it is not an offset from the parent.
                var pixel = game.Clone(template, bottomLeft + new Vector3(0, y * size, x * size), Quaternion.Identity, picture.Transform);
                pixel.Get<MeshRenderer>()!.Material.Color = PictureColor(x, y);
            }
        }
    }

    // A heart on a sunset backdrop, with a darker rim.
    private static Color PictureColor(int px, int py)
    {
        // Maps the grid to about -1.29..1.29 across and -1.17..1.42 up. The centre 15.5 falls
        // between columns 15 and 16, which makes the outline symmetric.
        var x = (px - 15.5f) / 12f;
        var y = (py - 14f) / 12f;
        // The implicit heart curve (x² + y² - 1)³ - x²y³: negative inside, positive outside. Pixel
        // (15, 14) gives about -0.99 and the corner (0, 0) about 11. Pow keeps the sign of a
        // negative base here because the exponent is a whole number.
        var f = MathF.Pow(x * x + y * y - 1, 3) - x * x * y * y * y;
        if (f <= -0.02f)
        {
            // A highlight at the upper left, 1 at its centre and 0 from a distance of 1 / 1.2,
            // about 0.83. Squaring it below tightens the spot: a shine of 0.5 mixes in only 0.25
            // of the light colour.
            var shine = Math.Clamp(1f - Vector2.Distance(new Vector2(x, y), new Vector2(-0.45f, 0.45f)) * 1.2f, 0f, 1f);
            return Color.Lerp(new Color(0.86f, 0.1f, 0.22f), new Color(1f, 0.6f, 0.65f), shine * shine);
        }
        // Reached only for values above -0.02, so the rim is the thin band from there to 0.04.
        if (f <= 0.04f)
        {
            return new Color(0.45f, 0.05f, 0.12f);
        }
        // Divided by 31, not 32, so the top row reaches exactly 1 and gets the full violet.
        var t = py / 31f;
        return Color.Lerp(new Color(1f, 0.75f, 0.3f), new Color(0.55f, 0.35f, 0.75f), t);
    }

    private static void BuildUi(Game game)
    {
        var canvas = game.CreateObject("Canvas").Add<Canvas>();
        var root = canvas.Transform;

        // Offsets point inwards from the anchored edge: negative at anchor 1, positive at anchor
        // 0. The title covers 170 to 330 units from its edge, so the progress bar at 340 leaves a
        // gap of 10.
        var title = Rect(game, root, "Level", anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), size: new Vector2(900, 160), position: new Vector2(0, -170));
        var titleText = title.SceneObject.Add<Text>();
        titleText.Value = "LEVEL 1";
        titleText.FontSize = 110;
        titleText.Color = Color.White;

        var progressBack = Rect(game, root, "Progress", anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), size: new Vector2(700, 34), position: new Vector2(0, -340));
        progressBack.SceneObject.Add<Image>().Color = new Color(0, 0, 0, 0.35f);
        // Zero is passed so that Rect's 100 × 100 default does not apply before Stretch is called.
        var progressFill = Rect(game, progressBack.Transform, "Fill", size: Vector2.Zero);
        progressFill.Stretch();
        var fill = progressFill.SceneObject.Add<Image>();
        fill.Color = new Color(0.3f, 0.95f, 0.5f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.6f;

        var coins = Rect(game, root, "Coins", anchor: Vector2.One, pivot: Vector2.One, size: new Vector2(420, 120), position: new Vector2(-40, -40));
        coins.SceneObject.Add<Image>().Color = new Color(0, 0, 0, 0.3f);
        var coinIcon = Rect(game, coins.Transform, "Icon", anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), size: new Vector2(84, 84), position: new Vector2(18, 0));
        var icon = coinIcon.SceneObject.Add<Image>();
        // The coin texture holds only greys; the gold comes from this colour.
        icon.Color = new Color(1f, 0.8f, 0.15f);
        icon.Sprite = CoinSprite();
        icon.Type = ImageType.Filled;
        icon.FillMethod = FillMethod.Radial360;
        icon.FillAmount = 0.8f;
        var coinLabel = Rect(game, coins.Transform, "Count", anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f), size: new Vector2(300, 100), position: new Vector2(-24, 0));
        var coinText = coinLabel.SceneObject.Add<Text>();
        coinText.Value = "1K.2";
        coinText.FontSize = 72;
        // Keeps the number's right end in place, so a longer one grows towards the icon.
        coinText.Alignment = TextAlignment.MiddleRight;

        var play = Rect(game, root, "Play", anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), size: new Vector2(520, 170), position: new Vector2(0, 120));
        var playImage = play.SceneObject.Add<Image>();
        playImage.Color = new Color(0.15f, 0.75f, 0.45f);
        var button = play.SceneObject.Add<Button>();
        var playLabel = Rect(game, play.Transform, "Label", size: Vector2.Zero);
        playLabel.Stretch();
        var playText = playLabel.SceneObject.Add<Text>();
        playText.Value = "PLAY";
        playText.FontSize = 96;

        // The button takes up 120 to 290 units from the same edge, so the hint at 310 clears it by
        // 20.
        var hint = Rect(game, root, "Hint", anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), size: new Vector2(1000, 90), position: new Vector2(0, 310));
        var hintText = hint.SceneObject.Add<Text>();
        hintText.Value = "Hold to swing, let go to fly";
        hintText.FontSize = 56;
        hintText.Color = new Color(1, 1, 1, 0.85f);

        // The button's page fades and shrinks away when pressed, and back in on the next press.
        var animator = play.SceneObject.Add<Animator>();
        var on = new AnimationClip { Name = "Show", Length = 0.3f, Curves = [Curve(AnimatedProperty.Scale, 0.3f, 0.85f, 1f), Curve(AnimatedProperty.Alpha, 0.3f, 0f, 1f)] };
        // Ends at scale 0.85 and alpha 0.35 rather than zero, so the button can still be seen for
        // the next press.
        var off = new AnimationClip { Name = "Hide", Length = 0.3f, Curves = [Curve(AnimatedProperty.Scale, 0.3f, 1f, 0.85f), Curve(AnimatedProperty.Alpha, 0.3f, 1f, 0.35f)] };
        animator.Controller = AnimatorController.OnOff(on, off, 0.3f);
        // The starting state, the shown flag and the final SetBool must agree. Otherwise the first
        // press would not match what is on screen.
        animator.Controller.DefaultState = "On";
        var click = play.SceneObject.Add<AudioSource>();
        click.Clip = AudioClip.Tone("Click", 880f, 0.08f);
        click.Volume = 0.6f;
        // Captured by the listener, so it outlives this method and holds the state between
        // presses. The first press makes it false, which selects the Hide side and the text "GO!".
        var shown = true;
        button.OnClick.AddListener(() =>
        {
            click.Play();
            shown = !shown;
            animator.SetBool("on", shown);
            playText.Value = shown ? "PLAY" : "GO!";
            hintText.Value = shown ? "Hold to swing, let go to fly" : "Tap PLAY again";
        });
        animator.SetBool("on", true);
    }

    // A round coin with a lighter rim, antialiased at its edge.
    private static Sprite CoinSprite()
    {
        const int n = 64;
        var texture = new Texture(n, n, "Coin");
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance from the centre as a fraction of the radius, measured at texel centres
                // (hence the 0.5): 0 in the middle, 1 on the circle, about 1.39 in the corners.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                // (1 - d) × 32 is the distance inside the edge in texels, so alpha climbs from 0
                // to 1 over the outermost texel: half a texel inside gives 0.5. Outside the circle
                // the clamp makes it 0.
                var alpha = Math.Clamp((1f - d) * n / 2f, 0f, 1f);
                // The rim starts at 0.78 × 32, about 25 texels out, and is full white; the face
                // runs from 0.82 at y = 0 to just under 1 in the last row.
                var shade = d > 0.78f ? 1f : 0.82f + 0.18f * (y / (float)n);
                texture.SetTexel(x, y, new Color(shade, shade, shade, alpha));
            }
        }
        return new Sprite(texture, new Vector4(0, 0, n, n), "Coin");
    }

    /// <summary>
    /// Two keys, at time 0 and at the given length. Callers pass the length of the clip itself, so
    /// the motion fills the whole clip.
    /// </summary>
    private static AnimationCurve Curve(AnimatedProperty property, float length, float from, float to)
        => new() { Property = property, Smooth = true, Keys = [new ClipKey(0, from), new ClipKey(length, to)] };

    /// <summary>
    /// The vector parameters are nullable because a centred default cannot be written as a C#
    /// default value; null means centre anchor and pivot, 100 × 100 and no offset.
    /// </summary>
    private static UiRect Rect(Game game, Transform parent, string name, Vector2? anchor = null, Vector2? pivot = null, Vector2? size = null, Vector2? position = null)
    {
        var rt = game.CreateObject(name, parent).Add<UiRect>();
        // Both anchors get the same point, so the rect hangs from one spot and takes its size from
        // SizeOffset.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeOffset = size ?? new Vector2(100, 100);
        rt.AnchorOffset = position ?? Vector2.Zero;
        return rt;
    }

    private static SceneObject Box(Game game, BuiltinMeshes meshes, string name, Vector3 position, Vector3 size, Material material)
        => Shape(game, meshes.Cube, name, position, size, material);

    private static SceneObject Shape(Game game, Engine.Geometry.Mesh mesh, string name, Vector3 position, Vector3 scale, Material material)
    {
        var go = game.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var goRenderer = go.Add<MeshRenderer>();
        goRenderer.Mesh = mesh;
        goRenderer.MaterialAsset = material;
        return go;
    }

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> and whose up is as close to world up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // Any non-zero length will do, as it is normalised here. A zero vector, or one straight up
        // or down, gives NaN, because the cross product with world up then has no direction.
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        // Needs no normalising: f and right are perpendicular and of unit length.
        var up = Vector3.Cross(f, right);
        // The axes go in as rows because System.Numerics multiplies row vectors, so unit z maps to
        // f. For forward (-1, 0, 0), right is (0, 0, 1) and up is (0, 1, 0).
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
