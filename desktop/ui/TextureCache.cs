using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Textures loaded once by asset name (a missing file draws plain, with one warning), and in-memory textures
/// uploaded when first drawn and again when their pixels change. An in-memory texture not drawn for
/// <see cref="UnusedFrames"/> frames is let go, so pictures that come and go don't pile up on the GPU.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const int UnusedFrames = 600;

    readonly Dictionary<string, RL.Texture2D> _textures = new();
    readonly Dictionary<Texture2D, (RL.Texture2D Gpu, int Version, int LastFrame)> _uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _stale = new();
    int _lastSweep;

    public static RL.Texture2D White => new() { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

    public RL.Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_textures.TryGetValue(name, out var tex)) return tex;
        string path = Path.Combine(DataPaths.ReadOnlyDataPath, name);
        if (File.Exists(path))
        {
            tex = RL.Raylib.LoadTexture(path);
            RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        }
        else
        {
            Log.Warning($"Texture '{name}' was not found at {path}; drawing it plain.");
            tex = White;
        }
        _textures[name] = tex;
        return tex;
    }

    public unsafe RL.Texture2D Get(Texture2D texture)
    {
        int frame = Time.FrameCount;
        if (frame - _lastSweep >= UnusedFrames) Sweep(frame);
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
                fixed (byte* pixels = texture.Pixels) RL.Raylib.UpdateTexture(entry.Gpu, pixels);
            _uploaded[texture] = (entry.Gpu, texture.Version, frame);
            return entry.Gpu;
        }
        RL.Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new RL.Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(gpu, RL.TextureWrap.Clamp); // a picture's edges don't bleed into each other
        _uploaded[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    void Sweep(int frame)
    {
        _lastSweep = frame;
        foreach (var (texture, entry) in _uploaded)
            if (frame - entry.LastFrame >= UnusedFrames) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            RL.Raylib.UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) RL.Raylib.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
        foreach (var t in _textures.Values)
            if (t.Id != RL.Rlgl.GetTextureIdDefault()) RL.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
