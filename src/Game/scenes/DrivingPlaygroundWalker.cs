using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Walks its figure round a closed loop of ground points at a steady pace, turning smoothly into each
/// leg, with the walk clip ("AnimeNum" 2) on its animator. Stands still while the game is paused.
/// </summary>
public sealed class DrivingPlaygroundWalker : Component
{
    public const int WalkNumber = 2;

    public Vector3[] Points = [];
    public float Speed = 1.3f;
    /// <summary>Turning speed, degrees a second.</summary>
    public float TurnSpeed = 240f;

    private int _next = 1;

    public int NextPoint => _next;

    protected override void OnStart()
    {
        GetComponent<Animator>()?.SetInteger(HumanClips.AnimeNum, WalkNumber);
        if (Points.Length > 0) Transform.Position = Points[0];
        _next = Points.Length > 1 ? 1 : 0;
    }

    protected override void OnFrame()
    {
        var points = Points;
        float dt = Time.DeltaTime;
        if (points.Length < 2 || dt <= 0f) return;
        var position = Transform.Position;
        float step = Speed * dt;
        var to = points[_next] - position;
        while (to.Length() <= step)
        {
            position = points[_next];
            step -= to.Length();
            _next = (_next + 1) % points.Length;
            to = points[_next] - position;
            if (to.LengthSquared() < 1e-8f) break;
        }
        float length = to.Length();
        if (length > 1e-4f) position += to * (step / length);
        Transform.Position = position;

        var heading = new Vector3(to.X, 0f, to.Z);
        if (heading.LengthSquared() < 1e-6f) return;
        float want = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
        float now = Transform.EulerAngles.Y;
        float turn = Math.Clamp(MathUtil.WrapSigned(want - now), -TurnSpeed * dt, TurnSpeed * dt);
        Transform.Rotation = MathUtil.FromEuler(0f, now + turn, 0f);
    }
}
