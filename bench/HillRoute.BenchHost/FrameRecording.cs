using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace HillRoute.BenchHost;

/// <summary>
/// What the desktop layer submitted to raylib over a run of frames, self-contained so that a program with
/// nothing but raylib can draw the same frames: shader sources and their uniforms, texture pixels, mesh
/// data, font glyph tables, render targets and materials once each, then per frame a list of commands
/// (target switches, clears, GL state, matrices, uniform values, mesh draws and the 2D primitives).
/// This file has no dependency but the base library, so the replay program compiles it too.
/// </summary>
internal sealed class FrameRecording
{
    public const int Version = 1;
    private static ReadOnlySpan<byte> Magic => "HRFR"u8;

    public int Width, Height;
    /// <summary>Where it was recorded (scene, quality level), for the replay's report.</summary>
    public string Label = "";
    /// <summary>The 3D render scale over the recorded frames, on average (for the report).</summary>
    public float RenderScale = 1f;
    public readonly List<ShaderRecord> Shaders = new();
    public readonly List<TextureRecord> Textures = new();
    public readonly List<MeshRecord> Meshes = new();
    public readonly List<FontRecord> Fonts = new();
    public readonly List<TargetRecord> Targets = new();
    public readonly List<MaterialRecord> Materials = new();
    public readonly List<Matrix4x4> Matrices = new();
    /// <summary>Uniform values and immediate-mode vertices, as raw 32-bit words (floats or integers).</summary>
    public readonly List<int> Words = new();
    public readonly List<string> Strings = new();
    public readonly List<FrameCommand[]> Frames = new();

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write(Width);
        w.Write(Height);
        w.Write(Label);
        w.Write(RenderScale);
        w.Write(Shaders.Count);
        foreach (var s in Shaders)
        {
            WriteOptional(w, s.Vertex);
            WriteOptional(w, s.Fragment);
            w.Write(s.Uniforms.Count);
            foreach (var u in s.Uniforms)
            {
                w.Write(u.Name);
                w.Write(u.Location);
                w.Write(u.GlType);
                w.Write(u.Captured);
            }
            w.Write(s.Locations.Length);
            foreach (int l in s.Locations) w.Write(l);
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Format);
            w.Write(t.Mipmaps);
            WriteSampling(w, t.Sampling);
            w.Write(t.Pixels.Length);
            w.Write(t.Pixels);
        }
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.VertexCount);
            w.Write(m.TriangleCount);
            WriteArray(w, m.Vertices);
            WriteArray(w, m.Normals);
            WriteArray(w, m.TexCoords);
            WriteArray(w, m.Colors);
            WriteArray(w, m.Indices);
        }
        w.Write(Fonts.Count);
        foreach (var f in Fonts)
        {
            w.Write(f.BaseSize);
            w.Write(f.GlyphPadding);
            w.Write(f.Texture);
            w.Write(f.Glyphs.Length);
            foreach (var g in f.Glyphs)
            {
                w.Write(g.Value);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
                w.Write(g.X);
                w.Write(g.Y);
                w.Write(g.Width);
                w.Write(g.Height);
            }
        }
        w.Write(Targets.Count);
        foreach (var t in Targets)
        {
            w.Write((int)t.Kind);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Samples);
            WriteSampling(w, t.Sampling);
        }
        w.Write(Materials.Count);
        foreach (var m in Materials)
        {
            w.Write(m.Shader);
            w.Write(m.Maps.Length);
            foreach (var map in m.Maps)
            {
                w.Write(map.Texture);
                w.Write(map.Color);
            }
        }
        w.Write(Matrices.Count);
        foreach (var m in Matrices)
            for (int i = 0; i < 16; i++) w.Write(m[i / 4, i % 4]);
        WriteArray(w, Words.ToArray());
        w.Write(Strings.Count);
        foreach (var s in Strings) w.Write(s);
        w.Write(Frames.Count);
        foreach (var frame in Frames)
        {
            w.Write(frame.Length);
            foreach (var c in frame) WriteCommand(w, c);
        }
    }

    /// <summary>Reads a recording; a file that is not one, or is cut short, throws
    /// <see cref="InvalidDataException"/> with what is wrong.</summary>
    public static FrameRecording Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            Span<byte> magic = stackalloc byte[4];
            if (r.Read(magic) != 4 || !magic.SequenceEqual(Magic)) throw new InvalidDataException("not a frame recording");
            int version = r.ReadInt32();
            if (version != Version) throw new InvalidDataException($"recording version {version}, this program reads {Version}");
            var rec = new FrameRecording
            {
                Width = r.ReadInt32(), Height = r.ReadInt32(), Label = r.ReadString(), RenderScale = r.ReadSingle(),
            };
            if (rec.Width < 1 || rec.Height < 1 || rec.Width > 16384 || rec.Height > 16384)
                throw new InvalidDataException($"window size {rec.Width}×{rec.Height} is out of range");
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var s = new ShaderRecord { Vertex = ReadOptional(r), Fragment = ReadOptional(r) };
                for (int un = Count(r), u = 0; u < un; u++)
                    s.Uniforms.Add(new UniformRecord(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean()));
                s.Locations = new int[Count(r)];
                for (int l = 0; l < s.Locations.Length; l++) s.Locations[l] = r.ReadInt32();
                rec.Shaders.Add(s);
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var t = new TextureRecord
                {
                    Width = r.ReadInt32(), Height = r.ReadInt32(), Format = r.ReadInt32(), Mipmaps = r.ReadInt32(),
                    Sampling = ReadSampling(r),
                };
                t.Pixels = ReadBytes(r, Count(r));
                rec.Textures.Add(t);
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var m = new MeshRecord { VertexCount = r.ReadInt32(), TriangleCount = r.ReadInt32() };
                m.Vertices = ReadFloats(r);
                m.Normals = ReadFloats(r);
                m.TexCoords = ReadFloats(r);
                m.Colors = ReadArray<byte>(r);
                m.Indices = ReadUShorts(r);
                m.Validate();
                rec.Meshes.Add(m);
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var f = new FontRecord { BaseSize = r.ReadInt32(), GlyphPadding = r.ReadInt32(), Texture = r.ReadInt32() };
                f.Glyphs = new GlyphRecord[Count(r)];
                for (int g = 0; g < f.Glyphs.Length; g++)
                    f.Glyphs[g] = new GlyphRecord(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                rec.Fonts.Add(f);
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var kind = (TargetKind)r.ReadInt32();
                if (!Enum.IsDefined(kind)) throw new InvalidDataException($"unknown render target kind {(int)kind}");
                rec.Targets.Add(new TargetRecord(kind, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), ReadSampling(r)));
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var m = new MaterialRecord { Shader = r.ReadInt32(), Maps = new MapRecord[Count(r)] };
                for (int k = 0; k < m.Maps.Length; k++) m.Maps[k] = new MapRecord(r.ReadInt32(), r.ReadUInt32());
                rec.Materials.Add(m);
            }
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var m = new Matrix4x4();
                for (int k = 0; k < 16; k++) m[k / 4, k % 4] = r.ReadSingle();
                rec.Matrices.Add(m);
            }
            rec.Words.AddRange(ReadInts(r));
            for (int n = Count(r), i = 0; i < n; i++) rec.Strings.Add(r.ReadString());
            for (int n = Count(r), i = 0; i < n; i++)
            {
                var frame = new FrameCommand[Count(r)];
                for (int k = 0; k < frame.Length; k++) frame[k] = ReadCommand(r);
                rec.Frames.Add(frame);
            }
            if (rec.Frames.Count == 0) throw new InvalidDataException("the recording holds no frame");
            rec.Validate();
            return rec;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the recording is cut short");
        }
    }

    /// <summary>Every index a command or record holds points into its table.</summary>
    private void Validate()
    {
        void Check(bool ok, string what)
        {
            if (!ok) throw new InvalidDataException($"the recording refers to a missing {what}");
        }
        bool Texture(int t) => t is TextureRef.None or TextureRef.Default ||
                               (TextureRef.IsContent(t) && TextureRef.Content(t) < Textures.Count) ||
                               (TextureRef.IsTarget(t) && TextureRef.Target(t) < Targets.Count);
        foreach (var f in Fonts) Check(TextureRef.IsContent(f.Texture) && TextureRef.Content(f.Texture) < Textures.Count, "font texture");
        foreach (var m in Materials)
        {
            Check((uint)m.Shader < (uint)Shaders.Count, "shader");
            foreach (var map in m.Maps) Check(Texture(map.Texture), "texture");
        }
        foreach (var frame in Frames)
            foreach (var c in frame)
            {
                bool ok = c.Op switch
                {
                    FrameOp.BeginTarget => (uint)c.A < (uint)Targets.Count,
                    FrameOp.Projection or FrameOp.ModelView => (uint)c.A < (uint)Matrices.Count,
                    FrameOp.Uniform => (uint)c.A < (uint)Shaders.Count && (uint)c.B < (uint)Shaders[c.A].Uniforms.Count &&
                                       c.C >= 0 && c.D is >= 1 and <= 16 && c.C + c.D <= Words.Count,
                    FrameOp.Mesh => (uint)c.A < (uint)Meshes.Count && (uint)c.B < (uint)Materials.Count && (uint)c.C < (uint)Matrices.Count,
                    FrameOp.Blit => c.A >= -1 && c.A < Targets.Count && c.B >= -1 && c.B < Targets.Count,
                    FrameOp.BeginShader => (uint)c.A < (uint)Shaders.Count,
                    FrameOp.Texture => Texture(c.A),
                    FrameOp.Codepoint => (uint)c.A < (uint)Fonts.Count,
                    FrameOp.Text => (uint)c.A < (uint)Fonts.Count && (uint)c.B < (uint)Strings.Count,
                    FrameOp.Quads => Texture(c.A) && c.B >= 0 && c.C >= 0 && (long)c.C + 4L * c.B <= Words.Count,
                    _ => Enum.IsDefined(c.Op),
                };
                Check(ok, $"{c.Op} operand");
            }
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        long left = r.BaseStream.CanSeek ? r.BaseStream.Length - r.BaseStream.Position : long.MaxValue;
        if (n < 0 || n > left) throw new InvalidDataException($"a count of {n} does not fit the file");
        return n;
    }

    private static void WriteOptional(BinaryWriter w, string? s)
    {
        w.Write(s is not null);
        if (s is not null) w.Write(s);
    }

    private static string? ReadOptional(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    private static void WriteSampling(BinaryWriter w, Sampling s)
    {
        w.Write(s.MinFilter);
        w.Write(s.MagFilter);
        w.Write(s.WrapS);
        w.Write(s.WrapT);
    }

    private static Sampling ReadSampling(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());

    private static void WriteArray<T>(BinaryWriter w, T[]? values) where T : unmanaged
    {
        if (values is null)
        {
            w.Write(-1);
            return;
        }
        w.Write(values.Length);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()));
    }

    private static T[]? ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        int n = r.ReadInt32();
        if (n == -1) return null;
        long left = r.BaseStream.CanSeek ? r.BaseStream.Length - r.BaseStream.Position : long.MaxValue;
        if (n < 0 || (long)n * Unsafe.SizeOf<T>() > left) throw new InvalidDataException($"an array of {n} does not fit the file");
        var values = new T[n];
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan());
        if (r.Read(bytes) != bytes.Length) throw new EndOfStreamException();
        return values;
    }

    private static float[]? ReadFloats(BinaryReader r) => ReadArray<float>(r);
    private static ushort[]? ReadUShorts(BinaryReader r) => ReadArray<ushort>(r);
    private static int[] ReadInts(BinaryReader r) => ReadArray<int>(r) ?? Array.Empty<int>();

    private static byte[] ReadBytes(BinaryReader r, int n)
    {
        var b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    private static void WriteCommand(BinaryWriter w, in FrameCommand c)
    {
        w.Write((byte)c.Op);
        w.Write7BitEncodedInt(c.A);
        w.Write7BitEncodedInt(c.B);
        w.Write7BitEncodedInt(c.C);
        w.Write7BitEncodedInt(c.D);
        w.Write(c.Color);
        w.Write(c.Color2);
        // Trailing zero operands are left out.
        int used = FloatArgs.Length;
        while (used > 0 && BitConverter.SingleToInt32Bits(c.F[used - 1]) == 0) used--;
        w.Write((byte)used);
        for (int i = 0; i < used; i++) w.Write(c.F[i]);
    }

    private static FrameCommand ReadCommand(BinaryReader r)
    {
        var c = new FrameCommand
        {
            Op = (FrameOp)r.ReadByte(), A = r.Read7BitEncodedInt(), B = r.Read7BitEncodedInt(), C = r.Read7BitEncodedInt(),
            D = r.Read7BitEncodedInt(), Color = r.ReadUInt32(), Color2 = r.ReadUInt32(),
        };
        int used = r.ReadByte();
        if (used > FloatArgs.Length) throw new InvalidDataException($"a command with {used} operands");
        for (int i = 0; i < used; i++) c.F[i] = r.ReadSingle();
        return c;
    }
}

