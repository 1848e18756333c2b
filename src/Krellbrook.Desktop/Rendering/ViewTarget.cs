using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The texture the 3-D view is drawn into below full resolution, remade only when its size changes.</summary>
public sealed class ViewTarget : IDisposable
{
    RenderTexture2D _texture;
    bool _loaded;

    public RenderTexture2D Texture => _texture;

    /// <summary>Pixels of the texture held on the card; 0 when none is.</summary>
    public int Pixels => _loaded ? _texture.Texture.Width * _texture.Texture.Height : 0;

    /// <summary>Makes sure the texture is <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Ensure(int width, int height)
    {
        if (_loaded && _texture.Texture.Width == width && _texture.Texture.Height == height)
            return;
        Release();
        _texture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Dispose() => Release();

    /// <summary>Gives the texture's memory back, as when the view is drawn straight into the window; <see cref="Ensure"/> makes it again.</summary>
    public void Release()
    {
        if (_loaded)
            Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
    }
}
