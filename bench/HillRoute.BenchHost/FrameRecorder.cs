/*
 * Turns the drawing calls of a running game into a self-contained recording of commands and the
 * resources they use. BeginFrame opens a frame, the hooks append a command each, EndFrame stores
 * the list, and Save averages the render scale and writes the file. Before a draw, SyncState and
 * SyncUniforms read the GL state back and add commands for what has changed, so the replay meets
 * each draw under the same conditions. The ...Of methods give a shader, mesh, texture or target an
 * index the first time it is used and return the same index later. After Fail no further frame is
 * recorded, and Save throws.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.BenchHost;

/// <summary>
/// Records what the desktop layer submits to raylib over a run of frames (the hidden
/// <c>--record-frame FILE</c> option of a window benchmark), so that a program with nothing but raylib
/// can draw the same frames and show what the engine and game cost on top. Draws reach it through
/// <see cref="Submit"/>; the GL state, matrices and uniform values a draw uses are read back from GL and
/// rlgl at that draw, so the renderer needs no hook where it changes them. While nothing records, every
/// hook is one test of a static field.
/// </summary>
internal sealed unsafe class FrameRecorder : IFrameSink
{
    /// <summary>raylib's material maps and shader locations.</summary>
    private const int MaterialMaps = 12, ShaderLocations = 32;

    private readonly string _path;
    // Filled from the moment a recording is asked for: what a later recorded frame may use.
    private readonly Dictionary<uint, (string? Vertex, string? Fragment)> _sources = new();
    /// <summary>
    /// Colour render textures alive now, by framebuffer id, noted whether or not a frame is being
    /// recorded. They let a later blit or texture draw recognise a target that was filled before
    /// recording began.
    /// </summary>
    private readonly Dictionary<uint, RenderTexture2D> _colorTargets = new();

    /// <summary>
    /// Null until the first BeginFrame. The drawing hooks use it without a check, so they may run
    /// only while Submit.Recording is set.
    /// </summary>
    private FrameRecording? _rec;
    /// <summary>
    /// The first reason the recording failed, or null; once set it is not cleared.
    /// </summary>
    private string? _failure;
    /// <summary>
    /// Commands of the frame in progress; the list is reused, and EndFrame takes a copy.
    /// </summary>
    private readonly List<FrameCommand> _commands = new();
    /// <summary>
    /// GL names to indices in the recording: shader programs, font atlas textures and framebuffers.
    /// </summary>
    private readonly Dictionary<uint, int> _shaders = new(), _fonts = new(), _fboTargets = new();
    // By size as well: a texture uploaded again at another size may keep its name.
    private readonly Dictionary<(uint Id, int Width, int Height), int> _textures = new();
    /// <summary>
    /// Texture names that belong to recorded targets, so that drawing with one refers to the target
    /// instead of copying its pixels.
    /// </summary>
    private readonly Dictionary<uint, int> _colorOf = new(), _depthOf = new();
    /// <summary>
    /// Size and kind are part of the key, so a framebuffer name handed out again for a different
    /// target gets a new entry.
    /// </summary>
    private readonly Dictionary<(uint Fbo, int W, int H, TargetKind Kind), int> _targets = new();
    /// <summary>
    /// Address and counts stand beside the vertex array name, so a reused name with other data
    /// counts as another mesh.
    /// </summary>
    private readonly Dictionary<(uint Vao, nint Vertices, int VertexCount, int TriangleCount), int> _meshes = new();
    /// <summary>
    /// Materials are keyed by a text made from the shader index and the maps, as a material has no
    /// id of its own.
    /// </summary>
    private readonly Dictionary<string, int> _materials = new(), _strings = new();
    private readonly Dictionary<Matrix4x4, int> _matrices = new();
    /// <summary>
    /// The last value sent in this frame for each shader and uniform, as raw words.
    /// </summary>
    private readonly Dictionary<(int Shader, int Uniform), int[]> _uniformValues = new();
    /// <summary>
    /// False makes the next SyncState send state or matrices whatever their values.
    /// </summary>
    private bool _stateKnown, _matricesKnown;
    private int _flags, _depthFunc, _blendRgb, _blendAlpha;
    private Matrix4x4 _projection, _modelView;
    /// <summary>
    /// Program id between BeginShader and EndShader, 0 outside.
    /// </summary>
    private uint _shaderMode;
    /// <summary>
    /// The run of quads in progress: its texture reference and the word offset of its first vertex.
    /// </summary>
    private int _quadTexture, _quadStart;
    private RColor _quadColor;
    private double _scaleSum;

    /// <summary>Frames recorded go into <paramref name="path"/>; attach it to <see cref="Submit.Sink"/> before the
    /// renderer loads its shaders.</summary>
    public FrameRecorder(string path) => _path = path;

    /// <summary>Before BeginDrawing of a frame to record.</summary>
    public void BeginFrame(int width, int height, string label)
    {
        // After a failure the remaining frames pass unrecorded, and the game draws on as usual.
        if (_failure != null) return;
        // Created once: size and label come from the first recorded frame, and later frames add to
        // the same recording.
        _rec ??= new FrameRecording { Width = width, Height = height, Label = label };
        _commands.Clear();
        // Each frame sets its state, matrices and uniforms afresh, so the frames can be replayed in a loop.
        _stateKnown = _matricesKnown = false;
        _uniformValues.Clear();
        _shaderMode = 0;
        // Set last, so no hook runs before the per-frame state has been reset.
        Submit.Recording = true;
    }

    /// <summary>After the frame's drawing, before EndDrawing.</summary>
    public void EndFrame(float renderScale)
    {
        // Recording is off as well when a hook failed during the frame, so an incomplete frame is
        // dropped here and not stored.
        if (!Submit.Recording) return;
        Submit.Recording = false;
        _rec!.Frames.Add(_commands.ToArray());
        _scaleSum += renderScale;
    }

    /// <summary>Writes the recording once its frames are in; false when there is none (no frame was
    /// recorded). Throws <see cref="InvalidOperationException"/> when a frame could not be recorded.</summary>
    public bool Save(Action<string> log)
    {
        // Checked first, so a failure in a late frame prevents the file even when earlier frames
        // were complete.
        if (_failure != null) throw new InvalidOperationException(_failure);
        if (_rec is null || _rec.Frames.Count == 0) return false;
        // The mean over the frames: scales of 0.5 and 1.0 give 0.75.
        _rec.RenderScale = (float)(_scaleSum / Math.Max(1, _rec.Frames.Count));
        var full = Path.GetFullPath(_path);
        // Built in memory and replaced atomically: no half-written recording, no link followed by accident.
        using var bytes = new MemoryStream();
        _rec.Write(bytes);
        // GetBuffer returns the stream's whole backing array, which is usually longer than what
        // was written, so it is cut to Length.
        AtomicFile.Write(full, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
        log($"Recorded {_rec.Frames.Count} frames into {full}: {_rec.Meshes.Count} meshes, {_rec.Textures.Count} textures, " +
            $"{_rec.Shaders.Count} shaders, {_rec.Targets.Count} targets, {_rec.Frames.Sum(f => f.Length)} commands.");
        return true;
    }

    // ------------------------------------------------------------------ resources created while armed

    public void ShaderLoaded(Shader shader, string? vertex, string? fragment)
    {
        // Noted even when no frame is being recorded, since GL does not hand over what raylib was
        // given. A program loaded later under the same id replaces the entry.
        if (shader.Id != 0) _sources[shader.Id] = (vertex, fragment);
    }

    public void TargetLoaded(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        _colorTargets[target.Id] = target;
    }

    /// <summary>Its names may be handed out again, to another target or a texture.</summary>
    public void TargetUnloaded(RenderTexture2D target)
    {
        // The entry in _targets stays, because commands already recorded refer to its index; only
        // the lookups by GL name are dropped.
        _colorTargets.Remove(target.Id);
        _fboTargets.Remove(target.Id);
        _colorOf.Remove(target.Texture.Id);
    }

    // ------------------------------------------------------------------ commands

    private void Add(in FrameCommand c) => _commands.Add(c);

    /// <summary>
    /// The meaning of a to d depends on the operation and has to match how Replay.Draw reads them.
    /// </summary>
    private FrameCommand Op(FrameOp op, int a = 0, int b = 0, int c = 0, int d = 0) =>
        new() { Op = op, A = a, B = b, C = c, D = d };

    /// <summary>
    /// Red goes in the lowest byte: 255, 128, 0, 255 becomes 0xFF0080FF. Replay.ColorOf takes it
    /// apart again.
    /// </summary>
    private uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>
    /// Must be called once the target is bound, because TargetOf reads a multisampled target's
    /// sample count from the bound framebuffer.
    /// </summary>
    public void BeginTarget(RenderTexture2D target)
    {
        Add(Op(FrameOp.BeginTarget, TargetOf(target)));
        // In the replay, entering or leaving a target makes raylib set matrices of its own.
        // Comparing with the last recorded ones would then miss a needed command, so both are sent
        // again at the next draw.
        _matricesKnown = false;
    }

    public void EndTarget()
    {
        Add(Op(FrameOp.EndTarget));
        _matricesKnown = false;
    }

    public void Clear(RColor color)
    {
        // A clear obeys the depth mask, so the state has to be up to date before it too.
        SyncState();
        var c = Op(FrameOp.Clear);
        c.Color = Pack(color);
        Add(c);
    }

    public void ClearBuffers()
    {
        SyncState();
        Add(Op(FrameOp.ClearBuffers));
    }

    /// <summary>
    /// Stores framebuffers as target indices, with -1 for the window. A blit copies pixels without
    /// matrices, blending or depth test, so no state is synchronised.
    /// </summary>
    public void Blit(uint fromFbo, uint toFbo, int width, int height) =>
        Add(Op(FrameOp.Blit, FboTarget(fromFbo), FboTarget(toFbo), width, height));

    /// <summary>
    /// The order matters: state and uniform commands must come before the draw that uses them.
    /// Looking up the mesh, material and matrix adds table entries but no commands, so it can
    /// happen while the draw command is built.
    /// </summary>
    public void Mesh(in RMesh mesh, in RMaterial material, in Matrix4x4 transform)
    {
        SyncState();
        int shader = ShaderOf(material.Shader);
        SyncUniforms(material.Shader, shader);
        Add(Op(FrameOp.Mesh, MeshOf(mesh), MaterialOf(material, shader), MatrixOf(transform)));
    }

    public void BeginShader(Shader shader)
    {
        _shaderMode = shader.Id;
        // No uniforms are recorded yet: the game may still set them inside the mode, and EndShader
        // picks up their final values.
        Add(Op(FrameOp.BeginShader, ShaderOf(shader)));
    }

    public void EndShader(Shader shader)
    {
        // The batch drawn in shader mode is sent when the mode ends: its uniforms are the ones set by then.
        if (_shaderMode != 0) SyncUniforms(shader, ShaderOf(shader));
        // Cleared only after the uniforms are synchronised, as the test above depends on it.
        _shaderMode = 0;
        Add(Op(FrameOp.EndShader));
    }

    public void BeginScissor(int x, int y, int width, int height) => Add(Op(FrameOp.BeginScissor, x, y, width, height));

    public void EndScissor() => Add(Op(FrameOp.EndScissor));

    /// <summary>
    /// The order of the floats here and in the methods below is a contract with Replay.Draw:
    /// position and size first, then the extras such as roundness and thickness. Whole numbers such
    /// as segment counts go into A.
    /// </summary>
    public void Rectangle(Rectangle r, RColor color) => Shape(FrameOp.Rectangle, color, [r.X, r.Y, r.Width, r.Height]);

    public void RoundedRectangle(Rectangle r, float roundness, int segments, RColor color) =>
        Shape(FrameOp.RoundedRectangle, color, [r.X, r.Y, r.Width, r.Height, roundness], segments);

    public void RoundedRectangleLines(Rectangle r, float roundness, int segments, float thickness, RColor color) =>
        Shape(FrameOp.RoundedRectangleLines, color, [r.X, r.Y, r.Width, r.Height, roundness, thickness], segments);

    public void RectangleLines(Rectangle r, float thickness, RColor color) =>
        Shape(FrameOp.RectangleLines, color, [r.X, r.Y, r.Width, r.Height, thickness]);

    public void Circle(Vector2 center, float radius, RColor color) => Shape(FrameOp.Circle, color, [center.X, center.Y, radius]);

    public void CircleSector(Vector2 center, float radius, float start, float end, int segments, RColor color) =>
        Shape(FrameOp.CircleSector, color, [center.X, center.Y, radius, start, end], segments);

    public void Polygon(Vector2 center, int sides, float radius, float rotation, RColor color) =>
        Shape(FrameOp.Polygon, color, [center.X, center.Y, radius, rotation], sides);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => Shape(FrameOp.Triangle, color, [a.X, a.Y, b.X, b.Y, c.X, c.Y]);

    /// <summary>A 2D primitive with up to eleven operands.</summary>
    private void Shape(FrameOp op, RColor color, ReadOnlySpan<float> f, int a = 0, int b = 0, int c = 0, int d = 0)
    {
        // Comes before the command is built and added, so that any state change stands in front of
        // it in the list.
        SyncState();
        var cmd = Op(op, a, b, c, d);
        cmd.Color = Pack(color);
        // F has room for eleven floats, which TexturePro fills completely; a shape with more would
        // need a larger command.
        for (int i = 0; i < f.Length; i++) cmd.F[i] = f[i];
        Add(cmd);
    }

    /// <summary>
    /// Does not go through Shape, since it has integer coordinates in A to D and a second colour.
    /// </summary>
    public void Gradient(int x, int y, int width, int height, RColor top, RColor bottom)
    {
        SyncState();
        var cmd = Op(FrameOp.GradientRectangle, x, y, width, height);
        cmd.Color = Pack(top);
        cmd.Color2 = Pack(bottom);
        Add(cmd);
    }

    /// <summary>
    /// The texture reference goes into A, and the floats are source, destination, origin and
    /// rotation, eleven in all.
    /// </summary>
    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint) =>
        Shape(FrameOp.Texture, tint, [source.X, source.Y, source.Width, source.Height, dest.X, dest.Y, dest.Width, dest.Height,
            origin.X, origin.Y, rotation], TextureOf(texture));

    public void Codepoint(in Font font, int codepoint, Vector2 position, float size, RColor color) =>
        Shape(FrameOp.Codepoint, color, [position.X, position.Y, size], FontOf(font), codepoint);

    public void Text(in Font font, string text, Vector2 position, float size, float spacing, RColor color)
    {
        // Each distinct text is stored once: a label drawn in 60 frames adds 60 commands but one
        // string.
        if (!_strings.TryGetValue(text, out int index))
        {
            index = _rec!.Strings.Count;
            _rec.Strings.Add(text);
            _strings[text] = index;
        }
        Shape(FrameOp.Text, color, [position.X, position.Y, size, spacing], FontOf(font), index);
    }

    /// <summary>
    /// Starts a run of quads whose vertices go straight into the shared words. Until EndQuads
    /// nothing else may add words, because the run is described by its start and length alone.
    /// </summary>
    public void BeginQuads(Texture2D texture, RColor color)
    {
        SyncState();
        _quadTexture = TextureOf(texture);
        _quadColor = color;
        _quadStart = _rec!.Words.Count;
    }

    public void QuadVertex(float u, float v, float x, float y)
    {
        var words = _rec!.Words;
        // The float's bits are kept unchanged in an int, so the replay can read them back through
        // a float pointer.
        words.Add(BitConverter.SingleToInt32Bits(u));
        words.Add(BitConverter.SingleToInt32Bits(v));
        words.Add(BitConverter.SingleToInt32Bits(x));
        words.Add(BitConverter.SingleToInt32Bits(y));
    }

    public void EndQuads()
    {
        // Four words make a vertex: two quads are 8 vertices or 32 words, and 32 / 4 = 8 goes into
        // B. The count is of vertices, not quads.
        var cmd = Op(FrameOp.Quads, _quadTexture, (_rec!.Words.Count - _quadStart) / 4, _quadStart);
        cmd.Color = Pack(_quadColor);
        Add(cmd);
    }

    // ------------------------------------------------------------------ state read back at each draw

    private void SyncState()
    {
        // Asks GL instead of tracking calls, so changes made by raylib itself are seen too. The
        // cull face is noted even while culling is off.
        int flags = (GlQuery.IsEnabled(GlQuery.DepthTest) ? (int)StateFlags.DepthTest : 0) |
                    (GlQuery.GetBool(GlQuery.DepthWriteMask) ? (int)StateFlags.DepthMask : 0) |
                    (GlQuery.IsEnabled(GlQuery.CullFace) ? (int)StateFlags.Cull : 0) |
                    (GlQuery.GetInt(GlQuery.CullFaceMode) == GlQuery.Front ? (int)StateFlags.CullFront : 0) |
                    (GlQuery.IsEnabled(GlQuery.Blend) ? (int)StateFlags.Blend : 0);
        int func = GlQuery.GetInt(GlQuery.DepthFunc);
        // Blend factors in pairs of 16 bits (all of OpenGL's fit): colour source and destination, alpha's.
        int blendRgb = GlQuery.GetInt(GlQuery.BlendSrcRgb) | GlQuery.GetInt(GlQuery.BlendDstRgb) << 16;
        // The source factor is in the low half and the destination in the high half;
        // Replay.SetState splits them the same way.
        int blendAlpha = GlQuery.GetInt(GlQuery.BlendSrcAlpha) | GlQuery.GetInt(GlQuery.BlendDstAlpha) << 16;
        // One State command carries all the values, so a change in any of them sends the whole
        // set. An unchanged state adds nothing.
        if (!_stateKnown || flags != _flags || func != _depthFunc || blendRgb != _blendRgb || blendAlpha != _blendAlpha)
        {
            Add(Op(FrameOp.State, flags, func, blendRgb, blendAlpha));
            (_flags, _depthFunc, _blendRgb, _blendAlpha, _stateKnown) = (flags, func, blendRgb, blendAlpha, true);
        }
        // rlgl keeps the matrices on the CPU and GL does not know them, so these two are read from
        // rlgl.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Each matrix is compared separately, so a change of model view alone does not repeat the
        // projection.
        if (!_matricesKnown || projection != _projection) Add(Op(FrameOp.Projection, MatrixOf(projection)));
        if (!_matricesKnown || modelView != _modelView) Add(Op(FrameOp.ModelView, MatrixOf(modelView)));
        (_projection, _modelView, _matricesKnown) = (projection, modelView, true);
    }

    /// <summary>Emits the program's own uniforms whose values changed since this frame last sent them.</summary>
    private void SyncUniforms(Shader shader, int index)
    {
        var record = _rec!.Shaders[index];
        // Sixteen words hold the largest type recorded, a 4×4 matrix.
        Span<int> value = stackalloc int[16];
        for (int u = 0; u < record.Uniforms.Count; u++)
        {
            var uniform = record.Uniforms[u];
            if (!uniform.Captured) continue;
            int words = GlQuery.Words(uniform.GlType);
            if (words == 0) continue;
            value.Clear();
            fixed (int* p = value)
            {
                // The call has to fit the type: GL converts when an integer uniform is read as
                // floats, and the stored bits would then be wrong for the replay.
                if (GlQuery.IsIntegerType(uniform.GlType)) GlQuery.GetUniformiv(shader.Id, uniform.Location, p);
                else GlQuery.GetUniformfv(shader.Id, uniform.Location, (float*)p);
            }
            var current = value[..words];
            // Compared as raw words, so even a change from 0 to -0 counts. The dictionary is
            // emptied at each BeginFrame, so a uniform is sent at its shader's first use in every
            // frame.
            if (_uniformValues.TryGetValue((index, u), out var last) && current.SequenceEqual(last)) continue;
            _uniformValues[(index, u)] = current.ToArray();
            // Taken before the words are appended, so it points at the first of them.
            int offset = _rec.Words.Count;
            foreach (int w in current) _rec.Words.Add(w);
            Add(Op(FrameOp.Uniform, index, u, offset, words));
        }
    }

    // ------------------------------------------------------------------ resources, once each

    private int ShaderOf(Shader shader)
    {
        if (_shaders.TryGetValue(shader.Id, out int index)) return index;
        // The source is known only if ShaderLoaded saw the program. Without it the recording
        // fails, but a record is still built so that the caller gets a valid index and the current
        // hook can finish.
        if (!_sources.TryGetValue(shader.Id, out var source))
        {
            Fail($"shader {shader.Id} was loaded before the recording was asked for");
            source = (null, null);
        }
        var record = new ShaderRecord { Vertex = source.Vertex, Fragment = source.Fragment, Locations = new int[ShaderLocations] };
        // The whole slot table is kept, as the replay uses it to find which uniform raylib
        // addressed through each slot.
        for (int i = 0; i < ShaderLocations; i++) record.Locations[i] = shader.Locs[i];
        // Set by raylib itself at every mesh draw: the matrices and material colours.
        int[] perDraw =
        [
            (int)ShaderLocationIndex.MatrixMvp, (int)ShaderLocationIndex.MatrixView, (int)ShaderLocationIndex.MatrixProjection,
            (int)ShaderLocationIndex.MatrixModel, (int)ShaderLocationIndex.MatrixNormal, (int)ShaderLocationIndex.ColorDiffuse,
            (int)ShaderLocationIndex.ColorSpecular,
        ];
        int count = GlQuery.GetProgram(shader.Id, GlQuery.ActiveUniforms);
        var name = new byte[256];
        for (int i = 0; i < count; i++)
        {
            int length, size, type;
            fixed (byte* n = name) GlQuery.GetActiveUniform(shader.Id, (uint)i, name.Length, &length, &size, &type, n);
            // The buffer is reused between uniforms, so only the reported length is decoded; the
            // bytes after it may be left from a longer name.
            var text = System.Text.Encoding.ASCII.GetString(name, 0, length);
            int location;
            // GL ended the name with a zero byte, so the buffer can be passed back as it is.
            fixed (byte* n = name) location = GlQuery.GetUniformLocation(shader.Id, n);
            // The uniform sits at a location raylib writes for each mesh, so replaying DrawMesh
            // sets it anyway. The test for location >= 0 keeps unused slots, which hold -1, from
            // matching uniforms without a location.
            bool raylibSets = perDraw.Any(l => record.Locations[l] == location && location >= 0);
            bool captured = location >= 0 && size == 1 && !raylibSets && GlQuery.Words(type) > 0;
            // GL reports an array as one uniform named after its first element: "lights[0]" with
            // size 4 is expanded into lights[0] to lights[3], each with its own type, location and
            // value.
            if (size > 1 && text.EndsWith("[0]", StringComparison.Ordinal) && location >= 0 && GlQuery.Words(type) > 0)
            {
                // An array: each element has a location of its own.
                string stem = text[..^3];
                for (int e = 0; e < size; e++)
                {
                    string element = $"{stem}[{e}]";
                    // GL expects a zero-terminated name, which GetBytes does not add by itself.
                    var bytes = System.Text.Encoding.ASCII.GetBytes(element + "\0");
                    int at;
                    fixed (byte* n = bytes) at = GlQuery.GetUniformLocation(shader.Id, n);
                    // An element without a location is listed but not captured.
                    record.Uniforms.Add(new UniformRecord(element, at, type, at >= 0));
                }
                continue;
            }
            // Uncaptured uniforms are listed too: the replay needs their names to translate
            // raylib's slots, and commands address uniforms by position in this list.
            record.Uniforms.Add(new UniformRecord(text, location, type, captured));
        }
        index = _rec!.Shaders.Count;
        _rec.Shaders.Add(record);
        _shaders[shader.Id] = index;
        return index;
    }

    /// <summary>
    /// Copies the vertex data from raylib's CPU arrays the first time a mesh is drawn; later draws
    /// with the same key reuse that copy.
    /// </summary>
    private int MeshOf(in RMesh mesh)
    {
        var key = (mesh.VaoId, (nint)mesh.Vertices, mesh.VertexCount, mesh.TriangleCount);
        if (_meshes.TryGetValue(key, out int index)) return index;
        int v = mesh.VertexCount, t = mesh.TriangleCount;
        var record = new MeshRecord
        {
            VertexCount = v, TriangleCount = t,
            Vertices = Copy(mesh.Vertices, v * 3), Normals = Copy(mesh.Normals, v * 3), TexCoords = Copy(mesh.TexCoords, v * 2),
            Colors = Copy(mesh.Colors, v * 4), Indices = Copy(mesh.Indices, t * 3),
        };
        index = _rec!.Meshes.Count;
        _rec.Meshes.Add(record);
        _meshes[key] = index;
        return index;
    }

    /// <summary>
    /// A null array stays null, which tells the replay that the mesh lacks that attribute.
    /// </summary>
    private T[]? Copy<T>(T* source, int count) where T : unmanaged =>
        source == null ? null : new ReadOnlySpan<T>(source, count).ToArray();

    /// <summary>
    /// Looks every map up before forming the key, so a material's textures are recorded even if
    /// nothing else uses them. Two materials with the same shader, textures and colours share one
    /// entry.
    /// </summary>
    private int MaterialOf(in RMaterial material, int shader)
    {
        var maps = new MapRecord[MaterialMaps];
        for (int i = 0; i < MaterialMaps; i++)
        {
            var map = material.Maps[i];
            maps[i] = new MapRecord(TextureOf(map.Texture), Pack(map.Color));
        }
        var key = shader + ":" + string.Join(",", maps);
        if (_materials.TryGetValue(key, out int index)) return index;
        index = _rec!.Materials.Count;
        _rec.Materials.Add(new MaterialRecord { Shader = shader, Maps = maps });
        _materials[key] = index;
        return index;
    }

    /// <summary>
    /// Matrices are matched by value, so an object standing still over many frames takes one entry.
    /// </summary>
    private int MatrixOf(in Matrix4x4 m)
    {
        if (_matrices.TryGetValue(m, out int index)) return index;
        index = _rec!.Matrices.Count;
        _rec.Matrices.Add(m);
        _matrices[m] = index;
        return index;
    }

    /// <summary>
    /// Works out what a texture is, cheapest test first, and copies pixels only when it is none of
    /// the known kinds. Targets are tested before content, because their pixels are drawn anew in
    /// the replay and a copy would freeze them.
    /// </summary>
    private int TextureOf(Texture2D texture)
    {
        if (texture.Id == 0) return TextureRef.None;
        if (texture.Id == Rlgl.GetTextureIdDefault()) return TextureRef.Default;
        if (_colorOf.TryGetValue(texture.Id, out int target)) return TextureRef.ForTarget(target, false);
        if (_depthOf.TryGetValue(texture.Id, out target)) return TextureRef.ForTarget(target, true);
        // Finds a render texture that has not been drawn into while recording; TargetOf registers
        // it now, so later lookups end at _colorOf.
        foreach (var rt in _colorTargets.Values)
            if (rt.Texture.Id == texture.Id) return TextureRef.ForTarget(TargetOf(rt), false);
        if (_textures.TryGetValue((texture.Id, texture.Width, texture.Height), out int index)) return TextureRef.ForContent(index);

        // Reads the pixels back from the GPU, which is slow but happens once per texture and size.
        var image = LoadImageFromTexture(texture);
        var record = new TextureRecord
        {
            Width = texture.Width, Height = texture.Height, Format = (int)image.Format, Mipmaps = Math.Max(1, texture.Mipmaps),
            Sampling = GlQuery.SamplingOf(texture.Id),
        };
        int bytes = GetPixelDataSize(image.Width, image.Height, image.Format);
        // When the read-back gives no data, zero bytes of the computed size stand in, so the
        // length matches what LoadTexture checks.
        record.Pixels = image.Data == null ? new byte[bytes] : new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        // The pixels are in a managed array by now, so raylib's native copy can be freed.
        UnloadImage(image);
        index = _rec!.Textures.Count;
        _rec.Textures.Add(record);
        _textures[(texture.Id, texture.Width, texture.Height)] = index;
        return TextureRef.ForContent(index);
    }

    /// <summary>
    /// A font is recognised by its atlas texture. Base size, padding, glyph metrics and atlas
    /// rectangles are stored, which is what drawing text takes.
    /// </summary>
    private int FontOf(in Font font)
    {
        if (_fonts.TryGetValue(font.Texture.Id, out int index)) return index;
        var record = new FontRecord
        {
            BaseSize = font.BaseSize, GlyphPadding = font.GlyphPadding, Texture = TextureOf(font.Texture),
            Glyphs = new GlyphRecord[font.GlyphCount],
        };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            record.Glyphs[i] = new GlyphRecord(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
        }
        index = _rec!.Fonts.Count;
        _rec.Fonts.Add(record);
        _fonts[font.Texture.Id] = index;
        return index;
    }

    /// <summary>The recorded target of a raylib render target: a colour render texture, a depth-only
    /// target (no colour texture) or a multisampled one (neither; its samples read from the bound
    /// framebuffer, so call this with it bound).</summary>
    private int TargetOf(RenderTexture2D rt)
    {
        // The ids that are set tell the kind; Replay's targets are filled in by the same
        // convention.
        var kind = rt.Texture.Id != 0 ? TargetKind.Color : rt.Depth.Id != 0 ? TargetKind.Depth : TargetKind.Multisampled;
        // A depth-only target is measured by its depth texture, the others by their colour
        // texture, which carries the size even when its id is 0.
        int width = kind == TargetKind.Depth ? rt.Depth.Width : rt.Texture.Width;
        int height = kind == TargetKind.Depth ? rt.Depth.Height : rt.Texture.Height;
        var key = (rt.Id, width, height, kind);
        if (!_targets.TryGetValue(key, out int index))
        {
            // Only a colour target has sampler settings worth keeping; the replay gives depth
            // targets fixed ones.
            var sampling = kind == TargetKind.Color ? GlQuery.SamplingOf(rt.Texture.Id) : default;
            int samples = kind == TargetKind.Multisampled ? GlQuery.GetInt(GlQuery.Samples) : 0;
            index = _rec!.Targets.Count;
            _rec.Targets.Add(new TargetRecord(kind, width, height, samples, sampling));
            _targets[key] = index;
        }
        // Done for known targets as well, because TargetUnloaded may have removed these lookups or
        // the name may now belong to another target.
        _fboTargets[rt.Id] = index;
        if (kind == TargetKind.Color) _colorOf[rt.Texture.Id] = index;
        if (kind == TargetKind.Depth) _depthOf[rt.Depth.Id] = index;
        return index;
    }

    /// <summary>
    /// Framebuffer 0 is the window and becomes -1. A colour target can be found without having been
    /// drawn into, but a multisampled one is known only after a BeginTarget, so blitting from it
    /// earlier fails the recording.
    /// </summary>
    private int FboTarget(uint fbo)
    {
        if (fbo == 0) return -1;
        if (_fboTargets.TryGetValue(fbo, out int index)) return index;
        if (_colorTargets.TryGetValue(fbo, out var rt)) return TargetOf(rt);
        Fail($"framebuffer {fbo} was not seen as a render target");
        return -1;
    }

    /// <summary>The recording cannot be faithful: it stops, and saving reports why.</summary>
    private void Fail(string why)
    {
        // Keeps the first reason, since later failures may only follow from it. Turning Recording
        // off makes EndFrame drop the frame.
        _failure ??= why;
        Submit.Recording = false;
    }

    /// <summary>The OpenGL queries the recording reads state back with.</summary>
    private static class GlQuery
    {
        /// <summary>
        /// The calls act on the context current on the calling thread, so they belong on the thread
        /// that draws.
        /// </summary>
        private const string Lib = "libGL.so.1";
        public const uint DepthTest = 0x0B71, DepthWriteMask = 0x0B72, DepthFunc = 0x0B74, CullFace = 0x0B44,
            CullFaceMode = 0x0B45, Front = 0x0404, Blend = 0x0BE2, Samples = 0x80A9, ActiveUniforms = 0x8B86,
            Texture2D = 0x0DE1, TextureBinding2D = 0x8069, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802,
            WrapT = 0x2803, BlendSrcRgb = 0x80C9, BlendDstRgb = 0x80C8, BlendSrcAlpha = 0x80CB, BlendDstAlpha = 0x80CA;

        /// <summary>
        /// GL's boolean is a single byte, so it is declared as one and compared with zero by
        /// IsEnabled.
        /// </summary>
        [DllImport(Lib, EntryPoint = "glIsEnabled")] private static extern byte IsEnabledRaw(uint cap);
        [DllImport(Lib, EntryPoint = "glGetBooleanv")] private static extern void GetBooleanv(uint name, byte* value);
        [DllImport(Lib, EntryPoint = "glGetIntegerv")] private static extern void GetIntegerv(uint name, int* value);
        [DllImport(Lib, EntryPoint = "glGetProgramiv")] private static extern void GetProgramiv(uint program, uint name, int* value);
        [DllImport(Lib, EntryPoint = "glGetActiveUniform")]
        public static extern void GetActiveUniform(uint program, uint index, int bufSize, int* length, int* size, int* type, byte* name);
        [DllImport(Lib, EntryPoint = "glGetUniformLocation")] public static extern int GetUniformLocation(uint program, byte* name);
        [DllImport(Lib, EntryPoint = "glGetUniformfv")] public static extern void GetUniformfv(uint program, int location, float* value);
        [DllImport(Lib, EntryPoint = "glGetUniformiv")] public static extern void GetUniformiv(uint program, int location, int* value);
        [DllImport(Lib, EntryPoint = "glBindTexture")] private static extern void BindTexture(uint target, uint id);
        [DllImport(Lib, EntryPoint = "glGetTexParameteriv")] private static extern void GetTexParameteriv(uint target, uint name, int* value);

        public static bool IsEnabled(uint cap) => IsEnabledRaw(cap) != 0;

        public static bool GetBool(uint name)
        {
            byte v = 0;
            GetBooleanv(name, &v);
            return v != 0;
        }

        public static int GetInt(uint name)
        {
            // Starts at 0, so a query GL rejects without writing gives 0 and not a leftover value.
            int v = 0;
            GetIntegerv(name, &v);
            return v;
        }

        public static int GetProgram(uint program, uint name)
        {
            int v = 0;
            GetProgramiv(program, name, &v);
            return v;
        }

        /// <summary>Filter and wrap of a texture; the binding is put back as it was.</summary>
        public static Sampling SamplingOf(uint texture)
        {
            // The game's own binding is saved here, because reading parameters needs the texture
            // bound and the draw being recorded may depend on the old one.
            int bound = GetInt(TextureBinding2D);
            BindTexture(Texture2D, texture);
            int min, mag, s, t;
            GetTexParameteriv(Texture2D, MinFilter, &min);
            GetTexParameteriv(Texture2D, MagFilter, &mag);
            GetTexParameteriv(Texture2D, WrapS, &s);
            GetTexParameteriv(Texture2D, WrapT, &t);
            BindTexture(Texture2D, (uint)bound);
            return new Sampling(min, mag, s, t);
        }

        /// <summary>32-bit words of a uniform of this GL type; 0 for types not recorded (samplers).</summary>
        public static int Words(int type) => type switch
        {
            0x1406 or 0x1404 or 0x8B56 => 1, // float, int, bool
            0x8B50 or 0x8B53 => 2,           // vec2, ivec2
            0x8B51 or 0x8B54 => 3,           // vec3, ivec3
            0x8B52 or 0x8B55 => 4,           // vec4, ivec4
            0x8B5C => 16,                    // mat4
            _ => 0,
        };

        /// <summary>
        /// Bool counts as an integer here, in line with Replay.UniformType, so its word is written
        /// and read back as an int.
        /// </summary>
        public static bool IsIntegerType(int type) => type is 0x1404 or 0x8B56 or 0x8B53 or 0x8B54 or 0x8B55;
    }
}
