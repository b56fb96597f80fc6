/*
 * Sends simulated pointer, keyboard and gamepad input to an interface scene and checks which
 * button callbacks run. Menu builds the shared layout, and its buttons append their own number to
 * Calls, so comparing that list checks both which buttons were pressed and in what order. Start
 * passes Menu.Build to the fixture, which loads the scene and so fills the menu's fields before
 * the test uses them. Input set on the host is handled when a frame runs, so the tests run frames
 * between a press, a move and a release.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Interface;

public class ButtonInputTests
{
    /// <summary>Two buttons side by side on a panel with a back button, and a hold-to-press image.</summary>
    private sealed class Menu
    {
        /// <summary>
        /// A adds 1, B adds 2 and Back adds 9; some tests add further numbers for buttons of their
        /// own.
        /// </summary>
        public readonly List<int> Calls = new();
        public UIPanel Panel = null!;
        public UIButton A = null!, B = null!, Back = null!;
        public HoldRecorder Hold = null!;

        public void Build(Scene scene)
        {
            var canvas = UI.Canvas(scene, "Canvas");
            Panel = UI.Panel(canvas, "Panel").Themed();
            // A covers -300 to -100 across and B covers 100 to 300, both reaching 32 above and
            // below the centre, so there is bare panel between them.
            A = UI.Button(Panel, "A", "A", () => Calls.Add(1)).Place(Anchor.Center, -200, 0, 200, 64);
            B = UI.Button(Panel, "B", "B", () => Calls.Add(2)).Place(Anchor.Center, 200, 0, 200, 64);
            Back = UI.Button(Panel, "Back", "BACK", () => Calls.Add(9)).Place(Anchor.TopLeft, 20, 20, 120, 48);
            // This link is what Escape and the gamepad's East button press, wherever the focus is.
            Panel.BackButton = Back;
            var pedal = UI.Image(Panel, "Pedal", UITheme.Accent).Place(Anchor.BottomRight, -40, -40, 120, 120);
            // The inset of 20 on each side leaves an 80 by 80 icon over the middle of the pedal,
            // so a pointer at the centre meets this child first.
            UI.Image(pedal, "PedalIcon", Color.White).Stretch(20, 20, 20, 20);
            // The recorder sits on the pedal and not on the icon, so pointer calls have to travel
            // from the child up to its parent.
            Hold = pedal.SceneObject.AddComponent<HoldRecorder>();
        }
    }

    private static (InterfaceFixture, Menu) Start()
    {
        var menu = new Menu();
        return (new InterfaceFixture(menu.Build), menu);
    }

    [Fact]
    public void A_click_calls_the_bound_operation_once_with_its_argument()
    {
        var (f, menu) = Start();
        using var _ = f;
        int panelShown = -1, count = 0;
        // Removes the listener given in Build, which is why Calls must stay empty after the click.
        menu.A.OnClick.RemoveAllListeners();
        int arg = 3;
        menu.A.OnClick.AddListener(() => { panelShown = arg; count++; });
        f.Host.ClickButton("A");
        // Running more frames after the click would expose a callback that repeats.
        f.Host.RunFrames(3);
        Assert.Equal(3, panelShown);
        Assert.Equal(1, count);
        Assert.Empty(menu.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_calls_nothing_and_shields_what_is_beneath()
    {
        var (f, menu) = Start();
        using var _ = f;
        menu.A.Interactable = false;
        f.Host.ClickButton("A");
        Assert.Empty(menu.Calls);
        // Pressing from code is refused as well, and the return value reports it.
        Assert.False(menu.A.Press());
        menu.A.Interactable = true;
        f.Host.ClickButton("A");
        Assert.Equal(new[] { 1 }, menu.Calls);
    }

    [Theory]
    [InlineData("A", "B")]
    [InlineData("B", "A")]
    [InlineData("A", "Panel")]
    public void Down_on_one_element_and_up_on_another_presses_neither(string down, string up)
    {
        var (f, menu) = Start();
        using var _ = f;
        var at = f.CentreOf(down);
        // The panel's target point is moved 200 off the centre, well past the 32 that the buttons
        // reach vertically, so the release lands on no button.
        var to = f.CentreOf(up) + (up == "Panel" ? new Vector2(0, 200) : Vector2.Zero);
        f.Host.PointerDown(at);
        // The press needs its own frame before the pointer moves; otherwise no button would have
        // been held when the pointer left it.
        f.Host.RunFrame();
        Assert.True(menu.A.IsPressed || menu.B.IsPressed);
        f.Host.PointerMove(to);
        f.Host.RunFrame();
        f.Host.PointerUp(to);
        f.Host.RunFrames(2);
        Assert.Empty(menu.Calls);
        Assert.False(menu.A.IsPressed || menu.B.IsPressed);
    }

    [Fact]
    public void Pointer_down_and_up_reach_a_hold_component_through_a_child_image()
    {
        var (f, menu) = Start();
        using var _ = f;
        var at = f.CentreOf("PedalIcon");
        f.Host.PointerDown(at);
        f.Host.RunFrames(5);
        Assert.True(menu.Hold.Pressing);
        Assert.True(f.Host.Engine.Input.PointerOverInterface);
        // Sliding off keeps holding; the release arrives wherever the pointer is.
        f.Host.PointerMove(new Vector2(10, 700));
        f.Host.RunFrames(2);
        Assert.True(menu.Hold.Pressing);
        f.Host.PointerUp(new Vector2(10, 700));
        f.Host.RunFrame();
        Assert.False(menu.Hold.Pressing);
        // Five frames of holding and a slide off the pedal still count as one press and one
        // release.
        Assert.Equal((1, 1), (menu.Hold.Downs, menu.Hold.Ups));
    }

    [Fact]
    public void A_panel_fading_in_takes_clicks_from_its_first_frame()
    {
        var (f, menu) = Start();
        using var _ = f;
        // Zero opacity hides the panel but must not stop clicks, or the first click during a fade
        // would be lost.
        menu.Panel.Alpha = 0f;
        f.Host.ClickButton("A");
        Assert.Equal(new[] { 1 }, menu.Calls);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void Only_a_container_that_draws_something_covers_the_view(float alpha, bool over)
    {
        var (f, menu) = Start();
        using var _ = f;
        menu.Panel.Color = new Color(0, 0, 0, alpha);
        // The border is removed so that the fill's alpha alone decides whether the panel draws
        // anything.
        menu.Panel.BorderWidth = 0;
        // This point is 240 below the centre, under both buttons and left of the pedal, so the
        // panel is the one element there.
        f.Host.PointerMove(new Vector2(640, 600));
        f.Host.RunFrame();
        Assert.Equal(over, f.Host.Engine.Input.PointerOverInterface);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("leave window")]
    [InlineData("input reset")]
    public void A_held_press_is_released_when_the_button_goes_away_or_the_pointer_leaves(string how)
    {
        var (f, menu) = Start();
        using var _ = f;
        var pedal = f.CentreOf("Pedal");
        f.Host.PointerDown(pedal);
        f.Host.RunFrame();
        Assert.True(menu.Hold.Pressing);
        switch (how)
        {
            case "hide": menu.Hold.SceneObject.SetActive(false); break;
            // A negative X lies outside the window, which counts as the pointer leaving. This
            // differs from sliding off the pedal inside the window, where the hold goes on.
            case "leave window": f.Host.PointerMove(new Vector2(-5, 300)); break;
            case "input reset": f.Host.Engine.Input.ResetAll(); break;
        }
        f.Host.RunFrames(2);
        Assert.False(menu.Hold.Pressing);
        Assert.Equal(1, menu.Hold.Ups);
        menu.Hold.SceneObject.SetActive(true);
        // The physical release arrives after the hold was already ended. It must not be reported
        // again, so Ups stays at 1.
        f.Host.PointerUp(pedal);
        f.Host.RunFrames(2);
        Assert.Equal(1, menu.Hold.Ups);
    }

    [Fact]
    public void Escape_presses_the_top_panel_back_button_and_is_marked_consumed()
    {
        var (f, menu) = Start();
        using var _ = f;
        f.Host.KeyDown(Key.Escape);
        // The key stays down while this frame runs, so the consumed flag can be read in the frame
        // that handled it.
        f.Host.RunFrame();
        Assert.True(f.System.EscapeConsumed);
        f.Host.KeyUp(Key.Escape);
        f.Host.RunFrame();
        Assert.Equal(new[] { 9 }, menu.Calls);

        // Without a back button Escape has nothing to press, so the list keeps its single 9 and
        // the key is not marked consumed.
        menu.Panel.BackButton = null;
        f.Host.TapKey(Key.Escape);
        Assert.Equal(new[] { 9 }, menu.Calls);
        Assert.False(f.System.EscapeConsumed);
    }

    [Fact]
    public void Tab_moves_focus_in_order_and_Enter_presses_the_focused_button()
    {
        var (f, menu) = Start();
        using var _ = f;
        // Nothing has the focus yet, so Enter has no button to press.
        f.Host.TapKey(Key.Enter);
        Assert.Empty(menu.Calls);
        f.Host.TapKey(Key.Tab);                 // A
        f.Host.TapKey(Key.Tab);                 // B
        Assert.Same(menu.B, f.System.Focused);
        Assert.True(f.System.ShowFocus);
        f.Host.TapKey(Key.Enter);
        // Shift is held across the whole Tab tap, which turns the step from B back to A. The
        // second Enter therefore adds 1 after the earlier 2.
        f.Host.KeyDown(Key.LeftShift);
        f.Host.TapKey(Key.Tab);                 // back to A
        f.Host.KeyUp(Key.LeftShift);
        f.Host.TapKey(Key.Enter);
        Assert.Equal(new[] { 2, 1 }, menu.Calls);
    }

    [Fact]
    public void The_gamepad_moves_focus_presses_and_goes_back()
    {
        var (f, menu) = Start();
        using var _ = f;
        // TapPad runs one frame with the button down and one with it up, so two taps of the same
        // direction count as two moves.
        f.TapPad(GamepadButton.DPadRight);      // first button
        f.TapPad(GamepadButton.DPadRight);      // B
        f.TapPad(GamepadButton.South);
        f.TapPad(GamepadButton.DPadLeft);       // A
        f.TapPad(GamepadButton.South);
        // A has the focus at this point, yet East presses the panel's back button, hence 9 and not
        // another 1.
        f.TapPad(GamepadButton.East);           // the panel's back button
        Assert.Equal(new[] { 2, 1, 9 }, menu.Calls);
    }

    [Fact]
    public void Arrows_move_focus_to_the_nearest_button_in_that_direction()
    {
        var (f, menu) = Start();
        using var _ = f;
        f.Host.TapKey(Key.Right);               // nothing focused yet: the first button
        Assert.Same(menu.A, f.System.Focused);
        f.Host.TapKey(Key.Right);
        Assert.Same(menu.B, f.System.Focused);
        f.Host.TapKey(Key.Right);               // nothing further right
        Assert.Same(menu.B, f.System.Focused);
        f.Host.TapKey(Key.Up);                  // the back button lies up and to the left
        Assert.Same(menu.Back, f.System.Focused);
        // Hiding the focused button must clear the focus once a frame has run, so Enter cannot
        // press something invisible.
        menu.Back.SceneObject.SetActive(false);
        f.Host.RunFrame();
        Assert.Null(f.System.Focused);
    }

    [Fact]
    public void A_modal_layer_blocks_pointer_focus_and_escape_for_the_panel_beneath()
    {
        var (f, menu) = Start();
        using var _ = f;
        var scene = f.Host.Scene;
        var prompts = UI.Canvas(scene, "Prompts", Canvas.PromptLayer);
        var prompt = UI.Panel(prompts, "Prompt", UITheme.Overlay).AsModal();
        var box = UI.Card(prompt, "Box", 400, 200);
        var ok = UI.Button(box, "Ok", "OK", () => menu.Calls.Add(5));
        // The prompt was added to a scene that is already running, so a frame passes before any
        // input is sent to it.
        f.Host.RunFrame();

        f.Host.Click(f.CentreOf("A"));          // A lies beneath the prompt
        f.Host.TapKey(Key.Escape);              // the prompt has no back button: nothing beneath is pressed
        f.Host.TapKey(Key.Tab);
        Assert.Same(ok, f.System.Focused);
        // Ok is the one button in the modal layer, so a further Tab stays on it and does not reach
        // A, B or Back.
        f.Host.TapKey(Key.Tab);
        Assert.Same(ok, f.System.Focused);
        Assert.Empty(menu.Calls);
        // The pointer still rests where A was clicked, and the prompt's overlay covers that spot.
        Assert.True(f.Host.Engine.Input.PointerOverInterface);

        f.Host.ClickButton("Ok");
        Assert.Equal(new[] { 5 }, menu.Calls);
        // Hiding the prompt lifts the block, so the same button A takes clicks again.
        prompt.SceneObject.SetActive(false);
        f.Host.ClickButton("A");
        Assert.Equal(new[] { 5, 1 }, menu.Calls);
    }

    [Fact]
    public void A_cloned_button_keeps_its_own_listeners()
    {
        var (f, menu) = Start();
        using var _ = f;
        var copy = f.Host.Scene.Instantiate(menu.A.SceneObject, Vector3.Zero, Quaternion.Identity, menu.Panel.Transform);
        // ClickButton looks buttons up by name, so the copy needs a name that differs from A.
        copy.Name = "A2";
        var button = copy.GetComponent<UIButton>()!;
        // If the copy shared its listener list with A, this would empty A's list too, and the
        // final click on A would add no 1.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => menu.Calls.Add(7));
        // Moved 150 below the centre, the copy no longer lies over A and each can be clicked
        // separately.
        button.Place(Anchor.Center, 0, 150);
        f.Host.RunFrame();
        f.Host.ClickButton("A2");
        f.Host.ClickButton("A");
        Assert.Equal(new[] { 7, 1 }, menu.Calls);
    }

    [Fact]
    public void An_interactable_slider_follows_the_drag_and_a_read_out_slider_does_not()
    {
        UISlider drag = null!, bar = null!;
        using var f = new InterfaceFixture(scene =>
        {
            var canvas = UI.Canvas(scene, "C");
            // The slider is 400 wide around x = 640, so it runs from 440 to 840. Pressing at 540
            // gives (540 - 440) / 400 = 25 out of 100, and dragging to 840 gives 100.
            drag = UI.Slider(canvas, "Drag", 0, 100, 50).Place(Anchor.Center, 0, -100, 400, 30).Draggable();
            bar = UI.Slider(canvas, "Bar", 0, 100, 50).Place(Anchor.Center, 0, 100, 400, 30);
        });
        var seen = new List<float>();
        drag.OnValueChanged.AddListener(seen.Add);
        f.Host.PointerDown(new Vector2(640 - 100, 260));
        f.Host.RunFrame();
        f.Host.PointerMove(new Vector2(640 + 200, 260));
        f.Host.RunFrame();
        f.Host.PointerUp(new Vector2(640 + 200, 260));
        f.Host.RunFrame();
        // One value comes from the press and one from the move; the release at the same point must
        // not report a third.
        Assert.Equal(new[] { 25f, 100f }, seen);
        Assert.Equal(new Vector2(1, 1), drag.Fill!.AnchorMax);
        // This is the same 25% position on the slider that was not made draggable, so its value
        // and fill stay at one half.
        f.Host.Click(new Vector2(640 - 100, 460));
        Assert.Equal(50, bar.Value);
        Assert.Equal(0.5f, bar.Fill!.AnchorMax.X, 3);
    }
}