/// <summary>What a command does; its operands are in the fields named.</summary>
internal enum FrameOp : byte
{
    /// <summary>Draw into target A from now on.</summary>
    BeginTarget,
    /// <summary>Back to the window.</summary>
    EndTarget,
    /// <summary>Clear colour and depth to Color.</summary>
    Clear,
    /// <summary>Clear colour and depth to the current clear colour.</summary>
    ClearBuffers,
    /// <summary>GL state: A holds <see cref="StateFlags"/>, B the depth function, C the colour's blend factors
    /// (source in the low 16 bits, destination in the high), D alpha's; 0 in both for raylib's default blending.</summary>
    State,
    /// <summary>Projection matrix A (raylib's layout).</summary>
    Projection,
    /// <summary>Model-view matrix A (raylib's layout).</summary>
    ModelView,
    /// <summary>Uniform B of shader A takes D words from Words[C].</summary>
    Uniform,
    /// <summary>Mesh A with material B and transform matrix C.</summary>
    Mesh,
    /// <summary>Copy the colour of target A (−1 the window) into target B (−1 the window), C×D pixels.</summary>
    Blit,
    BeginShader,
    EndShader,
    /// <summary>Scissor rectangle A, B, C×D.</summary>
    BeginScissor,
    EndScissor,
    /// <summary>Rectangle F0..F3 in Color.</summary>
    Rectangle,
    /// <summary>Rectangle F0..F3, roundness F4, A segments, in Color.</summary>
    RoundedRectangle,
    /// <summary>Outline of rectangle F0..F3, roundness F4, A segments, thickness F5, in Color.</summary>
    RoundedRectangleLines,
    /// <summary>Outline of rectangle F0..F3, thickness F4, in Color.</summary>
    RectangleLines,
    /// <summary>Rectangle A, B, C×D, Color at the top, Color2 at the bottom.</summary>
    GradientRectangle,
    /// <summary>Texture A: source F0..F3, destination F4..F7, origin F8, F9, rotation F10, tint Color.</summary>
    Texture,
    /// <summary>Font A, code point B at F0, F1, size F2, in Color.</summary>
    Codepoint,
    /// <summary>Font A, string B at F0, F1, size F2, spacing F3, in Color.</summary>
    Text,
    /// <summary>Circle at F0, F1, radius F2, in Color.</summary>
    Circle,
    /// <summary>Sector at F0, F1, radius F2, from F3 to F4 degrees, A segments, in Color.</summary>
    CircleSector,
    /// <summary>Regular polygon at F0, F1 with A sides, radius F2, rotation F3, in Color.</summary>
    Polygon,
    /// <summary>Triangle F0..F5 in Color.</summary>
    Triangle,
    /// <summary>Immediate quads with texture A: B vertices of (u, v, x, y) floats from Words[C], in Color.</summary>
    Quads,
}

