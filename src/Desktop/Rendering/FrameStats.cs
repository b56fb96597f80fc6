using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// What the last frame cost: its wall time, the engine's share (input, game, physics, audio), the
/// renderer's draw calls and triangles (all passes) and the 3D render scale. Fed by the host and the
/// renderer; read by the frame-time read-out and, as an engine service, by host add-ons (the bench host's benchmarks).
/// </summary>
internal sealed class FrameStats
{
    private long _frameStart, _engineStart;

    public double FrameMs { get; private set; }
    public double EngineMs { get; private set; }
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public float RenderScale { get; set; } = 1f;
    /// <summary>The target frame rate eased the level's soft shadows in this frame.</summary>
    public bool Eased { get; set; }

    /// <summary>Smoothed over about half a second, for a read-out that can be read.</summary>
    public double SmoothFrameMs { get; private set; }
    public double SmoothEngineMs { get; private set; }

    private int _drawCalls;
    private long _triangles;

    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart != 0)
        {
            FrameMs = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
            SmoothFrameMs = SmoothFrameMs == 0 ? FrameMs : SmoothFrameMs + (FrameMs - SmoothFrameMs) * 0.05;
        }
        _frameStart = now;
    }

    /// <summary>Seconds since <see cref="BeginFrame"/>.</summary>
    public double SecondsSinceFrameStart => _frameStart == 0 ? 0 : Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;

    public void BeginEngine() => _engineStart = Stopwatch.GetTimestamp();

    public void EndEngine()
    {
        EngineMs = Stopwatch.GetElapsedTime(_engineStart).TotalMilliseconds;
        SmoothEngineMs = SmoothEngineMs == 0 ? EngineMs : SmoothEngineMs + (EngineMs - SmoothEngineMs) * 0.05;
    }

    /// <summary>Called by the renderer when it starts a frame: the counts start from zero.</summary>
    public void BeginDraw()
    {
        _drawCalls = 0;
        _triangles = 0;
    }

    public void CountDraw(int triangles)
    {
        _drawCalls++;
        _triangles += triangles;
    }

    /// <summary>Called by the renderer when its frame is drawn.</summary>
    public void EndDraw()
    {
        DrawCalls = _drawCalls;
        Triangles = _triangles;
    }
}
