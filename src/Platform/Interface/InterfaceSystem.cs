using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>
/// The engine's interface service: lays out the active scene's canvases, hit-tests the pointer from the
/// topmost element down, sends pointer-down and pointer-up calls and clicks, tracks hover and keyboard
/// focus (Tab / Shift+Tab, arrows and the D-pad, Enter and the gamepad's South button; Escape and East
/// press the top panel's back button) and tells <see cref="InputState.PointerOverInterface"/>.
/// It runs at the start of every frame, before the components' frame calls, so a click seen this frame
/// has already run its operations. It is installed by the first canvas (or <see cref="EnsureInstalled"/>)
/// and doubles as the <see cref="IInterfaceLocator"/> for headless clicks.
/// </summary>
public sealed class InterfaceSystem : IInterfaceLocator
{
    private static readonly ConcurrentDictionary<Type, bool> s_pointerHandlers = new();

    private readonly Engine _engine;
    private readonly List<UIElement> _drawList = new();
    private readonly List<UIButton> _navigable = new();
    private readonly List<UIPanel> _panels = new();
    private readonly List<List<Transform>> _childScratch = new();
    private int _topModalIndex = -1;
    private long _layoutCount;

    private SceneObject? _pressedObject;
    private UIElement? _pressedElement;
    private UIButton? _pressedButton;
    private UISlider? _dragSlider;
    private UIButton? _hovered;
    private UIButton? _focused;
    private bool _focusFromKeyboard;
    // Keyboard focus that went away with its panel goes to the next panel's default button.
    private bool _restoreFocus;
    // A keyboard-focused button a modal panel covered: it gets the focus back when the panel closes.
    private UIButton? _coveredFocus;
    private readonly List<Component> _callScratch = new();

    private InterfaceSystem(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(FrameStage.Interface, OnFrameStarting);
        engine.Scenes.SceneActivated += _ => ResetState();
    }

    /// <summary>The engine's interface service, installed on first use.</summary>
    public static InterfaceSystem EnsureInstalled(Engine engine)
    {
        var existing = engine.GetService<InterfaceSystem>();
        if (existing != null) return existing;
        var s = new InterfaceSystem(engine);
        engine.AddService(s);
        engine.AddService<IInterfaceLocator>(s);
        return s;
    }

    public static InterfaceSystem? Of(Engine engine) => engine.GetService<InterfaceSystem>();

    /// <summary>Elements to draw, bottom first, after the last <see cref="UpdateLayout"/>.</summary>
    public IReadOnlyList<UIElement> DrawList => _drawList;
    /// <summary>The button the pointer is over (null if none).</summary>
    public UIButton? Hovered => _hovered;
    /// <summary>The button with keyboard focus (null if none).</summary>
    public UIButton? Focused => _focused;
    /// <summary>Whether the focus highlight should show (focus was moved by keyboard or gamepad).</summary>
    public bool ShowFocus => _focused != null && _focusFromKeyboard;
    /// <summary>Whether a modal panel is shown (what lies beneath it takes no input).</summary>
    public bool ModalShown => _topModalIndex >= 0;
    /// <summary>True in a frame where Escape / East pressed a back button (the game should not also act on it).</summary>
    public bool EscapeConsumed { get; private set; }
    /// <summary>True in a frame where Enter / South pressed the focused button.</summary>
    public bool SubmitConsumed { get; private set; }

    // ------------------------------------------------------------------ layout

