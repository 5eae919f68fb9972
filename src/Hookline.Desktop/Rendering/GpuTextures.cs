using Raylib_cs;
using EngineTexture = Hookline.Engine.Rendering.Texture;

namespace Hookline.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU. Rows go up bottom row first, so texture coordinate (0, 0) is the
/// bottom-left texel, as the engine counts them. Re-uploaded when a texture's version changes;
/// unloaded when not drawn for a while.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const int KeepFrames = 600;
    private readonly Dictionary<EngineTexture, (uint Id, int Version, long LastUsed)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = [];
    private long _frame;

    /// <summary>The GPU id of <paramref name="texture"/>, or raylib's white texture for none.</summary>
    public uint Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (_uploaded.TryGetValue(texture, out var t) && t.Version == texture.Version)
        {
            _uploaded[texture] = t with { LastUsed = _frame };
            return t.Id;
        }
        if (t.Id != 0)
        {
            Rlgl.UnloadTexture(t.Id);
        }
        var id = Upload(texture);
        _uploaded[texture] = (id, texture.Version, _frame);
        return id;
    }

    private static unsafe uint Upload(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        fixed (byte* p = bytes)
        {
            var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            // Small pixel-art textures stay crisp; larger ones are filtered.
            var filter = texture.Width <= 64 && texture.Height <= 64 ? 0x2600 : 0x2601; // GL_NEAREST : GL_LINEAR
            Rlgl.TextureParameters(id, 0x2800, filter); // GL_TEXTURE_MAG_FILTER
            Rlgl.TextureParameters(id, 0x2801, filter); // GL_TEXTURE_MIN_FILTER
            return id;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Ends a frame: unloads textures not used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (tex, t) in _uploaded)
        {
            if (_frame - t.LastUsed > KeepFrames)
            {
                _stale.Add(tex);
            }
        }
        foreach (var tex in _stale)
        {
            Rlgl.UnloadTexture(_uploaded[tex].Id);
            _uploaded.Remove(tex);
        }
    }

    public void Dispose()
    {
        foreach (var t in _uploaded.Values)
        {
            Rlgl.UnloadTexture(t.Id);
        }
        _uploaded.Clear();
    }
}