[Flags]
internal enum StateFlags
{
    DepthTest = 1,
    DepthMask = 2,
    Cull = 4,
    CullFront = 8,
    Blend = 16,
}

[InlineArray(Length)]
internal struct FloatArgs
{
    public const int Length = 11;
    private float _first;
}

internal struct FrameCommand
{
    public FrameOp Op;
    public int A, B, C, D;
    /// <summary>Colours as RGBA bytes, red in the low byte.</summary>
    public uint Color, Color2;
    public FloatArgs F;
}

/// <summary>Texture operands: <see cref="None"/>, raylib's default white texture, a recorded texture or the
/// colour or depth attachment of a recorded target.</summary>
internal static class TextureRef
{
    public const int None = -1, Default = 0;
    private const int TargetBit = 1 << 24, DepthBit = 1 << 23;

    public static int ForContent(int index) => index + 1;
    public static int ForTarget(int target, bool depth) => TargetBit | (depth ? DepthBit : 0) | target;
    public static bool IsContent(int r) => r > 0 && (r & TargetBit) == 0;
    public static int Content(int r) => r - 1;
    public static bool IsTarget(int r) => r > 0 && (r & TargetBit) != 0;
    public static int Target(int r) => r & (DepthBit - 1);
    public static bool IsDepth(int r) => (r & DepthBit) != 0;
}

