using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Where the 3D scene is drawn before the interface goes on top: straight into the window at
/// full scale, or into a smaller picture scaled up to the window; with multisampling into a
/// multisampled buffer that is resolved afterwards. Kept apart from the window's own buffer, so
/// the render scale and multisampling change while the game runs and the interface is always
/// drawn sharp, at the window's full resolution.
/// </summary>
public sealed unsafe class SceneTarget : IDisposable
{
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepth24 = 0x81A6;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlColorBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlLinear = 0x2601;
    private const int Samples = 4;

    private static GlCalls? _gl;
    private RenderTexture2D _small;
    private uint _msaaFbo;
    private uint _msaaColor;
    private uint _msaaDepth;
    private int _width;
    private int _height;
    private bool _msaa;
    private bool _direct;

    /// <summary>The size the scene is being drawn at now.</summary>
    public int Width => _width;
    public int Height => _height;

    /// <summary>True while the scene is drawn into the multisampled buffers.</summary>
    public bool Multisampled => _msaa;

    /// <summary>False when the driver offers no multisampled buffers; the scene is then drawn without.</summary>
    public bool MultisamplingAvailable => Gl() is not null;

    /// <summary>Sets the scene's picture up for this frame; draw the scene at (<see cref="Width"/>, <see cref="Height"/>) until <see cref="End"/>.</summary>
    public void Begin(int windowWidth, int windowHeight, int scalePercent, bool msaa)
    {
        var w = Math.Max(1, (int)MathF.Round(windowWidth * scalePercent / 100f));
        var h = Math.Max(1, (int)MathF.Round(windowHeight * scalePercent / 100f));
        msaa &= MultisamplingAvailable;
        _direct = !msaa && w == windowWidth && h == windowHeight;
        if (w != _width || h != _height || msaa != _msaa) Resize(w, h, msaa, scaled: w != windowWidth || h != windowHeight);
        if (_direct) return;
        var fbo = msaa ? _msaaFbo : _small.Id;
        Raylib.BeginTextureMode(new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = w, Height = h } });
    }

    /// <summary>Resolves and scales the scene's picture into the window, ready for the interface.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (_direct) return;
        Raylib.EndTextureMode();
        var scaled = _width != windowWidth || _height != windowHeight;
        if (_msaa)
        {
            // A multisampled picture is resolved by a copy of the same size: into the small picture, or the window itself.
            Rlgl.BindFramebuffer(GlReadFramebuffer, _msaaFbo);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, scaled ? _small.Id : 0);
            Gl()!.Blit(0, 0, _width, _height, 0, 0, _width, _height, GlColorBit, GlNearest);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            if (!scaled) return;
        }
        if (Gl() is { } gl)
        {
            // A blit scales the picture into the window in one pass that only writes: no quad,
            // no shader, no blending (the picture is opaque, its background drawn into it).
            Rlgl.BindFramebuffer(GlReadFramebuffer, _small.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            gl.Blit(0, 0, _width, _height, 0, 0, windowWidth, windowHeight, GlColorBit, GlLinear);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            return;
        }
        // Render textures are stored bottom up: flip while drawing.
        Raylib.DrawTexturePro(_small.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0, Color.White);
    }

    private void Resize(int w, int h, bool msaa, bool scaled)
    {
        Release();
        _width = w;
        _height = h;
        _msaa = msaa;
        if (scaled || !msaa && !_direct)
        {
            _small = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
        }
        if (!msaa) return;
        var gl = Gl()!;
        uint color, depth;
        gl.Gen(1, &color);
        gl.Bind(GlRenderbuffer, color);
        gl.StorageMultisample(GlRenderbuffer, Samples, GlRgba8, w, h);
        gl.Gen(1, &depth);
        gl.Bind(GlRenderbuffer, depth);
        gl.StorageMultisample(GlRenderbuffer, Samples, GlDepth24, w, h);
        gl.Bind(GlRenderbuffer, 0);
        _msaaColor = color;
        _msaaDepth = depth;
        _msaaFbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_msaaFbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_msaaFbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(_msaaFbo))
        {
            // The driver took the calls but cannot draw into it: go on without multisampling.
            ReleaseMsaa();
            _gl = null;
            _msaa = false;
            if (_small.Id == 0 && scaled) _small = Raylib.LoadRenderTexture(w, h);
            _direct = !scaled;
        }
    }

    private void Release()
    {
        if (_small.Id != 0) Raylib.UnloadRenderTexture(_small);
        _small = default;
        ReleaseMsaa();
        _width = _height = 0;
    }

    private void ReleaseMsaa()
    {
        if (_msaaFbo != 0) Rlgl.UnloadFramebuffer(_msaaFbo);
        if (_gl is { } gl)
        {
            var ids = stackalloc uint[] { _msaaColor, _msaaDepth };
            if (_msaaColor != 0 || _msaaDepth != 0) gl.Delete(2, ids);
        }
        _msaaFbo = _msaaColor = _msaaDepth = 0;
    }

    public void Dispose() => Release();

    private static GlCalls? Gl()
    {
        if (_gl is not null) return _gl;
        _gl = GlCalls.Load();
        return _gl;
    }

    /// <summary>The few multisampled-buffer calls raylib's GL layer does not offer (or not in this binding), from the driver itself.</summary>
    private sealed class GlCalls
    {
        public delegate* unmanaged<int, uint*, void> Gen;
        public delegate* unmanaged<uint, uint, void> Bind;
        public delegate* unmanaged<uint, int, uint, int, int, void> StorageMultisample;
        public delegate* unmanaged<int, uint*, void> Delete;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Blit;

        public static GlCalls? Load()
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var lookup)) return null;
            var find = (delegate* unmanaged<byte*, nint>)lookup;
            nint Find(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return find(p);
            }
            var gen = Find("glGenRenderbuffers");
            var bind = Find("glBindRenderbuffer");
            var storage = Find("glRenderbufferStorageMultisample");
            var delete = Find("glDeleteRenderbuffers");
            var blit = Find("glBlitFramebuffer");
            if (gen == 0 || bind == 0 || storage == 0 || delete == 0 || blit == 0) return null;
            return new GlCalls
            {
                Gen = (delegate* unmanaged<int, uint*, void>)gen,
                Bind = (delegate* unmanaged<uint, uint, void>)bind,
                StorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage,
                Delete = (delegate* unmanaged<int, uint*, void>)delete,
                Blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit,
            };
        }
    }
}
