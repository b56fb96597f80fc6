using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight into the window when it needs neither scaling nor smoothing,
/// else into a target of its own at the render scale — multisampled and resolved for
/// <see cref="AntiAliasing.Msaa4"/> — that is then drawn over the window, through the edge filter for
/// <see cref="AntiAliasing.Fxaa"/>. The window itself is not multisampled, so the mode can change at
/// any frame.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private const int Samples = 4;
    /// <summary>Below this share of the window's pixels the edge filter runs at the render scale in a pass of its
    /// own (measured: at 0.7 of the window's size a fold cost about a tenth of Medium's frame more); above it, in
    /// the upscale draw.</summary>
    private const float FoldShare = 0.6f;

    private readonly EngineLog _log;
    private readonly EdgeFilter _fxaa, _fxaaUpscale;
    private RenderTexture2D _resolve, _filtered;
    private uint _msaaFbo, _msaaColor, _msaaDepth;
    private int _msaaWidth, _msaaHeight;
    private bool _msaaUnavailable;
    private bool _softwareTold;
    private bool _offscreen, _multisampled;
    private AntiAliasing _mode;

    public SceneTarget(EngineLog log)
    {
        _log = log;
        _fxaa = EdgeFilter.Load(Shaders.FxaaFragment);
        _fxaaUpscale = EdgeFilter.Load(Shaders.FxaaUpscaleFragment);
    }

    /// <summary>The mode the last frame was drawn with (multisampling falls back to the edge filter where
    /// multisampled targets are not available).</summary>
    public AntiAliasing Mode => _mode;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts the 3D view of a window of the given size.</summary>
    public void Begin(int width, int height, float scale, AntiAliasing mode)
    {
        if (mode == AntiAliasing.Msaa4 && (_msaaUnavailable || !Gl.Available)) mode = AntiAliasing.Fxaa;
        // On a software rasteriser 4x multisampling costs about as much as the rest of the frame (Ultra at
        // 1280x720: 229 ms of CPU a frame against 127 with the edge filter); the edge filter is used instead.
        if (mode == AntiAliasing.Msaa4 && Gl.SoftwareRasteriser)
        {
            if (!_softwareTold)
            {
                _softwareTold = true;
                _log.Info("The renderer is a software rasteriser: the edge filter stands in for 4x multisampling.");
            }
            mode = AntiAliasing.Fxaa;
        }
        _mode = mode;
        Width = Math.Max(1, (int)(width * scale));
        Height = Math.Max(1, (int)(height * scale));
        _offscreen = mode != AntiAliasing.None || Width != width || Height != height;
        if (!_offscreen)
        {
            Release();
            Width = width;
            Height = height;
            return;
        }
        _multisampled = mode == AntiAliasing.Msaa4 && EnsureMultisampled(Width, Height);
        if (_multisampled && Width == width && Height == height) ReleaseResolve();
        else EnsureResolve(Width, Height);
        if (_multisampled)
            Submit.BeginTextureMode(new RenderTexture2D { Id = _msaaFbo, Texture = new Texture2D { Width = Width, Height = Height } });
        else
        {
            if (mode == AntiAliasing.Msaa4) _mode = AntiAliasing.Fxaa;
            ReleaseMultisampled();
            Submit.BeginTextureMode(_resolve);
        }
    }

    /// <summary>Ends the 3D view and shows it in the window.</summary>
    public void End(int width, int height)
    {
        if (!_offscreen) return;
        Submit.EndTextureMode();
        if (_multisampled && Width == width && Height == height)
        {
            // Full scale: resolve straight into the window, no texture pass.
            Submit.BlitFramebuffer(_msaaFbo, 0, Width, Height);
            return;
        }
        if (_multisampled)
        {
            Submit.BlitFramebuffer(_msaaFbo, _resolve.Id, Width, Height);
        }
        // The view is opaque: what transparent meshes left in its alpha must not show the window through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var shown = _resolve.Texture;
        if (_mode == AntiAliasing.Fxaa && Width * Height < FoldShare * width * height)
        {
            // Well below full scale: filtered at the render scale, then scaled up, so the filter's cost
            // shrinks with the scale.
            EnsureFiltered(Width, Height);
            Submit.BeginTextureMode(_filtered);
            DrawFiltered(_fxaa, _resolve.Texture, Width, Height);
            Submit.EndTextureMode();
            Rlgl.DisableColorBlend();
            shown = _filtered.Texture;
            Submit.DrawTexturePro(shown, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, RColor.White);
        }
        else if (_mode == AntiAliasing.Fxaa)
        {
            // Near full scale the filter is the upscale draw itself: it reads the view at the render scale (its
            // taps a render texel apart, bilinear between them) and writes each window pixel once, one target
            // write and read less than filtering into a target of its own first.
            ReleaseFiltered();
            // At full scale a window pixel is a view texel: the filter that reads its 3×3 texels, as sharp as
            // filtering at the render scale; below it, the cheaper one that reads the 2×2 around the pixel.
            DrawFiltered(Width == width && Height == height ? _fxaa : _fxaaUpscale, shown, width, height);
        }
        else
            Submit.DrawTexturePro(shown, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The resolved view through the edge filter, flipped upright, over a target of the given size.</summary>
    private void DrawFiltered(in EdgeFilter filter, Texture2D source, int width, int height)
    {
        Submit.BeginShaderMode(filter.Shader);
        SetShaderValue(filter.Shader, filter.Texel, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        Submit.DrawTexturePro(source, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, RColor.White);
        Submit.EndShaderMode(filter.Shader);
        Rlgl.DrawRenderBatchActive();
    }

    private void EnsureResolve(int w, int h)
    {
        if (_resolve.Id != 0 && _resolve.Texture.Width == w && _resolve.Texture.Height == h) return;
        ReleaseResolve();
        _resolve = Submit.LoadRenderTexture(w, h);
        SetTextureFilter(_resolve.Texture, TextureFilter.Bilinear);
        // Clamped, or bilinear sampling blends the opposite edge into the border rows.
        SetTextureWrap(_resolve.Texture, TextureWrap.Clamp);
    }

    private void EnsureFiltered(int w, int h)
    {
        if (_filtered.Id != 0 && _filtered.Texture.Width == w && _filtered.Texture.Height == h) return;
        ReleaseFiltered();
        _filtered = Submit.LoadRenderTexture(w, h);
        SetTextureFilter(_filtered.Texture, TextureFilter.Bilinear);
        SetTextureWrap(_filtered.Texture, TextureWrap.Clamp);
    }

    private void ReleaseFiltered()
    {
        if (_filtered.Id == 0) return;
        Submit.UnloadRenderTexture(_filtered);
        _filtered = default;
    }

    private bool EnsureMultisampled(int w, int h)
    {
        if (_msaaFbo != 0 && _msaaWidth == w && _msaaHeight == h) return true;
        ReleaseMultisampled();
        if (Gl.GetInt(Gl.MaxSamples) < Samples)
        {
            Unavailable($"{Samples}× multisampling is not available here");
            return false;
        }
        uint fbo, color, depth;
        Gl.GenFramebuffers(1, &fbo);
        Gl.GenRenderbuffers(1, &color);
        Gl.GenRenderbuffers(1, &depth);
        Gl.BindRenderbuffer(Gl.Renderbuffer, color);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, Samples, Gl.Rgba8, w, h);
        Gl.BindRenderbuffer(Gl.Renderbuffer, depth);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, Samples, Gl.DepthComponent24, w, h);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Renderbuffer, color);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, depth);
        bool complete = Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        (_msaaFbo, _msaaColor, _msaaDepth, _msaaWidth, _msaaHeight) = (fbo, color, depth, w, h);
        if (complete) return true;
        ReleaseMultisampled();
        Unavailable($"a {w}×{h} multisampled target is not complete here");
        return false;
    }

    private void Unavailable(string why)
    {
        // Not retried every frame: the view is smoothed by the edge filter instead.
        _msaaUnavailable = true;
        _log.Warning($"Anti-aliasing: {why}; using the edge filter.");
    }

    private void ReleaseMultisampled()
    {
        if (_msaaFbo == 0) return;
        uint fbo = _msaaFbo, color = _msaaColor, depth = _msaaDepth;
        Gl.DeleteFramebuffers(1, &fbo);
        Gl.DeleteRenderbuffers(1, &color);
        Gl.DeleteRenderbuffers(1, &depth);
        _msaaFbo = _msaaColor = _msaaDepth = 0;
    }

    private void ReleaseResolve()
    {
        if (_resolve.Id == 0) return;
        Submit.UnloadRenderTexture(_resolve);
        _resolve = default;
    }

    public void Release()
    {
        ReleaseMultisampled();
        ReleaseResolve();
        ReleaseFiltered();
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_fxaa.Shader);
        UnloadShader(_fxaaUpscale.Shader);
    }
}

/// <summary>An edge filter's program and the location of its view-texel size.</summary>
internal readonly record struct EdgeFilter(Shader Shader, int Texel)
{
    public static EdgeFilter Load(string fragment)
    {
        var shader = Submit.LoadShader(null, fragment);
        return new EdgeFilter(shader, GetShaderLocation(shader, "texel"));
    }
}
