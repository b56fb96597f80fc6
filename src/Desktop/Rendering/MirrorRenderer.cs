using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>Draws the scene's shown <see cref="MirrorView"/>s into pictures of their own, each every
/// <see cref="MirrorView.RedrawFrames"/> frames (the mirrors' turns spread over the frames), with the sun, ambient
/// light and fog but no shadows, detail objects or sky (the clear colour is the fog's); then shows each pane
/// flipped left to right, framed, over the 3D view.</summary>
internal sealed class MirrorRenderer : IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly List<Picture> _pictures = new();
    private int _frame;

    public MirrorRenderer(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Mirrors drawn again this frame (read-out and tests).</summary>
    public int Redrawn { get; private set; }

    private sealed class Picture
    {
        public MirrorView? View;
        public RenderTexture2D Target;
        public int Width, Height;
        public bool Drawn;
        public int Seen;
    }

    public void Render(Scene scene, RenderRegistry registry, RenderSettings settings, in FrameLight light)
    {
        Redrawn = 0;
        _frame++;
        var views = scene.FindSystem<MirrorSystem>()?.All;
        if (views is null || views.Count == 0) return;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!view.Shown) continue;
            var picture = For(view);
            picture.Seen = _frame;
            bool resized = Ensure(picture, (int)MathF.Round(view.PixelHeight * view.Aspect), view.PixelHeight);
            // Mirrors take their turns on different frames, so two of them do not both cost the same frame.
            if (!resized && picture.Drawn && (_frame + i) % view.RedrawFrames != 0) continue;
            Draw(registry, settings, light, view, picture);
            Redrawn++;
        }
        // Pictures of mirrors that are gone or hidden for a while are let go.
        for (int i = _pictures.Count - 1; i >= 0; i--)
            if (_frame - _pictures[i].Seen > 600) Release(i);
    }

    private void Draw(RenderRegistry registry, RenderSettings settings, in FrameLight light, MirrorView view, Picture picture)
    {
        var pos = view.Transform.Position;
        var viewMatrix = view.ViewMatrix;
        var projection = view.ProjectionMatrix;
        Submit.BeginTextureMode(picture.Target);
        Submit.ClearBackground(SceneRenderer.ToRl(settings.FogColor));
        _renderer.Begin3D(viewMatrix, projection);
        _renderer.Lit.SetFrame(light, pos, settings.FogEnabled ? settings.FogDensity : 0f, settings.FogColor, false, null, false);
        _renderer.DrawOpaque(registry, Frustum.FromViewProjection(viewMatrix * projection), pos, 0f, view.CullingMask,
            collectTransparent: false);
        _renderer.End3D();
        Submit.EndTextureMode();
        picture.Drawn = true;
    }

    /// <summary>The panes of every shown mirror over the window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Composite(Scene scene, int width, int height)
    {
        var views = scene.FindSystem<MirrorSystem>()?.All;
        if (views is null || views.Count == 0) return;
        float scale = MathF.Min(width / 1280f, height / 720f);
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!view.Shown || Find(view) is not { Drawn: true } picture) continue;
            var frame = SceneRenderer.ToRl(view.FrameColor);
            float border = MathF.Max(1f, view.FrameWidth * scale);
            foreach (var pane in view.Panes)
            {
                var s = pane.Screen;
                float x = pane.AnchorX * width + s.X * scale;
                var dest = new Rectangle(x, s.Y * scale, s.Width * scale, s.Height * scale);
                var outer = new Rectangle(dest.X - border, dest.Y - border, dest.Width + 2 * border, dest.Height + 2 * border);
                Submit.DrawRectangleRounded(outer, 0.25f, 6, frame);
                // Render targets are stored bottom up, and a mirror shows left and right swapped: both flips are
                // a negative source size, over the part of the picture (texture coordinates from the bottom left)
                // the pane shows.
                var src = pane.Source;
                var source = new Rectangle((1f - src.X - src.Width) * picture.Width, (1f - src.Y - src.Height) * picture.Height,
                    -src.Width * picture.Width, -src.Height * picture.Height);
                Submit.DrawTexturePro(picture.Target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
            }
        }
    }

    private Picture For(MirrorView view) => Find(view) ?? Add(view);

    private Picture? Find(MirrorView view)
    {
        foreach (var p in _pictures)
            if (p.View == view) return p;
        return null;
    }

    private Picture Add(MirrorView view)
    {
        var p = new Picture { View = view };
        _pictures.Add(p);
        return p;
    }

    /// <summary>Makes the picture's target; true when it was (re)made, so it holds no picture yet.</summary>
    private static bool Ensure(Picture p, int width, int height)
    {
        width = Math.Max(16, width);
        if (p.Target.Id != 0 && p.Width == width && p.Height == height) return false;
        if (p.Target.Id != 0) Submit.UnloadRenderTexture(p.Target);
        p.Target = Submit.LoadRenderTexture(width, height);
        SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
        SetTextureWrap(p.Target.Texture, TextureWrap.Clamp);
        p.Width = width;
        p.Height = height;
        p.Drawn = false;
        return true;
    }

    private void Release(int index)
    {
        var p = _pictures[index];
        if (p.Target.Id != 0) Submit.UnloadRenderTexture(p.Target);
        _pictures.RemoveAt(index);
    }

    /// <summary>The scene changed: its mirrors are gone.</summary>
    public void Forget()
    {
        for (int i = _pictures.Count - 1; i >= 0; i--) Release(i);
    }

    public void Dispose() => Forget();
}
