/*
 * These tests run a humanoid figure and its animator in a headless host, with no window and a
 * fixed frame time. A typical test sets the integer state parameter, runs enough frames for the
 * clip to blend in, and then reads bone transforms or mesh vertices back in world space. xUnit
 * builds a new instance of the class for each test case, so the host and its scene start fresh and
 * are disposed afterwards. The pose is judged by geometry, such as bend angles, limb directions
 * and lowest points, with tolerances in place of exact poses.
 */
using System.Numerics;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private sealed class EmptyScene : SceneDefinition
    {
        public override string Name => "Anim";
        public override IEnumerable<float> Build(Scene scene) { yield return 1f; }
    }

    /// <summary>Turns the left hand to look at a point after the animation, as a hand-aiming script does.</summary>
    private sealed class HandAimer : Component
    {
        public Animator? Animator;
        public Vector3 Target;
        public Quaternion Turned;
        public float KneeSeen;

        /// <summary>
        /// The knee is read before the hand is touched, and nothing here writes to the leg, so
        /// KneeSeen tells whether this frame's clip pose was already on the bones when the call
        /// came.
        /// </summary>
        protected internal override void OnAfterAnimation()
        {
            KneeSeen = BendDegrees(Animator!.GetBoneTransform(HumanBone.LeftLowerLeg)!);
            var hand = Animator.GetBoneTransform(HumanBone.LeftHand)!;
            hand.LookAt(Target);
            // LookAt points the hand's +Z axis at the target, but the fingers run along -Y.
            // Multiplying on the right turns in the hand's own space, and -90 degrees about X
            // carries -Y onto +Z, so the fingers end up on the target.
            hand.Rotation *= MathUtil.FromEuler(-90f, 0f, 0f);
            Turned = hand.Rotation;
        }
    }

    /// <summary>A number table like a game's: 0 and 1 stand, then one clip per number.</summary>
    private static readonly Dictionary<int, HumanClip> s_numbers = new()
    {
        [0] = HumanClip.Stand, [1] = HumanClip.Stand, [2] = HumanClip.Walk, [3] = HumanClip.Wave,
        [4] = HumanClip.Sit, [5] = HumanClip.Wait, [6] = HumanClip.Run, [7] = HumanClip.Talk,
    };

    private readonly HeadlessHost _host = new();

    public AnimationTests()
    {
        // The fixed step turns frame counts into time: 5 frames are 0.1 s and 50 frames are 1 s.
        // Every frame count in these tests depends on it.
        _host.FrameDuration = 1f / 50f;
        _host.Engine.Scenes.Register(0, new EmptyScene());
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts a figure and an animator on the same object, both configured in the callbacks of
    /// AddComponent. The animator listens to "AnimeNum" here instead of its default parameter, so
    /// tests using this helper must set that name.
    /// </summary>
    private (HumanoidFigure figure, Animator animator) Figure(int seed = 7, Vector3 at = default)
    {
        var o = _host.Scene.CreateObject("Walker", at);
        var figure = o.AddComponent<HumanoidFigure>(f => f.Seed = seed);
        var animator = o.AddComponent<Animator>(a =>
        {
            a.StateParameter = "AnimeNum";
            a.ClipNumbers = s_numbers;
        });
        return (figure, animator);
    }

    /// <summary>
    /// Gets the size of the bone's local turn, about whatever axis, from W, which is the cosine of
    /// half the angle. For example, W = 0.7071 gives 2 × 45 = 90 degrees. The absolute value is
    /// needed because q and -q are the same rotation, and the clamp keeps a W rounded just above 1
    /// from making Acos return NaN.
    /// </summary>
    private static float BendDegrees(Transform bone)
    {
        var q = bone.LocalRotation;
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>How far forward (+) or back (−) a limb bone points, as the forward part of its downward axis.</summary>
    private static float Forwardness(Transform bone, Transform root) =>
        root.InverseTransformDirection(bone.TransformDirection(-Vector3.UnitY)).Z;

    /// <summary>
    /// Finds the smallest world Y among the mesh vertices of the given bones, so it measures the
    /// drawn surface and not the joint. Each bone must carry a MeshRenderer with a mesh, and
    /// calling it without bones returns float.MaxValue.
    /// </summary>
    private static float Lowest(HumanoidFigure figure, params HumanBone[] bones)
    {
        float low = float.MaxValue;
        foreach (var b in bones)
        {
            var t = figure.GetBone(b);
            foreach (var v in t.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices)
                low = MathF.Min(low, t.TransformPoint(v).Y);
        }
        return low;
    }

    /// <summary>
    /// The last two rows, 99 and -3, have no entry in the table and must fall back to standing
    /// instead of throwing or keeping another clip.
    /// </summary>
    [Theory]
    [InlineData(0, HumanClip.Stand)]
    [InlineData(1, HumanClip.Stand)]
    [InlineData(2, HumanClip.Walk)]
    [InlineData(3, HumanClip.Wave)]
    [InlineData(4, HumanClip.Sit)]
    [InlineData(5, HumanClip.Wait)]
    [InlineData(6, HumanClip.Run)]
    [InlineData(7, HumanClip.Talk)]
    [InlineData(99, HumanClip.Stand)]
    [InlineData(-3, HumanClip.Stand)]
    public void Anime_num_selects_the_clip(int number, HumanClip clip)
    {
        var (_, animator) = Figure();
        animator.SetInteger("AnimeNum", number);
        _host.RunFrames(2);
        Assert.Equal(clip, animator.CurrentClip);
    }

    /// <summary>
    /// Number 4 sits only when the table is present, and 9 is in no table, so it stands either way.
    /// The second half sets 2, which the table maps to Walk, yet Wave is expected because MapNumber
    /// takes precedence over the table.
    /// </summary>
    [Theory]
    [InlineData(false, 4, HumanClip.Stand)]
    [InlineData(true, 4, HumanClip.Sit)]
    [InlineData(true, 9, HumanClip.Stand)]
    public void Without_a_number_table_every_number_stands_and_a_mapped_number_wins(bool table, int number, HumanClip clip)
    {
        var o = _host.Scene.CreateObject("Walker");
        o.AddComponent<HumanoidFigure>();
        var animator = o.AddComponent<Animator>(a => { if (table) a.ClipNumbers = s_numbers; });
        animator.MapNumber(2, HumanClip.Wave);
        animator.SetInteger(Animator.DefaultStateParameter, number);
        _host.RunFrames(2);
        Assert.Equal(clip, animator.CurrentClip);
        animator.SetInteger(Animator.DefaultStateParameter, 2);
        _host.RunFrames(2);
        Assert.Equal(HumanClip.Wave, animator.CurrentClip);
    }

    [Fact]
    public void Sitting_bends_the_knees_over_the_blend_and_rests_on_a_bench_with_the_feet_on_the_ground()
    {
        var (figure, animator) = Figure();
        _host.RunFrames(5);
        var knee = figure.GetBone(HumanBone.LeftLowerLeg);
        Assert.True(BendDegrees(knee) < 15f);

        animator.SetInteger("AnimeNum", 4);
        _host.RunFrames(5); // 0.1 s of a 0.2 s blend
        float halfway = BendDegrees(knee);
        // The band lies between the standing limit of 15 degrees and the seated minimum of 80, so
        // a pose that snaps at once or has not started to move fails.
        Assert.InRange(halfway, 20f, 70f);
        Assert.True(animator.IsInTransition);

        // Together with the 5 frames before, this makes 0.3 s since the change, which is past the
        // end of the 0.2 s blend.
        _host.RunFrames(10);
        Assert.False(animator.IsInTransition);
        float scale = figure.Look.Scale;
        Assert.True(BendDegrees(knee) > 80f && BendDegrees(figure.GetBone(HumanBone.RightLowerLeg)) > 80f);
        // Forwardness is 0 for a limb hanging straight down and 1 for one pointing level ahead;
        // 0.95 allows about 18 degrees off level.
        Assert.True(Forwardness(figure.GetBone(HumanBone.LeftUpperLeg), figure.Transform) > 0.95f, "thighs level, forward");
        float underThighs = Lowest(figure, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg);
        // The seat height is given for an unscaled figure, so it is multiplied by the scale of
        // this figure's look before comparing with world heights.
        Assert.InRange(underThighs, HumanoidFigure.SeatHeight * scale - 0.03f, HumanoidFigure.SeatHeight * scale + 0.03f);
        Assert.InRange(Lowest(figure, HumanBone.LeftFoot, HumanBone.RightFoot), -0.03f, 0.04f);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void Walking_swings_the_legs_over_time_and_standing_keeps_them_under_the_body(int number, bool swings)
    {
        var (figure, animator) = Figure();
        animator.SetInteger("AnimeNum", number);
        // 0.3 s lets the blend from standing finish, so the samples below hold only the chosen
        // clip.
        _host.RunFrames(15);
        var thigh = figure.GetBone(HumanBone.LeftUpperLeg);
        // Starting at the opposite extremes makes the first sample set both bounds. The loop then
        // covers 60 frames, or 1.2 s, and a swing must pass both +0.3 and -0.3, so a leg that only
        // kicks forward does not count.
        float most = float.MinValue, least = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame();
            float f = Forwardness(thigh, figure.Transform);
            most = MathF.Max(most, f);
            least = MathF.Min(least, f);
        }
        if (swings)
        {
            Assert.True(most > 0.3f && least < -0.3f, $"swing {least}..{most}");
        }
        else
        {
            Assert.True(most < 0.1f && least > -0.1f, $"still {least}..{most}");
        }
    }

    /// <summary>
    /// Taking the minimum over both feet lets one foot lift during a step while the other carries
    /// the body. Sitting, number 4, is left out because its own test checks the feet.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_lower_foot_stays_on_the_ground_through_the_clip(int number)
    {
        var (figure, animator) = Figure();
        animator.SetInteger("AnimeNum", number);
        _host.RunFrames(15);
        // Checking each of 120 frames, 2.4 s in all, catches a figure that floats or sinks for
        // only part of the cycle.
        for (int i = 0; i < 120; i++)
        {
            _host.RunFrame();
            float low = Lowest(figure, HumanBone.LeftFoot, HumanBone.RightFoot);
            Assert.InRange(low, -0.04f, 0.05f);
        }
    }

    [Fact]
    public void Waving_raises_the_right_hand_above_the_head()
    {
        var (figure, animator) = Figure();
        animator.SetInteger("AnimeNum", 3);
        _host.RunFrames(20);
        float head = figure.GetBone(HumanBone.Head).Position.Y;
        Assert.True(figure.GetBone(HumanBone.RightHand).Position.Y > head + 0.2f, $"{figure.GetBone(HumanBone.RightHand).Position.Y} {head}");
        Assert.True(figure.GetBone(HumanBone.LeftHand).Position.Y < head - 0.4f, "the other hand hangs");
    }

    [Fact]
    public void A_bone_turned_after_the_animation_keeps_its_turn_for_the_frame_and_does_not_feed_back()
    {
        // The figure stands away from the origin, so an aim that mixed up local and world
        // positions would miss the target.
        var (figure, animator) = Figure(at: new Vector3(3f, 0f, 2f));
        animator.SetInteger("AnimeNum", 4);
        var aimer = figure.SceneObject.AddComponent<HandAimer>(a => { a.Animator = animator; a.Target = new Vector3(10f, 2f, 10f); });
        var hand = figure.GetBone(HumanBone.LeftHand);

        for (int i = 0; i < 20; i++)
        {
            _host.RunFrame();
            // This is compared after every frame, the first included: whatever runs after
            // OnAfterAnimation must leave the hand exactly as the aimer set it.
            Assert.Equal(aimer.Turned, hand.Rotation);
        }
        // The after-animation call saw this frame's pose already applied.
        Assert.True(aimer.KneeSeen > 80f);
        var fingers = hand.TransformDirection(-Vector3.UnitY);
        // A dot product of 0.999 allows the fingers to be about 2.6 degrees off the line to the
        // target.
        Assert.True(Vector3.Dot(fingers, Vector3.Normalize(aimer.Target - hand.Position)) > 0.999f);

        // Without the aimer the hand goes back to the clip's pose at once: the turn never entered the animation.
        aimer.Enabled = false;
        // One frame has to be enough. If the aimed rotation had been taken up as animation state,
        // the hand would still be bent now or would only drift back.
        _host.RunFrame();
        Assert.True(BendDegrees(hand) < 1f);
    }

    [Fact]
    public void The_figure_has_every_bone_in_a_body_hierarchy_and_a_look_chosen_by_its_seed()
    {
        // Two figures share seed 11 and must look the same, while the third has another seed and
        // must differ.
        var (a, _) = Figure(seed: 11);
        var (b, _) = Figure(seed: 11);
        var (c, _) = Figure(seed: 12345);

        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = a.GetBone(bone);
            Assert.Equal(bone.ToString(), t.SceneObject.Name);
            Assert.True(t.IsChildOf(a.Transform));
            Assert.NotNull(t.SceneObject.GetComponent<MeshRenderer>()?.Mesh);
        }
        Assert.Same(a.GetBone(HumanBone.LeftLowerArm), a.GetBone(HumanBone.LeftHand).Parent);
        Assert.Same(a.GetBone(HumanBone.LeftUpperArm), a.GetBone(HumanBone.LeftLowerArm).Parent);
        Assert.Same(a.GetBone(HumanBone.Spine), a.GetBone(HumanBone.LeftUpperArm).Parent);
        Assert.Same(a.GetBone(HumanBone.Hips), a.GetBone(HumanBone.RightUpperLeg).Parent);
        Assert.Equal(a.Look, b.Look);
        Assert.NotEqual(a.Look, c.Look);

        // Standing at rest the figure is about 1.8 units tall with its soles on the ground.
        _host.RunFrames(2);
        // The point lies 0.34 above the head bone's origin in the bone's own space. The figure
        // stands at height 0, so its world Y is the body height, and dividing by the scale makes
        // the range hold for any look.
        float top = a.GetBone(HumanBone.Head).TransformPoint(new Vector3(0f, 0.34f, 0f)).Y;
        Assert.InRange(top / a.Look.Scale, 1.75f, 1.9f);
    }

    [Fact]
    public void A_copy_of_a_figure_poses_its_own_bones_and_draws_its_own_look()
    {
        var (template, animator) = Figure(seed: 0);
        animator.SetInteger("AnimeNum", 4);
        // Two frames are only 0.04 s, so the copy is taken while the template is still blending
        // into the seated pose.
        _host.RunFrames(2);

        var copy = _host.Scene.Instantiate(template.SceneObject, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        _host.RunFrames(15);

        var figure = copy.GetComponent<HumanoidFigure>()!;
        var copyAnimator = copy.GetComponent<Animator>()!;
        // Equal child counts show that the copy did not end up with a second skeleton beside the
        // cloned one.
        Assert.Equal(template.Transform.ChildCount, copy.Transform.ChildCount);
        Assert.True(figure.GetBone(HumanBone.Hips).IsChildOf(copy.Transform));
        Assert.Same(figure, copyAnimator.Figure);
        Assert.Equal(4, copyAnimator.GetInteger("AnimeNum"));

        // Only the copy is told to stand. If it shared bones or parameters with the template, one
        // of the two knee checks below would fail.
        copyAnimator.SetInteger("AnimeNum", 0);
        _host.RunFrames(15);
        Assert.True(BendDegrees(figure.GetBone(HumanBone.LeftLowerLeg)) < 15f);
        Assert.True(BendDegrees(template.GetBone(HumanBone.LeftLowerLeg)) > 80f, "the template keeps sitting");
        Assert.NotEqual(template.Seed, figure.Seed);
    }
}
