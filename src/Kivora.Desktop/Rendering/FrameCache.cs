using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// The frame kept in a texture of the window's size between frames, so a frame only draws again where it differs
/// from the last and is then copied to the window. Colour only: nothing here tests depth. Where the GL cannot make
/// one, frames are drawn straight to the window as before.
/// </summary>
public sealed unsafe class FrameCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)GlProc.Find("glBlitFramebuffer");

    private uint _fbo, _texture;
    private bool _failed;

    private int _width, _height;

    /// <summary>Makes the texture (again) for a window of <paramref name="w"/>×<paramref name="h"/>; false where the GL cannot.</summary>
    public bool Fit(int w, int h)
    {
        if (_failed || Blit == null || w <= 0 || h <= 0) return false;
        if (_fbo != 0 && w == _width && h == _height) return true;
        Release();
        _texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        _fbo = Rlgl.LoadFramebuffer();
        if (_texture != 0 && _fbo != 0)
        {
            Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(_fbo)) { _width = w; _height = h; return true; }
        }
        Log.Info("no offscreen frame: every frame is drawn in full");
        Release();
        _failed = true;
        return false;
    }

    public void Begin() => Raylib.BeginTextureMode(new RenderTexture2D
    {
        Id = _fbo,
        Texture = new Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    });

    /// <summary>Back to the window, with the kept frame copied onto it.</summary>
    public void EndAndShow()
    {
        Raylib.EndTextureMode();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private void Release()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _fbo = _texture = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
