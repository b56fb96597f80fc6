/*
 * Checks that a recording survives writing and reading, that damaged or inconsistent bytes are
 * refused, and that a separate replay program reproduces the game's picture. The format tests
 * share one path: Sample builds a recording in memory, Bytes writes it out, and Read parses it
 * again, so no process is started. The replay test instead runs the bench host to produce a
 * recording and a screenshot, waits for it to exit, then feeds that recording to the bare replay
 * and compares the two screenshots. It needs a display and a built replay program.
 */
using System.Numerics;
using HillRoute.BenchHost;

namespace HillRoute.Window.Tests;

/// <summary>The frame recording's file format (no window needed), and the bare replay of a recorded run
/// drawing what the game drew.</summary>
public class FrameRecordingTests
{
    /// <summary>
    /// Builds a small recording with at least one entry in each table that the tests look into.
    /// Indexes in its commands must stay inside those tables, since reading refuses a command that
    /// points past them. Several tests rely on its exact positions and values, so a change here has
    /// to be followed there.
    /// </summary>
    private static FrameRecording Sample()
    {
        var rec = new FrameRecording { Width = 1280, Height = 720, Label = "scene 1, quality 2 (Medium)", RenderScale = 0.7f };
        // Vertex is null and the mesh below leaves Normals unset, so the round trip can show that
        // absent data comes back as null and not as an empty value.
        var shader = new ShaderRecord { Vertex = null, Fragment = "void main() {}", Locations = Enumerable.Range(-1, 32).ToArray() };
        shader.Uniforms.Add(new UniformRecord("sunDir", 3, 0x8B51, true));
        shader.Uniforms.Add(new UniformRecord("shadowMap", 4, 0x8B62, false));
        rec.Shaders.Add(shader);
        rec.Textures.Add(new TextureRecord { Width = 2, Height = 1, Format = 7, Pixels = [1, 2, 3, 4, 5, 6, 7, 8], Sampling = new(9729, 9729, 33071, 33071) });
        rec.Meshes.Add(new MeshRecord
        {
            VertexCount = 3, TriangleCount = 1, Vertices = [0, 0, 0, 1, 0, 0, 0, 1, 0], TexCoords = [0, 0, 1, 0, 0, 1],
            Colors = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255], Indices = [0, 2, 1],
        });
        rec.Fonts.Add(new FontRecord { BaseSize = 20, GlyphPadding = 4, Texture = TextureRef.ForContent(0), Glyphs = [new GlyphRecord('A', 1, 2, 11, 0, 0, 10, 14)] });
        rec.Targets.Add(new TargetRecord(TargetKind.Depth, 2048, 2048, 0, default));
        rec.Targets.Add(new TargetRecord(TargetKind.Multisampled, 1280, 720, 4, default));
        rec.Materials.Add(new MaterialRecord { Shader = 0, Maps = [new(TextureRef.Default, 0xFFFFFFFF), new(TextureRef.ForTarget(0, depth: true), 0), new(TextureRef.None, 0)] });
        rec.Matrices.Add(Matrix4x4.CreateTranslation(1, 2, 3));
        rec.Matrices.Add(Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.7f, 0.3f, 400f));
        rec.Words.AddRange([BitConverter.SingleToInt32Bits(0.5f), 0, -7]);
        rec.Strings.Add("22 MPH – ünïcode");
        var text = new FrameCommand { Op = FrameOp.Text, A = 0, B = 0, Color = 0x80FF0010 };
        text.F[0] = 10.5f;
        text.F[3] = -1e-3f;
        var texture = new FrameCommand { Op = FrameOp.Texture, A = TextureRef.ForTarget(0, depth: true) };
        // Each slot gets its own value (0.25, 1.25, 2.25 and so on), so a dropped or shifted float
        // shows up as a wrong number.
        for (int i = 0; i < FloatArgs.Length; i++) texture.F[i] = i + 0.25f;
        // The round-trip test picks commands out by position: 6 is the blit, 7 the gradient, 8 the
        // text and 9 the texture. Insert new commands after these or adjust its indexes.
        rec.Frames.Add(
        [
            new() { Op = FrameOp.BeginTarget, A = 1 },
            new() { Op = FrameOp.State, A = (int)(StateFlags.DepthTest | StateFlags.CullFront), B = 0x0203 },
            new() { Op = FrameOp.Projection, A = 1 },
            new() { Op = FrameOp.Uniform, A = 0, B = 0, C = 0, D = 3 },
            new() { Op = FrameOp.Mesh, A = 0, B = 0, C = 0 },
            new() { Op = FrameOp.EndTarget },
            new() { Op = FrameOp.Blit, A = 1, B = -1, C = 1280, D = 720 },
            new() { Op = FrameOp.GradientRectangle, A = -5, B = 3, C = 100, D = 50, Color = 1, Color2 = 0xFFFFFFFF },
            text,
            texture,
        ]);
        // A second frame with a single command, which the out-of-table test replaces with its bad
        // one while the first frame stays valid.
        rec.Frames.Add([new() { Op = FrameOp.Clear, Color = 0xFF203040 }]);
        return rec;
    }

    private static byte[] Bytes(FrameRecording rec)
    {
        using var stream = new MemoryStream();
        rec.Write(stream);
        return stream.ToArray();
    }

    private static FrameRecording Read(byte[] bytes) => FrameRecording.Read(new MemoryStream(bytes));

    [Fact]
    public void ARecordingReadsBackAsWritten()
    {
        var bytes = Bytes(Sample());
        var back = Read(bytes);

        // Writing the read copy again must give identical bytes, which covers whatever Write
        // stores. A field that Write left out would still pass this, so the checks below compare
        // chosen values with the literals in Sample.
        Assert.Equal(bytes, Bytes(back));
        Assert.Equal("22 MPH – ünïcode", back.Strings[0]);
        Assert.Null(back.Shaders[0].Vertex);
        Assert.Null(back.Meshes[0].Normals);
        Assert.Equal(new ushort[] { 0, 2, 1 }, back.Meshes[0].Indices);
        Assert.Equal(Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.7f, 0.3f, 400f), back.Matrices[1]);
        Assert.Equal(-7, back.Words[2]);
        var frame = back.Frames[0];
        Assert.Equal(-1, frame[6].B);
        Assert.Equal(-5, frame[7].A);
        Assert.Equal(0xFFFFFFFF, frame[7].Color2);
        Assert.Equal(-1e-3f, frame[8].F[3]);
        // Slot 10 was filled with 10 + 0.25.
        Assert.Equal(10.25f, frame[9].F[10]);
        Assert.True(TextureRef.IsTarget(frame[9].A) && TextureRef.IsDepth(frame[9].A) && TextureRef.Target(frame[9].A) == 0);
        Assert.Equal(TargetKind.Multisampled, back.Targets[1].Kind);
    }

    /// <summary>
    /// Each row pairs a label with a function that spoils the bytes of a good recording. The
    /// version row keeps the four magic bytes and replaces bytes 4 to 7 with 99 in little-endian
    /// order, so the magic still matches and the version alone is wrong.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => [] },
        { "other magic", b => [(byte)'X', .. b[1..]] },
        { "other version", b => [.. b[..4], 99, 0, 0, 0, .. b[8..]] },
        { "cut in the header", b => b[..10] },
        { "cut in the tables", b => b[..(b.Length / 2)] },
        { "cut in the last command", b => b[..^3] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedWithAReason(string what, Func<byte[], byte[]> damage)
    {
        // Assert.Throws accepts this exact type, so an EndOfStreamException escaping from a
        // truncated read would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => Read(damage(Bytes(Sample()))));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// Sample holds one mesh, two targets, one font and one shader, so valid indexes end at 0, 1, 0
    /// and 0. Adding entries to Sample can make an operand here valid, and the row would then fail.
    /// </summary>
    [Theory]
    [InlineData(nameof(FrameOp.Mesh), 5)] // no such mesh
    [InlineData(nameof(FrameOp.BeginTarget), 2)] // no such target
    [InlineData(nameof(FrameOp.Codepoint), 3)] // no such font
    [InlineData(nameof(FrameOp.Uniform), 1)] // no such shader
    public void ACommandOutsideItsTablesIsRefused(string op, int operand)
    {
        var rec = Sample();
        rec.Frames[1] = [new FrameCommand { Op = Enum.Parse<FrameOp>(op), A = operand }];
        var e = Assert.Throws<InvalidDataException>(() => Read(Bytes(rec)));
        // The message must name the operation, which ties the refusal to this command and not to
        // some other fault in the file.
        Assert.Contains(op, e.Message);
    }

    private static string FindBareReplay()
    {
        // tests/HillRoute.Window.Tests/bin/<Configuration>/<tfm>/ → bench/HillRoute.BareFrame/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The replay is looked up under the same configuration and framework folder as the running
        // tests, so a Debug test run needs a Debug build of it.
        var config = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "HillRoute.BareFrame", "bin", config, tfmDir.Name, "HillRoute.BareFrame.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("HillRoute.BareFrame.dll not found in its build output.");
    }

    [Theory]
    [InlineData(2)] // shadow map, scaled target through the edge filter, minimap, interface
    [InlineData(4)] // 4x multisampled target resolved into the window
    public void TheBareReplayDrawsWhatTheGameDrew(int quality)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");
        using var game = new GameProcess();
        File.WriteAllText(game.SettingsPath, "{\"version\": 1, \"ints\": {\"quality\": " + quality + "}, \"floats\": {}}");
        var recording = Path.Combine(game.Directory, "frames.bin");
        var gameShot = Path.Combine(game.Directory, "game.png");
        var bareShot = Path.Combine(game.Directory, "bare.png");
        // Thirty measured frames are all recorded, the last one among them; thirty replayed frames end on it.
        var played = game.RunBench("--benchmark", "30", "--record-frame", recording, "--screenshot", gameShot,
            "--settings", game.SettingsPath, "--scene", "1", "--quality", quality.ToString(), "--msaa-on-software");
        Assert.True(played.ExitCode == 0, $"exit code {played.ExitCode}\n{played.Errors}");
        Assert.Contains("Recorded 30 frames", played.Errors + played.Output);

        var replayed = game.RunAssembly(FindBareReplay(), recording, "--frames", "30", "--screenshot", bareShot);
        Assert.True(replayed.ExitCode == 0, $"exit code {replayed.ExitCode}\n{replayed.Errors}");
        // Single throws unless exactly one output line starts this way, so a missing or repeated
        // summary also fails the test.
        var line = replayed.Output.Split('\n').Single(l => l.StartsWith("benchmark: bare replay of "));
        Assert.Contains($"quality {quality} ", line);
        Assert.Contains("30 frames:", line);

        var a = PngImage.Load(gameShot);
        var b = PngImage.Load(bareShot);
        // The sizes must match first, because the loop uses the first image's bounds to index
        // both.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int off = 0, samples = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                samples++;
                // Differences are summed over the three channels: 8 in each gives 24 and still
                // passes, 25 counts as off.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) off++;
            }
        // Under half a percent may differ. At 1280×720, every second pixel both ways gives 640 ×
        // 360 = 230400 samples, so at most 1151 may be off.
        Assert.True(off < samples / 200, $"{off} of {samples} samples differ between the game's frame and its replay");
    }
}
