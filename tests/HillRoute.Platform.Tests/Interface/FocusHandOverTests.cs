/*
 * Checks where keyboard focus goes when the focused button's panel is hidden or covered. Screens
 * builds two panels that replace each other and a modal prompt on a higher layer, with buttons
 * whose callbacks show and hide them. FocusWithKeys puts the focus on a chosen button through Tab
 * presses, so the interface is in keyboard use before the switch. The tests then press a button,
 * run enough frames for the change or fade to finish, and look at the focused element.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Tests.Interface;

/// <summary>Keyboard focus that goes away with its panel lands on the next panel's default button.</summary>
public class FocusHandOverTests
{
    /// <summary>Two screens that switch each other (the second fades in), and a modal prompt.</summary>
    private sealed class Screens
    {
        public UIPanel First = null!, Second = null!, Prompt = null!;
        public UIButton Open = null!, Other = null!, SecondBack = null!, SecondMain = null!, PromptOk = null!, Ask = null!;
        public Tween Fade = null!;

        public void Build(Scene scene)
        {
            var canvas = UI.Canvas(scene, "Canvas");
            First = UI.Panel(canvas, "First");
            Other = UI.Button(First, "Other", "OTHER").Place(Anchor.Center, 0, -100, 200, 60);
            // Second is still unset when this line runs. The lambda reads the field when the
            // button is pressed, and by then Build has finished.
            Open = UI.Button(First, "Open", "OPEN", () => Show(Second)).Place(Anchor.Center, 0, 0, 200, 60);
            Ask = UI.Button(First, "Ask", "ASK", () => Prompt.SceneObject.SetActive(true)).Place(Anchor.Center, 0, 100, 200, 60);
            First.DefaultButton = Open;

            Second = UI.Panel(canvas, "Second");
            // Created first, so it is what a plain "first button" rule would pick.
            SecondBack = UI.Button(Second, "SecondBack", "BACK", () => Show(First)).Place(Anchor.TopLeft, 20, 20, 120, 48);
            SecondMain = UI.Button(Second, "SecondMain", "GO").Place(Anchor.Center, 0, 0, 200, 60);
            Second.BackButton = SecondBack;
            Second.DefaultButton = SecondMain;
            Fade = Second.SceneObject.AddComponent<Tween>();
            // The fade takes 0.2 s, so the tests that open this screen run 0.3 s before looking at
            // the focus.
            Fade.SetupFade(0f, 1f, 0.2f);
            Second.SceneObject.SetActive(false);

            var prompts = UI.Canvas(scene, "Prompts", Canvas.PromptLayer);
            Prompt = UI.Panel(prompts, "Prompt", UITheme.Overlay).AsModal();
            PromptOk = UI.Button(Prompt, "PromptOk", "OK", () => Prompt.SceneObject.SetActive(false)).Place(Anchor.Center, 0, 0, 200, 60);
            // The prompt's one button also serves as its back button, so Escape closes the prompt
            // in the same way.
            Prompt.BackButton = PromptOk;
            Prompt.SceneObject.SetActive(false);
        }

        private void Show(UIPanel panel)
        {
            First.SceneObject.SetActive(panel == First);
            Second.SceneObject.SetActive(panel == Second);
            // The restart comes after the panel is made active and happens on each visit, so a
            // second opening fades in from zero as well.
            if (panel == Second) Fade.Restart();
        }
    }

    private static (InterfaceFixture, Screens) Start()
    {
        var screens = new Screens();
        return (new InterfaceFixture(screens.Build), screens);
    }

    private static void FocusWithKeys(InterfaceFixture f, UIButton target)
    {
        // First has three buttons, so five Tabs can reach any of them. The limit turns an
        // unreachable target into a failed check and not an endless loop.
        for (int i = 0; i < 5 && f.System.Focused != target; i++) f.Host.TapKey(Key.Tab);
        Assert.Same(target, f.System.Focused);
    }

    [Fact]
    public void A_keyboard_switch_of_screens_focuses_the_new_screen_default_once_it_has_faded_in_and_Escape_brings_it_back()
    {
        var (f, s) = Start();
        using var _ = f;
        FocusWithKeys(f, s.Open);
        f.Host.TapKey(Key.Enter);
        Assert.True(s.Second.IsShown);
        f.Host.RunSeconds(0.3f);
        Assert.Same(s.SecondMain, f.System.Focused);
        Assert.True(f.System.ShowFocus);

        // Escape presses SecondBack, which shows First again. Its default button is Open, and it
        // has no fade, so two frames are enough.
        f.Host.TapKey(Key.Escape);
        f.Host.RunFrames(2);
        Assert.Same(s.Open, f.System.Focused);
    }

    [Fact]
    public void A_modal_prompt_takes_the_focus_and_gives_it_back_to_the_covered_button_when_it_closes()
    {
        var (f, s) = Start();
        using var _ = f;
        // Ask is not the default button of First; Open is. Focus returning to Ask therefore shows
        // that the covered button was remembered and the default was not used.
        FocusWithKeys(f, s.Ask);
        f.Host.TapKey(Key.Enter);
        f.Host.RunFrames(2);
        Assert.Same(s.PromptOk, f.System.Focused);
        f.Host.TapKey(Key.Enter);
        f.Host.RunFrames(2);
        Assert.False(s.Prompt.IsShown);
        Assert.Same(s.Ask, f.System.Focused);
    }

    [Fact]
    public void A_mouse_player_gets_no_focus_and_a_button_hidden_on_its_own_takes_the_focus_with_it()
    {
        var (f, s) = Start();
        using var _ = f;
        f.Host.ClickButton("Open");
        f.Host.RunSeconds(0.3f);
        // The switch was made with the pointer, so the new screen's default button must not
        // receive the focus.
        Assert.Null(f.System.Focused);

        f.Host.ClickButton("SecondBack");
        FocusWithKeys(f, s.Other);
        // The button is hidden but its panel stays on show, so this is no change of screen. The
        // focus ends up empty and does not jump to the panel's default, Open.
        s.Other.SceneObject.SetActive(false);
        f.Host.RunFrames(3);
        Assert.Null(f.System.Focused);
    }
}
