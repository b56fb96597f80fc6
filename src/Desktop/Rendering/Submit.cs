/*
 * Stands between the drawing code and raylib so that a frame can be captured while it is drawn. It
 * keeps no state of its own: the draw and mode calls test FrameRecorder.Recording each time, while
 * loading and unloading of shaders and targets is reported whether or not a recording runs. Begin
 * and end calls must be paired by the caller, since nothing here checks them. A draw made straight
 * through raylib still shows on screen but is not reported from here.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// The raylib calls through which the renderer and the interface draw: each passes its call on and,
/// while a frame is being recorded, tells the <see cref="FrameRecorder"/> first. Otherwise the only cost is
/// one test of a static flag.
/// </summary>
internal static class Submit
{
    /// <summary>
    /// Reported without testing Recording, since a shader loaded earlier may be used in a later
    /// recording and its source cannot be read from the handle. For a null stage raylib uses its
    /// default one.
    /// </summary>
    public static Shader LoadShader(string? vertex, string? fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Comes after the load because the recorder is given the handle that raylib returned.
        FrameRecorder.ShaderLoaded(shader, vertex, fragment);
        return shader;
    }

    /// <summary>
    /// Also reported at all times, so that targets made before a recording are known to the
    /// recorder.
    /// </summary>
    public static RenderTexture2D LoadRenderTexture(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        FrameRecorder.TargetLoaded(target);
        return target;
    }

    public static void UnloadRenderTexture(RenderTexture2D target)
    {
        // Told first, while the target's ids still name live objects; once freed, OpenGL may hand
        // the same numbers out again.
        FrameRecorder.TargetUnloaded(target);
        Raylib.UnloadRenderTexture(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginTextureMode(RenderTexture2D target)
    {
        // Here the order is reversed: the target is bound before the recorder hears of it.
        // EndTextureMode tells the recorder before unbinding, so both notices arrive with the
        // target bound.
        Raylib.BeginTextureMode(target);
        if (FrameRecorder.Recording) FrameRecorder.BeginTarget(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndTextureMode()
    {
        if (FrameRecorder.Recording) FrameRecorder.EndTarget();
        Raylib.EndTextureMode();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ClearBackground(RColor color)
    {
        if (FrameRecorder.Recording) FrameRecorder.Clear(color);
        Raylib.ClearBackground(color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ClearScreenBuffers()
    {
        // Clears colour and depth with whatever clear colour is current, whereas ClearBackground
        // sets its own first.
        if (FrameRecorder.Recording) FrameRecorder.ClearBuffers();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Copies the colour of one framebuffer into another of the same size (0 is the window) and
    /// leaves the window bound.</summary>
    public static void BlitFramebuffer(uint from, uint to, int width, int height)
    {
        if (FrameRecorder.Recording) FrameRecorder.Blit(from, to, width, height);
        // These calls go round raylib's batch, so shapes still queued there are not flushed and
        // would be missing from the copy.
        Gl.BindFramebuffer(Gl.ReadFramebuffer, from);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, to);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
        // Binding Framebuffer resets the read and the draw side together, so a caller in texture
        // mode loses its target here.
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawMesh(RMesh mesh, RMaterial material, Matrix4x4 transform)
    {
        // Raylib draws a mesh at once instead of queuing it, so 2D shapes still in the batch reach
        // the target after it.
        if (FrameRecorder.Recording) FrameRecorder.Mesh(mesh, material, transform);
        Raylib.DrawMesh(mesh, material, transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginShaderMode(Shader shader)
    {
        if (FrameRecorder.Recording) FrameRecorder.BeginShader(shader);
        Raylib.BeginShaderMode(shader);
    }

    /// <summary>Ends the shader mode begun with <paramref name="shader"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndShaderMode(Shader shader)
    {
        // Only the recorder needs the shader: raylib's call takes none and goes back to the
        // default shader, not to an outer one.
        if (FrameRecorder.Recording) FrameRecorder.EndShader(shader);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Scissor areas do not nest: a second begin replaces the first, and one end turns clipping
    /// off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        if (FrameRecorder.Recording) FrameRecorder.BeginScissor(x, y, width, height);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void EndScissorMode()
    {
        if (FrameRecorder.Recording) FrameRecorder.EndScissor();
        Raylib.EndScissorMode();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRec(Rectangle r, RColor color)
    {
        // The values are packed inside the test, so nothing is built when not recording. Their
        // order is the layout for this FrameOp: a 100 by 40 box at (10, 20) goes as 10, 20, 100,
        // 40.
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.Rectangle, color, [r.X, r.Y, r.Width, r.Height]);
        Raylib.DrawRectangleRec(r, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, RColor color)
    {
        // Roundness takes the fifth place; the segment count travels apart as an integer.
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.RoundedRectangle, color, [r.X, r.Y, r.Width, r.Height, roundness], segments);
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thickness, RColor color)
    {
        if (FrameRecorder.Recording)
            FrameRecorder.Shape(FrameOp.RoundedRectangleLines, color, [r.X, r.Y, r.Width, r.Height, roundness, thickness], segments);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleLinesEx(Rectangle r, float thickness, RColor color)
    {
        // The fifth value is thickness here but roundness for rounded shapes, so only the FrameOp
        // tells them apart.
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.RectangleLines, color, [r.X, r.Y, r.Width, r.Height, thickness]);
        Raylib.DrawRectangleLinesEx(r, thickness, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawRectangleGradientV(int x, int y, int width, int height, RColor top, RColor bottom)
    {
        // Has a recorder call of its own because Shape carries a single colour.
        if (FrameRecorder.Recording) FrameRecorder.Gradient(x, y, width, height, top, bottom);
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (FrameRecorder.Recording) FrameRecorder.TexturePro(texture, source, dest, origin, rotation, tint);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTextCodepoint(Font font, int codepoint, Vector2 position, float size, RColor color)
    {
        // Takes a whole Unicode code point, such as 65 for A, not a UTF-16 unit.
        if (FrameRecorder.Recording) FrameRecorder.Codepoint(font, codepoint, position, size, color);
        Raylib.DrawTextCodepoint(font, codepoint, position, size, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, RColor color)
    {
        // Recorded as one string; raylib works out glyph places and line breaks while drawing.
        if (FrameRecorder.Recording) FrameRecorder.Text(font, text, position, size, spacing, color);
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawCircleV(Vector2 center, float radius, RColor color)
    {
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.Circle, color, [center.X, center.Y, radius]);
        Raylib.DrawCircleV(center, radius, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawCircleSector(Vector2 center, float radius, float start, float end, int segments, RColor color)
    {
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.CircleSector, color, [center.X, center.Y, radius, start, end], segments);
        Raylib.DrawCircleSector(center, radius, start, end, segments, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawPoly(Vector2 center, int sides, float radius, float rotation, RColor color)
    {
        // The number of sides uses the integer that holds segments for other shapes.
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.Polygon, color, [center.X, center.Y, radius, rotation], sides);
        Raylib.DrawPoly(center, sides, radius, rotation, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        if (FrameRecorder.Recording) FrameRecorder.Shape(FrameOp.Triangle, color, [a.X, a.Y, b.X, b.Y, c.X, c.Y]);
        // Raylib wants the corners counter-clockwise on screen, such as (0,0), (0,10), (10,0) with
        // y downwards; the other way round the triangle is culled.
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>Starts immediate-mode quads with a texture and one colour; vertices follow through
    /// <see cref="QuadVertex"/>.</summary>
    public static void BeginQuads(Texture2D texture, RColor color)
    {
        if (FrameRecorder.Recording) FrameRecorder.BeginQuads(texture, color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Set once, the colour applies to each vertex that follows.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void QuadVertex(float u, float v, float x, float y)
    {
        if (FrameRecorder.Recording) FrameRecorder.QuadVertex(u, v, x, y);
        // Must precede the position, because Vertex2f emits the vertex with the current texture
        // coordinate. Four calls make one quad.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    public static void EndQuads()
    {
        if (FrameRecorder.Recording) FrameRecorder.EndQuads();
        Rlgl.End();
        // Deselects the texture so that it does not carry over into later drawing.
        Rlgl.SetTexture(0);
    }
}
