/*
 * Stands between the drawing code and raylib, rlgl and raw GL, so a frame's calls can be observed
 * without changing what is drawn. Two static references steer it: one hears of shaders and render
 * targets as they are loaded and unloaded, the other hears of draws and is set only while
 * recording. A notification normally goes out just before the call it describes; loads and the
 * start of a target are reported afterwards. Begin and end calls must be paired by the caller,
 * since nothing here tracks nesting.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// The raylib calls through which the renderer and the interface draw: each passes its call on and, when a
/// measuring host has attached an <see cref="IFrameSink"/>, tells it first. With none attached the only cost
/// is one test of a static field.
/// </summary>
internal static class Submit
{
    /// <summary>
    /// s_drawing is either null or a sink copied from s_sink, so a draw needs one null test to
    /// cover both "attached" and "recording".
    /// </summary>
    private static IFrameSink? s_sink, s_drawing;

    /// <summary>Told of the shaders and targets loaded from now on; attach before the renderer loads its own.</summary>
    public static IFrameSink? Sink
    {
        get => s_sink;
        set
        {
            s_sink = value;
            // Detaching also stops recording; otherwise draws would keep reaching the detached
            // sink through the second reference.
            if (value is null) s_drawing = null;
        }
    }

    /// <summary>Whether the sink is told of the draws too (while it records a frame).</summary>
    public static bool Recording
    {
        get => s_drawing != null;
        // Takes the sink attached at this moment, so attach first: setting true with no sink
        // leaves Recording false.
        set => s_drawing = value ? s_sink : null;
    }

    public static Shader LoadShader(string? vertex, string? fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Reported after loading because the sink is handed the resulting shader along with its
        // sources.
        s_sink?.ShaderLoaded(shader, vertex, fragment);
        return shader;
    }

    public static RenderTexture2D LoadRenderTexture(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        s_sink?.TargetLoaded(target);
        return target;
    }

    public static void UnloadRenderTexture(RenderTexture2D target)
    {
        // Told before unloading, while the target's GPU objects still exist.
        s_sink?.TargetUnloaded(target);
        Raylib.UnloadRenderTexture(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginTextureMode(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        // Told after the bind here and before the unbind in EndTextureMode, so the sink hears both
        // while the target is the bound framebuffer.
        s_drawing?.BeginTarget(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndTextureMode()
    {
        s_drawing?.EndTarget();
        Raylib.EndTextureMode();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ClearBackground(RColor color)
    {
        s_drawing?.Clear(color);
        Raylib.ClearBackground(color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ClearScreenBuffers()
    {
        // Clears with the clear colour set last, unlike ClearBackground, which sets its own first.
        s_drawing?.ClearBuffers();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Copies the colour of one framebuffer into another of the same size (0 is the window) and
    /// leaves the window bound.</summary>
    public static void BlitFramebuffer(uint from, uint to, int width, int height)
    {
        // Shapes still waiting in raylib's batch are not in the source yet, and nothing here
        // flushes them; end the target's texture mode first, which does.
        s_drawing?.Blit(from, to, width, height);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, from);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, to);
        // Both rectangles are the same, so pixels map one to one and nearest filtering changes
        // nothing.
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
        // Binding to the combined target resets the read and draw bindings together.
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawMesh(RMesh mesh, RMaterial material, Matrix4x4 transform)
    {
        s_drawing?.Mesh(mesh, material, transform);
        Raylib.DrawMesh(mesh, material, transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginShaderMode(Shader shader)
    {
        s_drawing?.BeginShader(shader);
        Raylib.BeginShaderMode(shader);
    }

    /// <summary>Ends the shader mode begun with <paramref name="shader"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndShaderMode(Shader shader)
    {
        // raylib's own end call takes no shader, so the parameter serves only the sink. Shader
        // modes do not stack: ending one returns to the default shader, not to an outer one.
        s_drawing?.EndShader(shader);
        Raylib.EndShaderMode();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        s_drawing?.BeginScissor(x, y, width, height);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndScissorMode()
    {
        // Scissor areas do not stack either; ending an inner one turns clipping off altogether.
        s_drawing?.EndScissor();
        Raylib.EndScissorMode();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRec(Rectangle r, RColor color)
    {
        s_drawing?.Rectangle(r, color);
        Raylib.DrawRectangleRec(r, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, RColor color)
    {
        // Roundness is a share of half the shorter side: 0.5 on a 200 by 40 rectangle gives
        // corners of radius 10.
        s_drawing?.RoundedRectangle(r, roundness, segments, color);
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thickness, RColor color)
    {
        s_drawing?.RoundedRectangleLines(r, roundness, segments, thickness, color);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleLinesEx(Rectangle r, float thickness, RColor color)
    {
        s_drawing?.RectangleLines(r, thickness, color);
        Raylib.DrawRectangleLinesEx(r, thickness, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleGradientV(int x, int y, int width, int height, RColor top, RColor bottom)
    {
        s_drawing?.Gradient(x, y, width, height, top, bottom);
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        // The origin is measured within dest and is also the pivot, with rotation in degrees: dest
        // (100, 100, 50, 50) with origin (25, 25) is centred on (100, 100).
        s_drawing?.TexturePro(texture, source, dest, origin, rotation, tint);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTextCodepoint(Font font, int codepoint, Vector2 position, float size, RColor color)
    {
        s_drawing?.Codepoint(font, codepoint, position, size, color);
        Raylib.DrawTextCodepoint(font, codepoint, position, size, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, RColor color)
    {
        // Reported once for the whole string; raylib draws the glyphs internally, without coming
        // back through DrawTextCodepoint.
        s_drawing?.Text(font, text, position, size, spacing, color);
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawCircleV(Vector2 center, float radius, RColor color)
    {
        s_drawing?.Circle(center, radius, color);
        Raylib.DrawCircleV(center, radius, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawCircleSector(Vector2 center, float radius, float start, float end, int segments, RColor color)
    {
        s_drawing?.CircleSector(center, radius, start, end, segments, color);
        Raylib.DrawCircleSector(center, radius, start, end, segments, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawPoly(Vector2 center, int sides, float radius, float rotation, RColor color)
    {
        s_drawing?.Polygon(center, sides, radius, rotation, color);
        Raylib.DrawPoly(center, sides, radius, rotation, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // Corners must run counter-clockwise on screen, or back-face culling drops the triangle.
        s_drawing?.Triangle(a, b, c, color);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>Starts immediate-mode quads with a texture and one colour; vertices follow through
    /// <see cref="QuadVertex"/>.</summary>
    public static void BeginQuads(Texture2D texture, RColor color)
    {
        s_drawing?.BeginQuads(texture, color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The colour stays current in rlgl and is stored with each vertex that follows.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void QuadVertex(float u, float v, float x, float y)
    {
        s_drawing?.QuadVertex(u, v, x, y);
        // The texture coordinate must come first, because Vertex2f stores the vertex with whatever
        // coordinate is current. Four calls make one quad.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    public static void EndQuads()
    {
        s_drawing?.EndQuads();
        Rlgl.End();
        // Drops the texture so that later shapes do not inherit it.
        Rlgl.SetTexture(0);
    }
}
