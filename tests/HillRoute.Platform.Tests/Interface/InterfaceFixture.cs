using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;

namespace HillRoute.Platform.Tests.Interface;

/// <summary>A headless engine with one scene built by a test's delegate.</summary>
internal sealed class InterfaceFixture : IDisposable
{
    private sealed class Inline(Action<Scene> build) : SceneDefinition
    {
        public override string Name => "InterfaceTest";
        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }

    private readonly Queue<GamepadButton> _pad = new();

    public InterfaceFixture(Action<Scene> build, Vector2? window = null)
    {
        Host = new HeadlessHost();
        // Subscribed before the interface service exists, so it runs first each frame.
        Host.Engine.FrameStarting += () =>
        {
            var input = Host.Engine.Input;
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) input.SetGamepadButton(b, false);
            if (_pad.Count > 0) input.SetGamepadButton(_pad.Dequeue(), true);
        };
        if (window is { } w) Host.Engine.Input.WindowSize = w;
        Host.Engine.Scenes.Register(0, new Inline(build));
        Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }
    public InterfaceSystem System => InterfaceSystem.Of(Host.Engine)!;

    public Vector2 CentreOf(string name) =>
        System.ScreenCentre(Host.Scene.Find(name)!) ?? throw new InvalidOperationException($"{name} not shown");

    /// <summary>Presses a gamepad button for one frame and releases it the next.</summary>
    public void TapPad(GamepadButton b)
    {
        _pad.Enqueue(b);
        Host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the pointer calls it receives, like a hold-to-press driving button.</summary>
internal sealed class HoldRecorder : Component
{
    public bool Pressing;
    public int Downs, Ups;

    protected internal override void OnPointerDown(PointerEvent pointer)
    {
        Pressing = true;
        Downs++;
    }

    protected internal override void OnPointerUp(PointerEvent pointer)
    {
        Pressing = false;
        Ups++;
    }
}