internal sealed class ShaderRecord
{
    /// <summary>Sources as loaded; null for raylib's default stage.</summary>
    public string? Vertex, Fragment;
    public readonly List<UniformRecord> Uniforms = new();
    /// <summary>raylib's location table of the shader as the game had it (locations in the recording's program).</summary>
    public int[] Locations = Array.Empty<int>();
}

/// <summary>An active uniform; <see cref="Captured"/> ones are the program's own values (not samplers,
/// not the ones raylib sets itself for each draw), sent by <see cref="FrameOp.Uniform"/> commands.</summary>
internal readonly record struct UniformRecord(string Name, int Location, int GlType, bool Captured);

/// <summary>OpenGL filter and wrap parameters of a texture.</summary>
internal readonly record struct Sampling(int MinFilter, int MagFilter, int WrapS, int WrapT);

internal sealed class TextureRecord
{
    public int Width, Height;
    /// <summary>raylib's pixel format.</summary>
    public int Format;
    public int Mipmaps = 1;
    public Sampling Sampling;
    /// <summary>Level 0, rows from the top.</summary>
    public byte[] Pixels = Array.Empty<byte>();
}

internal sealed class MeshRecord
{
    public int VertexCount, TriangleCount;
    public float[]? Vertices, Normals, TexCoords;
    public byte[]? Colors;
    public ushort[]? Indices;

