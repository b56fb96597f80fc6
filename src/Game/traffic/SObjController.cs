using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Traffic;

/// <summary>
/// A path walker (a scripted passenger): walks towards <see cref="target"/> each physics step with the walk
/// animation while <see cref="FollowOn"/> is set; a waypoint (<see cref="TriggerNext"/>) entering its trigger
/// volume sets the animation number and either sends it on to the waypoint's <c>Next</c> or ends the path:
/// seated (4), waiting (5) or with the waypoint's own number. The number goes to the animator's "AnimeNum".
/// A path whose waypoints lead round in a circle is logged once and the walker stops where it is.
/// </summary>
public class SObjController : Component, ITriggerEnterReceiver
{
    public const int WalkClip = 2;
    public const int SitClip = 4;
    public const int WaitClip = 5;

    public Transform? target;
    public float speed = 20f;
    public bool FollowOn;
    public Animator? animator;
    public int ClipNum;
    public SObjController? refeneceSOB;
    /// <summary>The distance moved in the last physics step.</summary>
    public float step;

    private bool _reportedCycle;

    protected override void OnStart() => animator?.SetInteger(HumanClips.AnimeNum, ClipNum);

    protected override void OnPhysicsStep()
    {
        if (!FollowOn || target is null) return;
        animator?.SetInteger(HumanClips.AnimeNum, WalkClip);
        // Faces the target upright, whatever their heights.
        var position = Transform.Position;
        var goal = target.Position;
        var flat = goal - position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(flat, System.Numerics.Vector3.UnitY);
        FollowPath();
    }

    /// <summary>One movement step towards <see cref="target"/>.</summary>
    public void FollowPath()
    {
        if (target is null) return;
        step = speed * Time.DeltaTime;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, target.Position, step);
    }

    /// <summary>Writes "True Called" to the log and activates the figure's object (for scene or animation data).</summary>
    public void Disable()
    {
        Log.Info("True Called");
        SceneObject.SetActive(true);
    }

    public void OnTriggerEnter(Collider other)
    {
        var point = other.GetComponent<TriggerNext>();
        if (point is not null)
        {
            ClipNum = point.ClipTrigg;
            if (point.Next is not null)
            {
                if (LeadsRound(point))
                {
                    if (!_reportedCycle) Log.Error($"{this}: the path from {point.Name} leads round in a circle; the walker stops.");
                    _reportedCycle = true;
                    FollowOn = false;
                }
                else target = point.Next.Transform;
            }
            else
            {
                FollowOn = false;
                if (point.Sit)
                {
                    ClipNum = SitClip;
                    Engine.GetService<ITrafficMission>()?.ActivityObject(point, refeneceSOB);
                }
                else if (point.Wait)
                {
                    ClipNum = WaitClip;
                    Engine.GetService<ITrafficMission>()?.ActivityObject(point, refeneceSOB);
                }
                if (target is not null) Transform.SetPositionAndRotation(target.Position, target.Rotation);
            }
        }
        animator?.SetInteger(HumanClips.AnimeNum, ClipNum);
    }

    /// <summary>Whether following <c>Next</c> from this waypoint never reaches a path end (two pointers, no allocation).</summary>
    private static bool LeadsRound(TriggerNext start)
    {
        TriggerNext? slow = start, fast = start;
        while (true)
        {
            fast = NextOf(NextOf(fast));
            slow = NextOf(slow);
            if (fast is null || slow is null) return false;
            if (fast == slow) return true;
        }
    }

    private static TriggerNext? NextOf(TriggerNext? point) => point?.Next?.GetComponent<TriggerNext>();
}