    /// <summary>Lays out every live canvas of the active scene and rebuilds the draw list.
    /// Allocation-free once the scratch lists have grown.</summary>
    public void UpdateLayout()
    {
        var scene = _engine.ActiveScene;
        _layoutCount++;
        _drawList.Clear();
        _navigable.Clear();
        _panels.Clear();
        _topModalIndex = -1;
        var registry = scene.FindSystem<CanvasRegistry>();
        if (registry is null || !scene.IsLoaded) return;
        var canvases = registry.Sorted();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsShown) continue;
            // A canvas under another element is laid out by its own rules, not its parent's.
            var root = c.Rect;
            c.DrawRect = root;
            c.DrawAlpha = Math.Clamp(c.Alpha, 0f, 1f);
            c.DrawScale = 1f;
            c.DrawCanvas = c;
            c.LayoutFrame = _layoutCount;
            WalkChildren(c.SceneObject, c, root, Vector2.One, Vector2.Zero, c.DrawAlpha, c.KeyboardNavigation, 0);
        }
    }

    private void WalkChildren(SceneObject parent, Canvas canvas, UIRect parentRect, Vector2 a, Vector2 b,
        float alpha, bool navigable, int depth)
    {
        var children = parent.Transform.Children;
        if (children.Count == 0) return;
        bool ordered = false;
        for (int i = 0; i < children.Count; i++)
        {
            var e = children[i].SceneObject.GetComponent<UIElement>();
            if (e != null && e.Order != 0) { ordered = true; break; }
        }
        if (!ordered)
        {
            for (int i = 0; i < children.Count; i++)
                Visit(children[i].SceneObject, canvas, parentRect, a, b, alpha, navigable, depth);
            return;
        }
        while (_childScratch.Count <= depth) _childScratch.Add(new List<Transform>());
        var list = _childScratch[depth];
        list.Clear();
        for (int i = 0; i < children.Count; i++) list.Add(children[i]);
        for (int i = 1; i < list.Count; i++)
        {
            var t = list[i];
            int key = OrderOf(t);
            int j = i - 1;
            while (j >= 0 && OrderOf(list[j]) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = t;
        }
        for (int i = 0; i < list.Count; i++)
            Visit(list[i].SceneObject, canvas, parentRect, a, b, alpha, navigable, depth);
        list.Clear();
    }

    private static int OrderOf(Transform t) => t.SceneObject.GetComponent<UIElement>()?.Order ?? 0;

    private void Visit(SceneObject o, Canvas canvas, UIRect parentRect, Vector2 a, Vector2 b,
        float alpha, bool navigable, int depth)
    {
        if (!o.ActiveInHierarchy || o.DestroyRequested) return;
        var e = o.GetComponent<UIElement>();
        if (e is null)
        {
            // A plain object in the tree passes its parent's rectangle through.
            WalkChildren(o, canvas, parentRect, a, b, alpha, navigable, depth + 1);
            return;
        }
        if (e is Canvas nested)
        {
            // Nested canvases are separate roots (registered on their own).
            _ = nested;
            return;
        }
        var rect = e.ComputeRect(parentRect);
        var s = e.Scale;
        // A layout value that is not a number hides the subtree rather than reaching the renderer.
        if (!float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height + s.X + s.Y)) return;
        if (e is UIButton pb && (pb.IsPressed || pb.KeyPressFlash > 0) && pb.Interactable) s *= 0.96f;
        // Visual map: p -> A p + B, composed with the scale around this element's pivot.
        var pivot = new Vector2(rect.X + rect.Width * e.Pivot.X, rect.Y + rect.Height * e.Pivot.Y);
        var na = a * s;
        var nb = a * (pivot - pivot * s) + b;
        var p0 = na * rect.Position + nb;
        var p1 = na * (rect.Position + rect.Size) + nb;
        e.DrawRect = new UIRect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
        float own = float.IsNaN(e.Alpha) ? 1f : Math.Clamp(e.Alpha, 0f, 1f);
        e.DrawAlpha = alpha * own;
        e.DrawScale = MathF.Abs(na.Y);
        e.DrawCanvas = canvas;
        e.LayoutFrame = _layoutCount;

        float childAlpha = e.DrawAlpha;
        bool childNav = navigable;
        if (e.Enabled)
        {
            if (e is UIPanel panel)
            {
                if (panel.Modal) _topModalIndex = _drawList.Count;
                if (!panel.KeyboardNavigation) childNav = false;
                _panels.Add(panel);
            }
            _drawList.Add(e);
            if (e is UIButton button)
            {
                if (!button.Interactable) childAlpha *= 0.55f;
                if (navigable && button.Navigable && button.Interactable && e.DrawAlpha > 0.01f)
                    _navigable.Add(button);
            }
        }
        WalkChildren(o, canvas, rect, na, nb, childAlpha, childNav, depth + 1);
    }


    // ------------------------------------------------------------------ hit testing

    /// <summary>The topmost element that takes the pointer at a window pixel, or null. <paramref name="blocked"/>
    /// tells whether the interface took the pointer anyway (a modal panel covers the point).</summary>
    public UIElement? HitTest(Vector2 windowPixel, out bool blocked)
    {
        blocked = false;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.RaycastTarget && e.DrawCanvas != null && !DrawsNothing(e))
            {
                var p = e.DrawCanvas.WindowToCanvas(windowPixel);
                if (e.DrawRect.Contains(p)) return e;
            }
            if (i == _topModalIndex)
            {
                blocked = true;
                return null;
            }
        }
        return null;
    }

    /// <summary>A container image with no sprite, no colour and no border: it lets the pointer through.</summary>
    private static bool DrawsNothing(UIElement e) =>
        e is UIImage img && e is not UIButton && img.Sprite is null && img.Color.A <= 0f && (img.BorderWidth <= 0f || img.BorderColor.A <= 0f);

    /// <summary>The object that handles a pointer press on <paramref name="hit"/>: the nearest object up
    /// the hierarchy with a button, an interactable slider or a component with pointer calls.</summary>
    private static SceneObject? HandlerOf(UIElement? hit, out UIButton? button, out UISlider? slider)
    {
        button = null;
        slider = null;
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool handles = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                if (c is UIButton b) { button = b; handles = true; }
                else if (c is UISlider s && s.Interactable) { slider = s; handles = true; }
                else if (c is Canvas) return null;
                else if (HandlesPointer(c.GetType())) handles = true;
            }
            if (handles) return o;
        }
        return null;
    }

    private static bool HandlesPointer(Type type) => s_pointerHandlers.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var down = t.GetMethod(nameof(Component.OnPointerDown), flags, null, new[] { typeof(PointerEvent) }, null);
        var up = t.GetMethod(nameof(Component.OnPointerUp), flags, null, new[] { typeof(PointerEvent) }, null);
        return (down != null && down.DeclaringType != typeof(Component)) || (up != null && up.DeclaringType != typeof(Component));
    });

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs at the start of every frame before the layout: services that show their own canvases
    /// (an overlay) build and update them here, so they take input in the same frame.</summary>
    public event Action? BeforeLayout;

    /// <summary>After a button was pressed by the pointer, Enter / South or Escape / East (its operations
    /// have run); not for <see cref="UIButton.Press"/> called from code.</summary>
    public event Action<UIButton>? ButtonPressed;

    private void OnFrameStarting()
    {
        EscapeConsumed = false;
        SubmitConsumed = false;
        BeforeLayout?.Invoke();
        UpdateLayout();
        var input = _engine.Input;
        DropLostTargets();
        TickFlashes();
        HandlePointer(input);
        HandleKeyboard(input);
    }

    private void ResetState()
    {
        // A keyboard player keeps the keyboard: the new scene's first panel with a default button gets it.
        _restoreFocus = _restoreFocus || _focusFromKeyboard;
        _coveredFocus = null;
        _pressedObject = null;
        _pressedElement = null;
        _pressedButton = null;
        _dragSlider = null;
        _hovered = null;
        _focused = null;
        _focusFromKeyboard = false;
        _drawList.Clear();
        _navigable.Clear();
        _panels.Clear();
        _topModalIndex = -1;
    }

    private void DropLostTargets()
    {
        if (_pressedObject != null && (!_pressedObject.ActiveInHierarchy || _pressedObject.DestroyRequested || !_pressedObject.Exists))
            ReleasePress(_engine.Input.PointerPosition, click: false);
        if (_focused != null && !IsNavigable(_focused))
        {
            if (_focusFromKeyboard && LeftWithItsPanel(_focused))
            {
                _restoreFocus = true;
                if (_focused.IsShown && _drawList.Contains(_focused) && !InScope(_focused)) _coveredFocus = _focused;
            }
            SetFocus(null, false);
        }
        if (_restoreFocus && _focused is null) RestoreFocus();
        if (_hovered != null && !_hovered.IsShown) SetHover(null);
    }

    /// <summary>Whether a button lost its focus because its panel closed, faded out or was covered by a
    /// modal panel (rather than the button alone being hidden, disabled or made non-interactable).</summary>
    private bool LeftWithItsPanel(UIButton b)
    {
        if (b.IsShown && b.Enabled && b.Interactable && _drawList.Contains(b) && b.DrawAlpha <= 0.01f) return true;
        UIPanel? panel = null;
        for (var t = b.Transform.Parent; t != null && panel is null; t = t.Parent) panel = t.SceneObject.GetComponent<UIPanel>();
        return panel is null || !PanelInScope(panel) || (b.IsShown && _drawList.Contains(b) && !InScope(b));
    }

    private bool PanelInScope(UIPanel p)
    {
        int idx = _drawList.IndexOf(p);
        return idx >= 0 && (_topModalIndex < 0 || idx >= _topModalIndex);
    }

    /// <summary>Gives the lost keyboard focus to the covered button again, else to the default button of the
    /// topmost panel that has one, else to the first button that can take it. Waits while that default
    /// button is still fading in.</summary>
    private void RestoreFocus()
    {
        UIButton? pick = _coveredFocus != null && IsNavigable(_coveredFocus) ? _coveredFocus : null;
        for (int i = _panels.Count - 1; pick is null && i >= 0; i--)
        {
            var p = _panels[i];
            if (!PanelInScope(p)) break;
            var d = p.DefaultButton;
            if (d is null) continue;
            if (IsNavigable(d)) pick = d;
            else if (d.IsShown && d.Enabled && d.Interactable && _drawList.Contains(d) && InScope(d)) return; // fading in
        }
        for (int i = 0; pick is null && i < _navigable.Count; i++)
            if (InScope(_navigable[i])) pick = _navigable[i];
        if (pick is null) return;
        _restoreFocus = false;
        // A covered button waits for its modal panel to close; once it has the focus back it is done.
        if (pick == _coveredFocus) _coveredFocus = null;
        SetFocus(pick, true);
    }

    private void TickFlashes()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < _drawList.Count; i++)
            if (_drawList[i] is UIButton b && b.KeyPressFlash > 0) b.KeyPressFlash = MathF.Max(0, b.KeyPressFlash - dt);
    }

    private void HandlePointer(InputState input)
    {
        var pos = input.PointerPosition;
        var win = input.WindowSize;
        bool inWindow = pos.X >= 0 && pos.Y >= 0 && pos.X < win.X && pos.Y < win.Y;
        bool blocked = false;
        var hit = inWindow ? HitTest(pos, out blocked) : null;
        var handler = HandlerOf(hit, out var button, out var slider);
        input.PointerOverInterface = hit != null || blocked;

        SetHover(button != null && button.Interactable && (_pressedObject is null || _pressedObject == handler) ? button : null);

        // Order the one-frame flags by the final state: held means the release came first.
        if (input.PointerHeld)
        {
            if (input.PointerReleased && _pressedObject != null) ReleasePress(pos, click: handler == _pressedObject);
            if (input.PointerPressed) BeginPress(handler, hit, button, slider, pos);
        }
        else
        {
            if (input.PointerPressed) BeginPress(handler, hit, button, slider, pos);
            // A release, or a pointer that is no longer held without a release (input was reset).
            if (_pressedObject != null) ReleasePress(pos, click: input.PointerReleased && handler == _pressedObject);
        }

        if (_pressedObject != null && !inWindow) ReleasePress(pos, click: false);
        if (_dragSlider != null && input.PointerHeld && _dragSlider.DrawCanvas != null)
            _dragSlider.DragTo(_dragSlider.DrawCanvas.WindowToCanvas(pos));
    }

    private void BeginPress(SceneObject? handler, UIElement? hit, UIButton? button, UISlider? slider, Vector2 pos)
    {
        if (_focusFromKeyboard) SetFocus(null, false);
        _restoreFocus = false;
        _coveredFocus = null;
        if (handler is null) return;
        _pressedObject = handler;
        _pressedElement = hit;
        _pressedButton = button;
        if (button != null && button.Interactable) button.IsPressed = true;
        _dragSlider = slider;
        Send(handler, down: true, Event(hit, pos));
        if (slider != null && slider.DrawCanvas != null) slider.DragTo(slider.DrawCanvas.WindowToCanvas(pos));
    }

    private void ReleasePress(Vector2 pos, bool click)
    {
        var obj = _pressedObject!;
        var button = _pressedButton;
        var element = _pressedElement;
        _pressedObject = null;
        _pressedElement = null;
        _pressedButton = null;
        _dragSlider = null;
        if (button != null) button.IsPressed = false;
        Send(obj, down: false, Event(element, pos));
        if (click && button != null) Pressed(button);
    }

    private void Pressed(UIButton button)
    {
        if (button.Press()) ButtonPressed?.Invoke(button);
    }

    private static PointerEvent Event(UIElement? e, Vector2 windowPixel) =>
        new(e?.DrawCanvas?.WindowToCanvas(windowPixel) ?? windowPixel, 0);

    private void Send(SceneObject target, bool down, PointerEvent ev)
    {
        // Copy first: a call may add or remove components.
        _callScratch.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) _callScratch.Add(comps[i]);
        for (int i = 0; i < _callScratch.Count; i++)
        {
            var c = _callScratch[i];
            // A release reaches components of a hidden object too, so nothing stays held.
            if (c.Destroyed || !c.Enabled || (down && !c.IsActiveAndEnabled)) continue;
            try
            {
                if (down) c.OnPointerDown(ev);
                else c.OnPointerUp(ev);
            }
            catch (Exception e) { _engine.Log.Exception(e, $"pointer {(down ? "down" : "up")} call of {c}"); }
        }
        _callScratch.Clear();
    }

    private void SetHover(UIButton? b)
    {
        if (_hovered == b) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = b;
        if (b != null) b.IsHovered = true;
    }

    // ------------------------------------------------------------------ keyboard and gamepad

    /// <summary>Preferred text size, 1 to 2 (1.25 is 125 %). Renderers draw text this much larger where it still
    /// fits its box, and no larger than fits.</summary>
    public float TextScale
    {
        get => _textScale;
        set { if (float.IsFinite(value)) _textScale = Math.Clamp(value, 1f, 2f); }
    }
    private float _textScale = 1f;

    /// <summary>Another action that works as Escape (the game's bindable pause/back action).</summary>
    public InputAction? BackAction { get; set; }

    /// <summary>While set, keys and gamepad buttons reach no button (an element is waiting for a key of its own).</summary>
    public bool KeysSuspended { get; set; }

    private void HandleKeyboard(InputState input)
    {
        if (input.PointerHeld && _pressedObject != null) return;
        if (KeysSuspended) return;
        bool back = input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.East) || (BackAction?.WasPressed(input) ?? false);
        if (back)
        {
            var b = FindBackButton();
            if (b != null)
            {
                EscapeConsumed = true;
                KeyPress(b);
            }
        }

        bool shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        if (input.WasPressed(Key.Tab)) MoveFocusInOrder(shift ? -1 : 1);
        if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DPadUp)) MoveFocusSpatial(new Vector2(0, -1));
        if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DPadDown)) MoveFocusSpatial(new Vector2(0, 1));
        if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft)) MoveFocusSpatial(new Vector2(-1, 0));
        if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight)) MoveFocusSpatial(new Vector2(1, 0));

        if ((input.WasPressed(Key.Enter) || input.WasPressed(GamepadButton.South)) && _focused != null && IsNavigable(_focused))
        {
            SubmitConsumed = true;
            KeyPress(_focused);
        }
    }

    private void KeyPress(UIButton b)
    {
        b.KeyPressFlash = 0.12f;
        Pressed(b);
    }

    /// <summary>The back button Escape would press now: that of the topmost shown panel with one,
    /// not looking beneath a modal panel.</summary>
    public UIButton? TopBackButton()
    {
        UpdateLayout();
        return FindBackButton();
    }

    private UIButton? FindBackButton()
    {
        for (int i = _panels.Count - 1; i >= 0; i--)
        {
            var p = _panels[i];
            var b = p.BackButton;
            if (b != null && b.IsShown && b.Enabled && b.Interactable) return b;
            if (p.Modal) return null;
        }
        return null;
    }

    private bool InScope(UIButton b)
    {
        if (_topModalIndex < 0) return true;
        int idx = _drawList.IndexOf(b);
        return idx > _topModalIndex;
    }

    private bool IsNavigable(UIButton b) => b.IsShown && b.Enabled && b.Interactable && _navigable.Contains(b) && InScope(b);

    private void MoveFocusInOrder(int step)
    {
        int count = 0, current = -1;
        for (int i = 0; i < _navigable.Count; i++)
        {
            if (!InScope(_navigable[i])) continue;
            if (_navigable[i] == _focused) current = count;
            count++;
        }
        if (count == 0) return;
        int next = current < 0 ? (step > 0 ? 0 : count - 1) : ((current + step) % count + count) % count;
        for (int i = 0, k = 0; i < _navigable.Count; i++)
        {
            if (!InScope(_navigable[i])) continue;
            if (k++ == next) { SetFocus(_navigable[i], true); return; }
        }
    }

    private void MoveFocusSpatial(Vector2 dir)
    {
        if (_focused is null || !IsNavigable(_focused))
        {
            MoveFocusInOrder(1);
            return;
        }
        var from = _focused.DrawRect.Center;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _navigable.Count; i++)
        {
            var b = _navigable[i];
            if (b == _focused || !InScope(b) || b.DrawCanvas != _focused.DrawCanvas) continue;
            var d = b.DrawRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Prefer what lies straight ahead: sideways distance counts double.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) SetFocus(best, true);
    }

    /// <summary>Gives keyboard focus to a button (null clears it).</summary>
    public void SetFocus(UIButton? b, bool fromKeyboard = true)
    {
        if (_focused != null) _focused.IsFocused = false;
        _focused = b;
        _focusFromKeyboard = b != null && fromKeyboard;
        if (b != null) b.IsFocused = true;
    }

    // ------------------------------------------------------------------ locating

    /// <summary>Window-pixel centre of the shown element on <paramref name="element"/>, or null.</summary>
    public Vector2? ScreenCentre(SceneObject element)
    {
        UpdateLayout();
        var e = element.GetComponent<UIElement>();
        if (e is null || !e.IsShown || !e.Enabled || e.LayoutFrame != _layoutCount || e.DrawCanvas is null) return null;
        if (!_drawList.Contains(e)) return null;
        return e.DrawCanvas.CanvasToWindow(e.DrawRect.Center);
    }

    /// <summary>Window-pixel rectangle of the shown element, or null.</summary>
    public UIRect? ScreenRect(UIElement e)
    {
        UpdateLayout();
        if (!e.IsShown || e.LayoutFrame != _layoutCount || e.DrawCanvas is null) return null;
        return e.DrawCanvas.CanvasToWindow(e.DrawRect);
    }
}
