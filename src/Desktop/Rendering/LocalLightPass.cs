using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Rendering;

/// <summary>The local lights of one frame: the quality level's budget of the scene's <see cref="LocalLight"/>s
/// (priority first, then nearest the camera), packed into the world shader's uniform arrays. Reuses its
/// buffers, so a frame allocates nothing.</summary>
internal sealed class LocalLightPass
{
    private readonly LocalLight[] _chosen = new LocalLight[LocalLights.MaxLights];
    private readonly float[] _keys = new float[LocalLights.MaxLights];
    private readonly Vector4[] _pos = new Vector4[LocalLights.MaxLights];
    private readonly Vector4[] _dir = new Vector4[LocalLights.MaxLights];
    private readonly Vector4[] _color = new Vector4[LocalLights.MaxLights];

    /// <summary>Lights the shader takes this frame: the level's budget (the chosen lights, then dark ones), so
    /// a level compiles one variant whatever the number of lights near.</summary>
    public int Count { get; private set; }

    /// <summary>Off for a frame drawn without local lights (a check of what they add).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Picks and packs the frame's lights; returns this when there are any, else null.</summary>
    public LocalLightPass? Prepare(Scene scene, Vector3 camPos, int qualityLevel)
    {
        Count = 0;
        if (!Enabled || scene.FindSystem<LocalLights>() is not { } lights || lights.All.Count == 0) return null;
        int n = lights.Choose(camPos, LocalLights.BudgetOf(qualityLevel), _chosen, _keys);
        for (int i = 0; i < n; i++)
        {
            var l = _chosen[i];
            float range = MathF.Max(0.1f, l.Range);
            _pos[i] = new Vector4(l.Position, 1f / (range * range));
            var c = l.Color.ToVector3() * MathF.Max(0f, l.Intensity);
            if (l.IsSpot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                float outer = MathF.Cos(half), inner = MathF.Cos(half * 0.6f);
                var d = l.Direction;
                d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
                _dir[i] = new Vector4(d, outer);
                _color[i] = new Vector4(c, 1f / MathF.Max(1e-3f, inner - outer));
            }
            else
            {
                _dir[i] = new Vector4(0f, -1f, 0f, -2f);
                _color[i] = new Vector4(c, 1f);
            }
            _chosen[i] = null!;
        }
        if (n == 0) return null;
        int budget = Math.Min(LocalLights.BudgetOf(qualityLevel), LocalLights.MaxLights);
        for (int i = n; i < budget; i++)
        {
            _pos[i] = new Vector4(0f, -10000f, 0f, 1f);
            _dir[i] = new Vector4(0f, -1f, 0f, -2f);
            _color[i] = Vector4.Zero;
        }
        Count = budget;
        return this;
    }

    public void Send(Shader shader, int pos, int dir, int color)
    {
        SetShaderValueV(shader, pos, _pos, ShaderUniformDataType.Vec4, Count);
        SetShaderValueV(shader, dir, _dir, ShaderUniformDataType.Vec4, Count);
        SetShaderValueV(shader, color, _color, ShaderUniformDataType.Vec4, Count);
    }
}
