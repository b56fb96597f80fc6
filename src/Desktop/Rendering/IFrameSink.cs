using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// Told what <see cref="Submit"/> passes to raylib, each call before it is made (a measuring host's frame
/// recorder). While attached it hears of every shader and render target loaded; while
/// <see cref="Submit.Recording"/> also of every draw.
/// </summary>
public interface IFrameSink
{
    void ShaderLoaded(Shader shader, string? vertex, string? fragment);
    void TargetLoaded(RenderTexture2D target);
    /// <summary>Its names may be handed out again, to another target or a texture.</summary>
    void TargetUnloaded(RenderTexture2D target);

    void BeginTarget(RenderTexture2D target);
    void EndTarget();
    void Clear(RColor color);
    void ClearBuffers();
    /// <summary>A colour copy between framebuffers of one size (0 is the window).</summary>
    void Blit(uint fromFbo, uint toFbo, int width, int height);
    void Mesh(in RMesh mesh, in RMaterial material, in Matrix4x4 transform);
    void BeginShader(Shader shader);
    void EndShader(Shader shader);
    void BeginScissor(int x, int y, int width, int height);
    void EndScissor();

    void Rectangle(Rectangle r, RColor color);
    void RoundedRectangle(Rectangle r, float roundness, int segments, RColor color);
    void RoundedRectangleLines(Rectangle r, float roundness, int segments, float thickness, RColor color);
    void RectangleLines(Rectangle r, float thickness, RColor color);
    void Gradient(int x, int y, int width, int height, RColor top, RColor bottom);
    void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint);
    void Codepoint(in Font font, int codepoint, Vector2 position, float size, RColor color);
    void Text(in Font font, string text, Vector2 position, float size, float spacing, RColor color);
    void Circle(Vector2 center, float radius, RColor color);
    void CircleSector(Vector2 center, float radius, float start, float end, int segments, RColor color);
    void Polygon(Vector2 center, int sides, float radius, float rotation, RColor color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color);
    /// <summary>Immediate-mode quads with one texture and colour; <see cref="QuadVertex"/> gives their corners.</summary>
    void BeginQuads(Texture2D texture, RColor color);
    void QuadVertex(float u, float v, float x, float y);
    void EndQuads();
}
