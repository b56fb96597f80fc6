/*
 * Rebuilds a recording's GPU resources and replays its command lists against them. The Replay
 * constructor uploads everything once, in an order where each kind finds what it refers to, and
 * keeps it in arrays with the recording's own indices, so a command names a resource by a plain
 * number. Draw walks one frame's commands in order and turns each into raylib, rlgl or GL calls,
 * after Skipped has dropped those of passes left out. Uniform values and quad vertices share one
 * native block of 32-bit words, addressed by offset. ReplayGl makes the framebuffers and sampler
 * settings that need direct GL calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HillRoute.BenchHost;
using HillRoute.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.BareFrame;

/// <summary>A recording uploaded once (shaders, textures, fonts, meshes, targets, materials) and drawn
/// frame by frame with the same raylib calls the game made. Needs an open window.</summary>
internal sealed unsafe class Replay
{
    /// <summary>
    /// Upper bound for the map slots written per material. Maps is a native pointer without bounds
    /// checks, so LoadMaterial must not go past it.
    /// </summary>
    private const int MaterialMaps = 12;
    private readonly FrameRecording _rec;
    private readonly Shader[] _shaders;
    /// <summary>
    /// Indexed by recorded shader, then by recorded uniform. A value of -1 marks a uniform that is
    /// not replayed, and SetUniform passes over it.
    /// </summary>
    private readonly int[][] _uniformLocations;
    /// <summary>
    /// Parallel to _uniformLocations: how the words of each uniform are to be read.
    /// </summary>
    private readonly ShaderUniformDataType[][] _uniformTypes;
    private readonly Texture2D[] _textures;
    private readonly Font[] _fonts;
    private readonly Mesh[] _meshes;
    private readonly RenderTexture2D[] _targets;
    private readonly Material[] _materials;
    private readonly Matrix4x4[] _matrices;
    /// <summary>
    /// Native copy of the recording's words. Its address never moves, so commands can hand pointers
    /// into it to raylib without pinning.
    /// </summary>
    private readonly int* _words;
    private readonly Passes _without;
    /// <summary>
    /// One flag per recorded shader, found by searching its fragment source for a telling piece of
    /// text. Renaming that text in the game's shaders would make --without miss the pass.
    /// </summary>
    private readonly bool[] _isFilter, _isSky, _isLit;
    /// <summary>
    /// Parallel to _materials, so a mesh command's material index works in either array.
    /// </summary>
    private readonly Material[] _plain;

    public Replay(FrameRecording rec, Passes without = Passes.None)
    {
        _without = without;
        _rec = rec;
        _shaders = new Shader[rec.Shaders.Count];
        _uniformLocations = new int[rec.Shaders.Count][];
        _uniformTypes = new ShaderUniformDataType[rec.Shaders.Count][];
        // Shaders come first because materials refer to them. Fonts look their atlas up in
        // _textures, and a material's maps may name a content texture or a target, so materials
        // are loaded after both.
        for (int i = 0; i < _shaders.Length; i++) LoadShader(i);
        _textures = rec.Textures.Select(LoadTexture).ToArray();
        _fonts = rec.Fonts.Select(LoadFont).ToArray();
        _meshes = rec.Meshes.Select(LoadMesh).ToArray();
        _targets = rec.Targets.Select(LoadTarget).ToArray();
        _materials = rec.Materials.Select(LoadMaterial).ToArray();
        _matrices = rec.Matrices.ToArray();
        // At least one word is allocated, so a recording without any still gives a block that is
        // not empty.
        _words = (int*)NativeMemory.Alloc((nuint)Math.Max(1, rec.Words.Count), sizeof(int));
        for (int i = 0; i < rec.Words.Count; i++) _words[i] = rec.Words[i];
        // A shader without fragment source compares null with true, which is false, so it belongs
        // to none of the three groups.
        _isFilter = rec.Shaders.Select(r => r.Fragment?.Contains("float luma(") == true).ToArray();
        _isSky = rec.Shaders.Select(r => r.Fragment?.Contains("skyTop") == true).ToArray();
        _isLit = rec.Shaders.Select(r => r.Fragment?.Contains("fogDensity") == true).ToArray();
        // The lit materials with raylib's plain shader: their albedo and colour, no light, fog or shadow.
        _plain = _materials.Select((m, i) =>
        {
            // Materials of other shaders are shared as they are, so leaving Lit out changes
            // nothing for them.
            if (!_isLit[rec.Materials[i].Shader]) return m;
            // A fresh default material has its own map array, so writing slot 0 leaves the
            // recorded material untouched.
            var plain = LoadMaterialDefault();
            plain.Maps[0] = m.Maps[0];
            return plain;
        }).ToArray();
    }

    public int FrameCount => _rec.Frames.Count;

    /// <summary>Draws recorded frame <paramref name="index"/> between BeginDrawing and EndDrawing; returns
    /// the mesh draws and their triangles, counted as the game counts them.</summary>
    public (int Draws, long Triangles) Draw(int index)
    {
        int draws = 0;
        long triangles = 0;
        // Index of the target being drawn into, or -1 for the window; Skipped decides by it.
        int target = -1;
        // skipShader remembers that a BeginShader was not carried out, so that the matching
        // EndShader is left out as well.
        bool inSky = false, skipShader = false;
        foreach (ref readonly var c in _rec.Frames[index].AsSpan())
        {
            // _without is tested first, so a full replay pays for one comparison per command and
            // not for the call.
            if (_without != Passes.None && Skipped(c, target, inSky)) continue;
            switch (c.Op)
            {
                case FrameOp.BeginTarget:
                    target = c.A;
                    BeginTextureMode(_targets[c.A]);
                    break;
                case FrameOp.EndTarget:
                    target = -1;
                    EndTextureMode();
                    break;
                case FrameOp.Clear: ClearBackground(ColorOf(c.Color)); break;
                case FrameOp.ClearBuffers: Rlgl.ClearScreenBuffers(); break;
                case FrameOp.State: SetState((StateFlags)c.A, (uint)c.B, (uint)c.C, (uint)c.D); break;
                case FrameOp.Projection:
                    // Queued 2D vertices are transformed with the matrices in force when the batch
                    // is sent, so they must go out before the matrix changes. The same holds for
                    // ModelView below.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixProjection(_matrices[c.A]);
                    break;
                case FrameOp.ModelView:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixModelView(_matrices[c.A]);
                    break;
                // C is an offset in words, not bytes; _words is an int pointer, so plain addition
                // lands on the value.
                case FrameOp.Uniform: SetUniform(c.A, c.B, _words + c.C); break;
                case FrameOp.Mesh:
                    var mesh = _meshes[c.A];
                    DrawMesh(mesh, (_without & Passes.Lit) != 0 ? _plain[c.B] : _materials[c.B], _matrices[c.C]);
                    draws++;
                    triangles += mesh.TriangleCount;
                    break;
                case FrameOp.Blit: Blit(c.A, c.B, c.C, c.D); break;
                case FrameOp.BeginShader:
                    // Noted even when the shader itself is skipped, because Skipped uses it for
                    // the drawing commands up to EndShader.
                    inSky = _isSky[c.A];
                    // Without the edge filter the view is scaled up plainly.
                    skipShader = _isFilter[c.A] && (_without & Passes.Filter) != 0;
                    if (!skipShader) BeginShaderMode(_shaders[c.A]);
                    break;
                case FrameOp.EndShader:
                    inSky = false;
                    if (!skipShader) EndShaderMode();
                    skipShader = false;
                    break;
                case FrameOp.BeginScissor: BeginScissorMode(c.A, c.B, c.C, c.D); break;
                case FrameOp.EndScissor: EndScissorMode(); break;
                case FrameOp.Rectangle: DrawRectangleRec(Rect(c, 0), ColorOf(c.Color)); break;
                case FrameOp.RoundedRectangle: DrawRectangleRounded(Rect(c, 0), c.F[4], c.A, ColorOf(c.Color)); break;
                case FrameOp.RoundedRectangleLines:
                    DrawRectangleRoundedLinesEx(Rect(c, 0), c.F[4], c.A, c.F[5], ColorOf(c.Color));
                    break;
                case FrameOp.RectangleLines: DrawRectangleLinesEx(Rect(c, 0), c.F[4], ColorOf(c.Color)); break;
                case FrameOp.GradientRectangle: DrawRectangleGradientV(c.A, c.B, c.C, c.D, ColorOf(c.Color), ColorOf(c.Color2)); break;
                case FrameOp.Texture:
                    // The eleven floats are the source rectangle in 0 to 3, the destination in 4
                    // to 7, the origin in 8 and 9 and the rotation in 10, the order in which
                    // FrameRecorder.TexturePro stores them.
                    DrawTexturePro(TextureOf(c.A), Rect(c, 0), Rect(c, 4), new Vector2(c.F[8], c.F[9]), c.F[10], ColorOf(c.Color));
                    break;
                case FrameOp.Codepoint: DrawTextCodepoint(_fonts[c.A], c.B, new Vector2(c.F[0], c.F[1]), c.F[2], ColorOf(c.Color)); break;
                case FrameOp.Text:
                    DrawTextEx(_fonts[c.A], _rec.Strings[c.B], new Vector2(c.F[0], c.F[1]), c.F[2], c.F[3], ColorOf(c.Color));
                    break;
                case FrameOp.Circle: DrawCircleV(new Vector2(c.F[0], c.F[1]), c.F[2], ColorOf(c.Color)); break;
                case FrameOp.CircleSector:
                    DrawCircleSector(new Vector2(c.F[0], c.F[1]), c.F[2], c.F[3], c.F[4], c.A, ColorOf(c.Color));
                    break;
                case FrameOp.Polygon: DrawPoly(new Vector2(c.F[0], c.F[1]), c.A, c.F[2], c.F[3], ColorOf(c.Color)); break;
                case FrameOp.Triangle:
                    DrawTriangle(new Vector2(c.F[0], c.F[1]), new Vector2(c.F[2], c.F[3]), new Vector2(c.F[4], c.F[5]), ColorOf(c.Color));
                    break;
                case FrameOp.Quads: Quads(c); break;
            }
        }
        return (draws, triangles);
    }

    /// <summary>Whether a drawing command belongs to a pass left out. State, matrices, uniforms, targets and
    /// shaders are kept, so what follows is drawn as recorded.</summary>
    private bool Skipped(in FrameCommand c, int target, bool inSky)
    {
        // These commands must run even in a pass left out, as later commands rely on their effect
        // and the begin and end calls have to stay in pairs.
        switch (c.Op)
        {
            case FrameOp.State or FrameOp.Projection or FrameOp.ModelView or FrameOp.Uniform or FrameOp.BeginTarget
                or FrameOp.EndTarget or FrameOp.BeginShader or FrameOp.EndShader or FrameOp.BeginScissor or FrameOp.EndScissor:
                return false;
        }
        // Inside a target the kind and shape of the target tell the pass. A 1024×1024 depth target
        // is the shadow pass, a square colour target the minimap, and in any other target only
        // drawing under the sky shader can be left out.
        if (target >= 0)
        {
            var t = _rec.Targets[target];
            if (t.Kind == TargetKind.Depth) return (_without & Passes.Shadow) != 0;
            // The minimap is the one square colour target.
            if (t.Kind == TargetKind.Color && t.Width == t.Height) return (_without & Passes.Minimap) != 0;
            return inSky && (_without & Passes.Sky) != 0;
        }
        // In the window: the view's and the minimap's pictures (target textures, blits), then the interface.
        if (c.Op == FrameOp.Blit) return false;
        // Putting a target's picture into the window is the minimap's composite when that target
        // is square; otherwise it is the view itself and stays.
        if (c.Op == FrameOp.Texture && TextureRef.IsTarget(c.A))
        {
            var t = _rec.Targets[TextureRef.Target(c.A)];
            return t.Width == t.Height && (_without & Passes.Minimap) != 0;
        }
        // What is left is drawing straight into the window: meshes stay, the rest counts as
        // interface.
        return c.Op != FrameOp.Mesh && (_without & Passes.Interface) != 0;
    }

    /// <summary>
    /// Four consecutive floats starting at the given index: Rect(c, 4) reads F[4] to F[7].
    /// </summary>
    private static Rectangle Rect(in FrameCommand c, int at) => new(c.F[at], c.F[at + 1], c.F[at + 2], c.F[at + 3]);

    /// <summary>
    /// Red sits in the lowest byte, as FrameRecorder.Pack writes it: 0xFF0080FF is red 255, green
    /// 128, blue 0, alpha 255.
    /// </summary>
    private static Color ColorOf(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    private static void SetState(StateFlags flags, uint depthFunc, uint blendRgb, uint blendAlpha)
    {
        // What is queued in the batch was drawn under the state before.
        Rlgl.DrawRenderBatchActive();
        // Each bit is applied both ways, on and off, so the result does not depend on the state
        // the previous command left behind.
        if ((flags & StateFlags.DepthTest) != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if ((flags & StateFlags.DepthMask) != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if ((flags & StateFlags.Cull) != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        // rlgl numbers the faces itself: 0 culls front faces and 1 culls back faces.
        Rlgl.SetCullFace((flags & StateFlags.CullFront) != 0 ? 0 : 1);
        if ((flags & StateFlags.Blend) != 0) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        Gl.DepthFunc(depthFunc);
        // raylib's default blending where the recording has none (source alpha, one minus source alpha).
        if (blendRgb == 0 && blendAlpha == 0) blendRgb = blendAlpha = Gl.SrcAlpha | Gl.OneMinusSrcAlpha << 16;
        // Each pair holds the source factor in its low 16 bits and the destination factor in its
        // high 16 bits. With source alpha 0x0302 and one minus source alpha 0x0303, the packed
        // value is 0x03030302.
        Gl.BlendFuncSeparate(blendRgb & 0xFFFF, blendRgb >> 16, blendAlpha & 0xFFFF, blendAlpha >> 16);
    }

    /// <summary>
    /// Sends one recorded value to the uniform of the same name in the shader compiled here. The
    /// location is negative when the uniform was not captured or this driver's program has no such
    /// uniform, and then nothing is sent.
    /// </summary>
    private void SetUniform(int shader, int uniform, int* value)
    {
        int location = _uniformLocations[shader][uniform];
        if (location < 0) return;
        var type = _uniformTypes[shader][uniform];
        if (type == MatrixType)
        {
            // GL's column-major words; raylib sends its matrix as the same sixteen floats.
            var f = (float*)value;
            // The constructor takes its arguments row by row while the words are column by column,
            // so this transposes: the x translation, word 12, becomes the fourth argument, M14.
            var m = new Matrix4x4(f[0], f[4], f[8], f[12], f[1], f[5], f[9], f[13], f[2], f[6], f[10], f[14], f[3], f[7], f[11], f[15]);
            SetShaderValueMatrix(_shaders[shader], location, m);
        }
        else SetShaderValue(_shaders[shader], location, value, type);
    }

    /// <summary>
    /// Copies the lower left width×height pixels from one framebuffer to another at the same size;
    /// with a multisampled source GL resolves the samples on the way. A negative index stands for
    /// the window, which is framebuffer 0. The last bind sets both the read and the draw binding
    /// back to the window.
    /// </summary>
    private void Blit(int from, int to, int width, int height)
    {
        Gl.BindFramebuffer(Gl.ReadFramebuffer, from < 0 ? 0 : _targets[from].Id);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, to < 0 ? 0 : _targets[to].Id);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>
    /// Draws c.B vertices, four to a quad, from the words starting at offset c.C; each vertex is
    /// four floats: u, v, x and y.
    /// </summary>
    private void Quads(in FrameCommand c)
    {
        var color = ColorOf(c.Color);
        // Sends the batch first when the vertices would not fit in what is left of it. This
        // belongs before Begin, so that the run is not split halfway through a quad.
        Rlgl.CheckRenderBatchLimit(c.B);
        Rlgl.SetTexture(TextureOf(c.A).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The words hold the raw bits of the floats, so a pointer cast reads them without
        // conversion.
        var v = (float*)(_words + c.C);
        for (int i = 0; i < c.B; i++, v += 4)
        {
            // rlgl attaches the current texture coordinate to a vertex when the vertex is issued,
            // so the coordinate has to be set first.
            Rlgl.TexCoord2f(v[0], v[1]);
            Rlgl.Vertex2f(v[2], v[3]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Turns a recorded reference into a live texture: none, raylib's built-in white texture, an
    /// uploaded one, or the colour or depth texture of a target. The first three are ruled out in
    /// turn, so what reaches the last lines is taken as a target.
    /// </summary>
    private Texture2D TextureOf(int r)
    {
        if (r == TextureRef.None) return default;
        if (r == TextureRef.Default)
            return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (TextureRef.IsContent(r)) return _textures[TextureRef.Content(r)];
        var target = _targets[TextureRef.Target(r)];
        return TextureRef.IsDepth(r) ? target.Depth : target.Texture;
    }

    // ------------------------------------------------------------------ upload

    /// <summary>Marks the matrix uniforms among raylib's uniform types (which has none for them).</summary>
    private const ShaderUniformDataType MatrixType = (ShaderUniformDataType)(-1);

    private void LoadShader(int i)
    {
        var r = _rec.Shaders[i];
        var shader = LoadShaderFromMemory(r.Vertex, r.Fragment);
        // raylib answers a failed compile by returning its default shader, not an error, so that
        // id is treated as a failure too. Otherwise the replay would draw on with the wrong
        // shader.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidDataException($"shader {i} of the recording does not compile here");
        // Locations by name: the recording's numbers belong to the program it was recorded from.
        var byLocation = r.Uniforms.Where(u => u.Location >= 0).GroupBy(u => u.Location).ToDictionary(g => g.Key, g => g.First().Name);
        // Refills raylib's slot table by translating recorded location to name to location in this
        // program. If slot 6 held location 3 in the recording and location 3 was "mvp", slot 6
        // gets whatever location "mvp" has here.
        for (int l = 0; l < r.Locations.Length && l < 32; l++)
        {
            // Attribute slots keep what LoadShaderFromMemory found; their numbers are attribute
            // locations and would match the wrong names among the uniforms.
            if (IsAttribute(l)) continue;
            int recorded = r.Locations[l];
            // An unused slot is set to -1, so raylib does not send a value the recorded program
            // did not take. A location with no known name leaves the slot as it was loaded.
            if (recorded < 0) shader.Locs[l] = -1;
            else if (byLocation.TryGetValue(recorded, out var name)) shader.Locs[l] = GetShaderLocation(shader, name);
        }
        // Stays parallel to the recorded uniform list, uncaptured entries included, because
        // Uniform commands refer to a uniform by its position in that list.
        _uniformLocations[i] = r.Uniforms.Select(u => u.Captured ? GetShaderLocation(shader, u.Name) : -1).ToArray();
        _uniformTypes[i] = r.Uniforms.Select(u => UniformType(u.GlType)).ToArray();
        _shaders[i] = shader;
    }

    /// <summary>raylib's location slots that hold vertex attributes rather than uniforms.</summary>
    private static bool IsAttribute(int slot) => slot <= (int)ShaderLocationIndex.VertexColor ||
        slot == (int)ShaderLocationIndex.VertexBoneIds || slot == (int)ShaderLocationIndex.VertexBoneWeights;

    /// <summary>
    /// Maps GL's type tokens to raylib's, with bool sent as int. The fallback is reached for types
    /// the recorder does not capture, such as samplers; their location is -1, so the type is not
    /// used.
    /// </summary>
    private static ShaderUniformDataType UniformType(int glType) => glType switch
    {
        0x1406 => ShaderUniformDataType.Float,
        0x8B50 => ShaderUniformDataType.Vec2,
        0x8B51 => ShaderUniformDataType.Vec3,
        0x8B52 => ShaderUniformDataType.Vec4,
        0x1404 or 0x8B56 => ShaderUniformDataType.Int,
        0x8B53 => ShaderUniformDataType.IVec2,
        0x8B54 => ShaderUniformDataType.IVec3,
        0x8B55 => ShaderUniformDataType.IVec4,
        0x8B5C => MatrixType,
        _ => ShaderUniformDataType.Float,
    };

    private static Texture2D LoadTexture(TextureRecord r)
    {
        int bytes = GetPixelDataSize(r.Width, r.Height, (PixelFormat)r.Format);
        // raylib reads as many bytes as size and format call for, whatever the array's length, so
        // a mismatch has to be caught before the pointer is handed over.
        if (r.Pixels.Length != bytes) throw new InvalidDataException($"a {r.Width}×{r.Height} texture with {r.Pixels.Length} bytes");
        Texture2D texture;
        // Pinned only for the upload, which copies the pixels to the GPU. The Image borrows the
        // managed array, so it must not be passed to UnloadImage.
        fixed (byte* p = r.Pixels)
            texture = LoadTextureFromImage(new Image { Data = p, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = (PixelFormat)r.Format });
        // The recording carries just the top level; the smaller ones are generated again. The
        // sampler settings follow last, so that they replace the filters set by loading and mipmap
        // generation.
        if (r.Mipmaps > 1) GenTextureMipmaps(ref texture);
        ReplayGl.Sample(texture.Id, r.Sampling);
        return texture;
    }

    /// <summary>
    /// Builds a raylib font around a texture already uploaded. The glyph arrays are in raylib's own
    /// memory because Font holds native pointers; the glyphs' images stay empty, since drawing text
    /// needs only the atlas, the rectangles and the offsets.
    /// </summary>
    private Font LoadFont(FontRecord r)
    {
        var font = new Font
        {
            BaseSize = r.BaseSize, GlyphCount = r.Glyphs.Length, GlyphPadding = r.GlyphPadding,
            Texture = TextureOf(r.Texture),
            Recs = (Rectangle*)MemAlloc((uint)(r.Glyphs.Length * sizeof(Rectangle))),
            Glyphs = (GlyphInfo*)MemAlloc((uint)(r.Glyphs.Length * sizeof(GlyphInfo))),
        };
        for (int i = 0; i < r.Glyphs.Length; i++)
        {
            var g = r.Glyphs[i];
            font.Recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
            font.Glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
        }
        return font;
    }

    /// <summary>
    /// Copies the recorded arrays into raylib's native ones and uploads them. The sizes follow from
    /// the counts: 4 vertices and 2 triangles take 12 position floats, 8 texture coordinates, 16
    /// colour bytes and 6 indices. CopyTo throws when a recorded array is longer than that.
    /// </summary>
    private static Mesh LoadMesh(MeshRecord r)
    {
        var m = new Mesh(r.VertexCount, r.TriangleCount);
        m.AllocVertices();
        r.Vertices.AsSpan().CopyTo(new Span<float>(m.Vertices, r.VertexCount * 3));
        // An absent array leaves the mesh's pointer null, and raylib then draws without that
        // attribute, as it did for the recorded mesh.
        if (r.Normals != null)
        {
            m.AllocNormals();
            r.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, r.VertexCount * 3));
        }
        if (r.TexCoords != null)
        {
            m.AllocTexCoords();
            r.TexCoords.AsSpan().CopyTo(new Span<float>(m.TexCoords, r.VertexCount * 2));
        }
        if (r.Colors != null)
        {
            m.AllocColors();
            r.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, r.VertexCount * 4));
        }
        if (r.Indices != null)
        {
            m.AllocIndices();
            r.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, r.TriangleCount * 3));
        }
        // False asks for static buffers: the replay does not change a mesh after this.
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Depth targets are made square from the width alone. Every kind comes back as a
    /// RenderTexture2D, so BeginTarget and Blit treat them alike.
    /// </summary>
    private static RenderTexture2D LoadTarget(TargetRecord r) => r.Kind switch
    {
        TargetKind.Color => ColorTarget(r),
        TargetKind.Depth => ReplayGl.DepthTarget(r.Width),
        _ => ReplayGl.MultisampledTarget(r.Width, r.Height, r.Samples),
    };

    private static RenderTexture2D ColorTarget(TargetRecord r)
    {
        var rt = LoadRenderTexture(r.Width, r.Height);
        ReplayGl.Sample(rt.Texture.Id, r.Sampling);
        return rt;
    }

    /// <summary>
    /// Starts from raylib's default material so that slots the recording lacks hold valid values,
    /// then replaces the shader and the recorded maps. Shader and textures are shared with other
    /// materials, not copied.
    /// </summary>
    private Material LoadMaterial(MaterialRecord r)
    {
        var m = LoadMaterialDefault();
        m.Shader = _shaders[r.Shader];
        for (int i = 0; i < MaterialMaps && i < r.Maps.Length; i++)
        {
            m.Maps[i].Texture = TextureOf(r.Maps[i].Texture);
            m.Maps[i].Color = ColorOf(r.Maps[i].Color);
        }
        return m;
    }
}

/// <summary>Passes of a recorded frame the replay can leave out, to tell their share of the frame.</summary>
[Flags]
internal enum Passes
{
    /// <summary>
    /// The empty set, and the value that means a full replay; each pass below has a bit of its own
    /// so that they can be combined.
    /// </summary>
    None = 0,
    /// <summary>The shadow map's casters (the lookups into the map stay).</summary>
    Shadow = 1,
    /// <summary>The minimap's picture and its composite.</summary>
    Minimap = 2,
    /// <summary>The sky behind the meshes.</summary>
    Sky = 4,
    /// <summary>The edge filter: the view is scaled up plainly.</summary>
    Filter = 8,
    /// <summary>Everything 2D drawn over the view (the interface, labels, rain).</summary>
    Interface = 16,
    /// <summary>The world shader: its meshes drawn with raylib's plain texture-and-colour shader.</summary>
    Lit = 32,
}

/// <summary>The targets and sampler states of a recording, made with the engine's own OpenGL calls.</summary>
internal static unsafe class ReplayGl
{
    /// <summary>
    /// Default settings mean none were recorded, and the texture then keeps what it was loaded
    /// with.
    /// </summary>
    public static void Sample(uint texture, Sampling s)
    {
        if (s == default) return;
        Gl.BindTexture(Gl.Texture2D, texture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, s.MinFilter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, s.MagFilter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, s.WrapS);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, s.WrapT);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    /// <summary>A depth texture alone, compared and filtered when sampled (a shadow map).</summary>
    public static RenderTexture2D DepthTarget(int size)
    {
        // Follows rlgl's order: the framebuffer is bound while the depth texture is attached and
        // checked, and released before the sampler is set up.
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // False asks for a texture instead of a renderbuffer, because shaders have to sample the
        // depth afterwards.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidDataException($"a {size}×{size} depth target is not available here");
        Rlgl.DisableFramebuffer();
        Gl.BindTexture(Gl.Texture2D, depth);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        // With comparison on, a lookup returns the result of "reference <= stored depth" instead
        // of the depth: reference 0.4 against a stored 0.5 gives 1, and 0.6 gives 0. Linear
        // filtering blends such results between neighbouring texels, which softens shadow edges.
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, (int)Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, (int)Gl.LessOrEqual);
        Gl.BindTexture(Gl.Texture2D, 0);
        // The colour texture keeps id 0 but carries the size, which raylib's BeginTextureMode
        // reads for its viewport.
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>
    /// Colour and depth are renderbuffers, which cannot be sampled as textures; the picture gets
    /// out through a Blit that resolves it. Both are given the same sample count, as GL requires of
    /// a framebuffer's attachments.
    /// </summary>
    public static RenderTexture2D MultisampledTarget(int width, int height, int samples)
    {
        uint fbo, color, depth;
        Gl.GenFramebuffers(1, &fbo);
        Gl.GenRenderbuffers(1, &color);
        Gl.GenRenderbuffers(1, &depth);
        Gl.BindRenderbuffer(Gl.Renderbuffer, color);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, Gl.Rgba8, width, height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, depth);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, Gl.DepthComponent24, width, height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Renderbuffer, color);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, depth);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        // Only the framebuffer id and the size are filled in, the size again for the viewport.
        return new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = width, Height = height } };
    }
}
