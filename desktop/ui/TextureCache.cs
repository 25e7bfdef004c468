using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Textures loaded once by asset name; a missing file draws plain, with one warning.</summary>
public sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, RL.Texture2D> _textures = new();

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

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.Id != RL.Rlgl.GetTextureIdDefault()) RL.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