    public void Validate()
    {
        if (VertexCount < 0 || TriangleCount < 0) throw new InvalidDataException("a mesh with a negative count");
        void Length(Array? a, int expected, string what)
        {
            if (a != null && a.Length != expected) throw new InvalidDataException($"a mesh's {what} do not match its counts");
        }
        if (Vertices is null) throw new InvalidDataException("a mesh without positions");
        Length(Vertices, VertexCount * 3, "positions");
        Length(Normals, VertexCount * 3, "normals");
        Length(TexCoords, VertexCount * 2, "texture coordinates");
        Length(Colors, VertexCount * 4, "colours");
        Length(Indices, TriangleCount * 3, "indices");
        if (Indices != null)
            foreach (var i in Indices)
                if (i >= VertexCount) throw new InvalidDataException("a mesh index past its vertices");
    }
}

internal readonly record struct GlyphRecord(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

internal sealed class FontRecord
{
    public int BaseSize, GlyphPadding;
    /// <summary>A <see cref="TextureRef"/> to the atlas.</summary>
    public int Texture;
    public GlyphRecord[] Glyphs = Array.Empty<GlyphRecord>();
}

internal enum TargetKind
{
    /// <summary>A colour texture with a depth renderbuffer (raylib's render texture).</summary>
    Color,
    /// <summary>A depth texture only, compared when sampled (the shadow map).</summary>
    Depth,
    /// <summary>Multisampled colour and depth renderbuffers, resolved by a blit.</summary>
    Multisampled,
}

internal readonly record struct TargetRecord(TargetKind Kind, int Width, int Height, int Samples, Sampling Sampling);

/// <summary>A material map: a <see cref="TextureRef"/> and its colour.</summary>
internal readonly record struct MapRecord(int Texture, uint Color);

internal sealed class MaterialRecord
{
    public int Shader;
    public MapRecord[] Maps = Array.Empty<MapRecord>();
}
