using System.Numerics;
using System.Runtime.InteropServices;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;
using Raylib_cs;
using EngineCamera = Hookline.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Hookline.Desktop.Rendering;

/// <summary>Figures of the last drawn frame.</summary>
internal readonly record struct FrameStats(int DrawCalls3D, int Instances, int Batches, int UiItems);

/// <summary>
/// Draws a game's frame on the window: sky gradient, the 3D objects with the lit shader (opaque ones
/// in instanced batches, transparent ones back to front), 3D labels, then the UI canvases.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int FloatsPerInstance = 20; // a 4×4 matrix and a colour
    /// <summary>
    /// 20 floats of 4 bytes: 80 bytes from one instance to the next.
    /// </summary>
    private const int InstanceStride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly RenderList _list = new();
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly LitShader _shader = new();
    private readonly LitShader _perObjectShader = new(instanced: false);
    /// <summary>
    /// Reused by each per-object draw: DrawOne overwrites the colour and texture of its first map
    /// just before the call.
    /// </summary>
    private Material _perObjectMaterial;
    private readonly FontSet _fonts = new();
    private readonly UiPainter _ui;
    /// <summary>
    /// Staging copy of the instance data, with room for 1024 instances at first; it grows on demand
    /// and does not shrink.
    /// </summary>
    private float[] _instanceData = new float[FloatsPerInstance * 1024];
    private uint _instanceBuffer;
    /// <summary>
    /// Capacity of the GPU buffer in floats, not the part filled this frame.
    /// </summary>
    private int _instanceBufferFloats;
    private int _drawCalls;
    private Action<string>? _report;

    /// <summary>
    /// The field initialisers have compiled both shaders by now, so the window and its GL context
    /// must exist before a renderer is constructed.
    /// </summary>
    public RaylibRenderer()
    {
        _ui = new UiPainter(_fonts, _textures);
        _perObjectMaterial = Raylib.LoadMaterialDefault();
        _perObjectMaterial.Shader = _perObjectShader.Shader;
    }

    /// <summary>
    /// When false every object is its own draw call with its matrix and colour as uniforms, the way
    /// a renderer without instancing draws (kept for comparison in the benchmark).
    /// </summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Replaced at the end of DrawScene, so the overlay already sees the figures of the frame it is
    /// drawn on.
    /// </summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Drawn over everything just before the frame ends (the pause overlay).</summary>
    public Action? Overlay { get; set; }

    /// <summary>Saves the next frame as a PNG here, then clears itself.</summary>
    public string? ScreenshotPath { get; set; }

    public GpuMeshes Meshes => _meshes;

    public FontSet Fonts => _fonts;

    public void Draw(Game game, float interpolation)
    {
        Raylib.BeginDrawing();
        try
        {
            DrawScene(game, interpolation);
            Overlay?.Invoke();
            if (ScreenshotPath is { } path)
            {
                ScreenshotPath = null;
                SaveScreenshot(path);
            }
        }
        finally
        {
            Raylib.EndDrawing();
            _textures.EndFrame();
        }
    }

    /// <summary>Draws the scene and UI into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void DrawScene(Game game, float interpolation = 1f)
    {
        // The mesh cache calls this when it refuses a mesh version, not on each draw, so a broken
        // mesh does not fill the log.
        _report ??= message => game.Log.Error(message);
        _fonts.Log ??= game.Log;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _list.Build(game, interpolation);
        var camera = _list.Camera;
        var top = camera?.SkyTop ?? new Engine.Color(0.45f, 0.7f, 0.95f);
        var bottom = camera?.SkyBottom ?? new Engine.Color(0.85f, 0.92f, 1f);
        Raylib.ClearBackground(bottom.ToRaylib());
        // Only queued in raylib's batch at this point; Begin3D flushes it, which puts the sky
        // behind the objects.
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, top.ToRaylib(), bottom.ToRaylib());

        var (view, projection, eye, near) = ViewOf(camera, screen);
        var viewProjection = view * projection;
        _drawCalls = 0;
        if (Instancing)
        {
            Draw3D(viewProjection, eye, top, bottom);
        }
        else
        {
            Draw3DPerObject(view, projection, eye, top, bottom);
        }
        // Needs the set made by this frame's Build: with an outdated one, meshes still in use
        // would be unloaded and uploaded again at their next draw.
        _meshes.Release(_list.MeshesInUse);
        _list.Trim();
        DrawLabels(viewProjection, screen, near);

        // The frame loop laid the UI out for this frame just before drawing.
        var items = game.Ui.DrawItems;
        _ui.Paint(items, screen);
        if (game.Ui.TryGetFocusCorners(out var a, out var b, out var c, out var d))
        {
            UiPainter.PaintFocus(a, b, c, d);
        }
        LastFrame = new FrameStats(_drawCalls, _list.InstanceCount, _list.Batches.Count, items.Count);
    }

    private static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, float Near) ViewOf(EngineCamera? camera, Vector2 screen)
    {
        var aspect = screen.X / Math.Max(1f, screen.Y);
        if (camera is null)
        {
            var eye0 = new Vector3(0, 1, -10);
            return (CameraMath.View(eye0, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), CameraMath.Projection(60, aspect, 0.1f, 1000f), eye0, 0.1f);
        }
        var t = camera.Transform;
        var eye = camera.Eye;
        var view = CameraMath.View(eye, t.Right, t.Up, t.Forward);
        var near = Math.Max(0.01f, camera.NearClip);
        var far = Math.Max(near + 0.1f, camera.FarClip);
        return (view, CameraMath.Projection(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far), eye, near);
    }

    private static void Begin3D()
    {
        // Flushes queued 2D shapes while the 2D state still holds; otherwise they would be drawn
        // later, under the 3D state and over the objects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Our view keeps the camera's right axis on the screen's right, which mirrors OpenGL's
        // handedness: outward faces appear clockwise, so the faces to drop are GL's "front" ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        // The vertex array goes first: it records the index buffer binding, so unbinding that
        // buffer while the array is still bound would strip the last mesh of its indices.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        // Labels and UI come next through raylib's batch, which expects back faces culled and no
        // depth test.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);
    }

    private static void BeginShader(LitShader shader, Matrix4x4 viewProjection, Vector3 eye, Engine.Color top, Engine.Color bottom)
    {
        // The constant terms keep unlit sides from turning black under a dark sky. The default top
        // colour (0.45, 0.7, 0.95) gives a sky ambient of about (0.45, 0.59, 0.72). Fog takes the
        // bottom sky colour, so distant objects fade into the horizon between 45 and 220 units.
        var sky = new Vector3(top.R, top.G, top.B) * 0.55f + new Vector3(0.2f);
        var ground = new Vector3(bottom.R, bottom.G, bottom.B) * 0.3f + new Vector3(0.12f, 0.1f, 0.1f);
        shader.Begin(viewProjection, eye, new Vector3(-0.45f, -0.8f, 0.35f), sky, ground, new Vector3(bottom.R, bottom.G, bottom.B), new Vector2(45f, 220f));
    }

    private void Draw3DPerObject(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Engine.Color top, Engine.Color bottom)
    {
        Begin3D();
        BeginShader(_perObjectShader, view * projection, eye, top, bottom);
        // The uniforms stay stored in the program; DrawMesh enables the material's shader again by
        // itself.
        Rlgl.DisableShader();
        // Raylib builds "mvp" from its own matrix stack, kept in its (transposed) layout.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        foreach (var batch in _list.Batches)
        {
            var worlds = batch.Worlds;
            var colors = batch.Colors;
            for (var k = 0; k < worlds.Length; k++)
            {
                DrawOne(batch.Mesh, batch.SubMesh, batch.Texture, worlds[k], colors[k]);
            }
        }
        foreach (var item in _list.Transparent)
        {
            DrawOne(item.Mesh, item.SubMesh, item.Texture, item.World, item.Color);
        }
        End3D();
        // Puts back the 2D matrices, one unit per pixel with the origin at the top left; without
        // them the labels and UI that follow would go through the camera.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
    }

    private unsafe void DrawOne(Engine.Geometry.Mesh mesh, int subMesh, Engine.Rendering.Texture? texture, Matrix4x4 world, Engine.Color color)
    {
        var gpu = _meshes.Get(mesh, subMesh, _report);
        if (gpu is null || gpu.ElementCount == 0 || !gpu.Indexed)
        {
            return;
        }
        _perObjectMaterial.Maps[0].Color = color.ToRaylib();
        // DrawMesh binds the texture by Id; the size fields play no part in sampling.
        _perObjectMaterial.Maps[0].Texture = new RlTexture { Id = _textures.Get(texture), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawMesh(gpu.Mesh, _perObjectMaterial, Matrix4x4.Transpose(world));
        _drawCalls++;
    }

    private void Draw3D(Matrix4x4 viewProjection, Vector3 eye, Engine.Color top, Engine.Color bottom)
    {
        Begin3D();
        // Must precede the draws, as it may replace the buffer they bind.
        FillInstanceBuffer();
        BeginShader(_shader, viewProjection, eye, top, bottom);
        Rlgl.ActiveTextureSlot(0);

        // Index of the next draw's first instance in the buffer: batches of 3 and 2 start at 0 and
        // 3, and the first transparent object at 5.
        var offset = 0;
        foreach (var batch in _list.Batches)
        {
            DrawInstances(batch.Mesh, batch.SubMesh, batch.Texture, batch.Unlit, offset, batch.Count);
            // Advances even when DrawInstances skipped a refused or empty mesh, because its
            // instances were written to the buffer anyway.
            offset += batch.Count;
        }
        // One call each, so that the back-to-front order of the list survives.
        foreach (var item in _list.Transparent)
        {
            DrawInstances(item.Mesh, item.SubMesh, item.Texture, item.Unlit, offset, 1);
            offset++;
        }
        End3D();
    }

    // One upload a frame: every instance of every batch, then the transparent ones, in draw order.
    private unsafe void FillInstanceBuffer()
    {
        var total = _list.InstanceCount;
        if (_instanceData.Length < total * FloatsPerInstance)
        {
            // At least doubles, so slow growth does not reallocate each frame: from 1024, a need
            // of 1500 gives 2048 and a need of 5000 gives 5000.
            _instanceData = new float[Math.Max(total, _instanceData.Length / FloatsPerInstance * 2) * FloatsPerInstance];
        }
        // Taken after the possible reallocation; an earlier span would still point at the old
        // array.
        var dst = _instanceData.AsSpan();
        var i = 0;
        foreach (var batch in _list.Batches)
        {
            var worlds = batch.Worlds;
            var colors = batch.Colors;
            for (var k = 0; k < worlds.Length; k++)
            {
                Write(dst, i++, worlds[k], colors[k]);
            }
        }
        foreach (var item in _list.Transparent)
        {
            Write(dst, i++, item.World, item.Color);
        }
        if (i == 0)
        {
            return;
        }
        var needed = i * FloatsPerInstance;
        fixed (float* p = _instanceData)
        {
            if (_instanceBuffer == 0 || _instanceBufferFloats < needed)
            {
                if (_instanceBuffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_instanceBuffer);
                }
                // Sized by the whole array and not by this frame's need, so later frames that fit
                // the array only update the buffer in place.
                _instanceBufferFloats = _instanceData.Length;
                _instanceBuffer = Rlgl.LoadVertexBuffer(p, _instanceBufferFloats * sizeof(float), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_instanceBuffer, p, needed * sizeof(float), 0);
            }
        }
    }

    private static void Write(Span<float> dst, int index, Matrix4x4 world, Engine.Color color)
    {
        // A System.Numerics matrix laid out row by row is exactly GLSL's column-major mat4 of its transpose.
        var at = index * FloatsPerInstance;
        // Floats 0 to 15 of the slot hold the matrix and 16 to 19 the colour, the order
        // PointInstances describes to GL; instance 2 starts at float 40.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(dst.Slice(at, 16)), in world);
        dst[at + 16] = color.R;
        dst[at + 17] = color.G;
        dst[at + 18] = color.B;
        dst[at + 19] = color.A;
    }

    private unsafe void DrawInstances(Engine.Geometry.Mesh mesh, int subMesh, Engine.Rendering.Texture? texture, bool unlit, int firstInstance, int count)
    {
        var gpu = _meshes.Get(mesh, subMesh, _report);
        if (gpu is null || gpu.ElementCount == 0 || count == 0)
        {
            return;
        }
        _shader.SetUnlit(unlit);
        Rlgl.EnableTexture(_textures.Get(texture));
        // The vertex array records the attribute setup below, so it has to be bound before any of
        // it.
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        // Four matrix columns and the colour. A divisor of 1 moves them on once per instance
        // instead of once per vertex.
        for (uint c = 0; c < 5; c++)
        {
            var loc = LitShader.InstanceModelLocation + c;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (gpu.Indexed)
        {
            Rlgl.EnableVertexBufferElement(gpu.Mesh.VboId[Mesh.VboIdIndexIndices]);
        }
        // Attribute pointers capture the vertex buffer bound at that moment, so _instanceBuffer
        // must be bound by now.
        PointInstances(firstInstance);
        Issue(gpu, count);
    }

    private static void PointInstances(int first)
    {
        // OpenGL 3.3 has no draw call with a first instance, so the pointers are shifted instead:
        // instance 3 starts at byte 240, with its colour at 240 + 64 = 304.
        var bytes = first * InstanceStride;
        for (uint c = 0; c < 5; c++)
        {
            Rlgl.SetVertexAttribute(LitShader.InstanceModelLocation + c, 4, GlFloat, false, InstanceStride, bytes + (int)c * 16);
        }
    }

    private unsafe void Issue(GpuMesh gpu, int instances)
    {
        if (gpu.Indexed)
        {
            // Null makes GL read the indices from the bound element buffer, starting at its
            // beginning.
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.ElementCount, null, instances);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, gpu.ElementCount, instances);
        }
        _drawCalls++;
    }

    private void DrawLabels(Matrix4x4 viewProjection, Vector2 screen, float near)
    {
        // One over the tangent of half the field of view; dividing by 360 halves the angle and
        // converts degrees to radians. 60 degrees gives about 1.73, so a label 1 unit high at
        // depth 10 on a 720-pixel screen is about 62 pixels high.
        var focal = 1f / MathF.Tan((_list.Camera?.FieldOfView ?? 60f) * MathF.PI / 360f);
        foreach (var label in _list.Labels)
        {
            if (label.Text.Length == 0 || !CameraMath.WorldToScreen(viewProjection, label.Transform.Position, screen, near, out var at, out var depth))
            {
                continue;
            }
            // A billboard: the label's height in world units seen at its depth.
            var size = label.LineHeight * label.Transform.WorldScale.Y * focal / depth * screen.Y * 0.5f;
            // Skips text under 4 pixels and text more than twice the screen's height, which a
            // label close to the camera can reach.
            if (size < 4f || size > screen.Y * 2)
            {
                continue;
            }
            var lines = LinesOf(label.Text);
            var lineHeight = size * 1.1f;
            // Centres the block on the projected point: two lines of size 20 are 22 apart and
            // start 22 pixels above it.
            var y = at.Y - lines.Length * lineHeight / 2;
            foreach (var line in lines)
            {
                var w = _fonts.Measure(line, size).X;
                // Drawn before the text so that the text covers it; its opacity follows the
                // label's, so both fade together.
                var shadow = new RColor(0, 0, 0, (int)(90 * label.Color.A));
                _fonts.Draw(line, new Vector2(at.X - w / 2 + size * 0.05f, y + size * 0.05f), size, shadow);
                _fonts.Draw(line, new Vector2(at.X - w / 2, y), size, label.Color.ToRaylib());
                y += lineHeight;
            }
        }
    }

    // A label's lines, split once per text rather than every frame.
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

    /// <summary>
    /// The returned array is the cached one, so callers must not change it.
    /// </summary>
    private string[] LinesOf(string text)
    {
        if (!_lines.TryGetValue(text, out var lines))
        {
            if (_lines.Count >= 256)
            {
                _lines.Clear(); // texts that change every frame (counters) must not pile up
            }
            _lines[text] = lines = text.Split('\n');
        }
        return lines;
    }

    /// <summary>Every screenshot that could not be written, by path, with the reason in one line.</summary>
    public Dictionary<string, string> ScreenshotFailures { get; } = new(StringComparer.Ordinal);

    /// <summary>Writes the frame as a PNG; a failure is kept in <see cref="ScreenshotFailures"/>.</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (WritePng(image, path) is { } problem)
            {
                ScreenshotFailures[path] = problem;
            }
            else
            {
                ScreenshotFailures.Remove(path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes <paramref name="image"/> as a PNG at <paramref name="path"/>, every error checked (raylib's own
    /// export reports success on a full disk: its buffered bytes fail only when the file closes, unchecked).
    /// Null when written, else why not, in one line naming the file; a file it made and could not finish is removed.
    /// </summary>
    internal static unsafe string? WritePng(Raylib_cs.Image image, string path)
    {
        var made = false;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            var png = Hookline.Engine.Rendering.PngEncoder.Encode(image.Width, image.Height,
                new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            made = !File.Exists(path);
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(png);
                file.Flush();
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (made)
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                }
            }
            return $"The picture '{path}' could not be written: {e.Message.TrimEnd('.')}.";
        }
    }

    public void Dispose()
    {
        // These calls need the GL context, so dispose the renderer before the window is closed.
        _meshes.Dispose();
        _textures.Dispose();
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }
        _shader.Dispose();
        // Unloading the material unloads its shader too.
        Raylib.UnloadMaterial(_perObjectMaterial);
        _fonts.Dispose();
    }
}
