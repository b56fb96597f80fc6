using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.TestHost;

/// <summary>
/// A scene that shows every kind of interface element (for the window test and for looking at the
/// interface by eye): a card with rich text, a bar image, a radial timer, a health slider, buttons in
/// their looks and a sprite. With <see cref="InterfaceTestProbe"/> it clicks its own "PlayButton" through
/// raylib's input path and prints <see cref="PressedMarker"/> when the bound operation ran.
/// </summary>
public sealed class InterfaceTestScene : SceneDefinition
{
    public const string PressedMarker = "UI-TEST: PlayButton pressed";
    /// <summary>Opaque colour of the card (the window test looks for it in the screenshot).</summary>
    public static readonly HillRoute.Platform.Rendering.Color CardColor = new(0.13f, 0.165f, 0.21f, 1f);

    /// <summary>Scene number the host registers it at for <c>--ui-test</c> (clear of the game's scenes).</summary>
    public const int Number = 90;

    public override string Name => "InterfaceTest";

    public static void Register(Engine engine) => engine.Scenes.Register(Number, new InterfaceTestScene());

    public override IEnumerable<float> Build(Scene scene)
    {
        var canvas = UI.Canvas(scene, "Canvas");
        var backdrop = UI.Panel(canvas, "Backdrop", new HillRoute.Platform.Rendering.Color(0.32f, 0.45f, 0.55f, 1f));
        UI.Image(backdrop, "Horizon", new HillRoute.Platform.Rendering.Color(0.24f, 0.36f, 0.30f, 1f)).Anchors(0, 0.62f, 1, 1).Sized(0, 0);

        // Coin counter, top right.
        var coins = UI.Card(canvas, "CoinBox", 210, 56).Place(Anchor.TopRight, -24, 24);
        coins.CornerRadius = 28;
        UI.Image(coins, "CoinIcon", CoinSprite()).Place(Anchor.Left, 10, 0, 40, 40);
        UI.Text(coins, "CoinText", "10500", UITheme.HeadingSize).AsBold().Align(TextAlign.Right).Stretch(56, 0, 20, 0);

        var card = UI.Card(canvas, "Panel", 660, 470);
        card.Color = CardColor;
        var back = UI.Button(card, "BackButton", "\u2039  BACK", () => Console.WriteLine("UI-TEST: back")).Place(Anchor.TopLeft, 20, 20, 130, 44);
        back.Label!.FontSize = UITheme.SmallSize;
        card.BackButton = back;

        UI.Text(card, "Title", "<b>HILL</b> <color=#FFB22E>ROUTE</color> \u2605", UITheme.TitleSize).Place(Anchor.Top, 40, 18, 440, 60).Shadowed();
        UI.Text(card, "TimeText", string.Format("<color=white>TIME:</color> {0}", 42), UITheme.BodySize, UITheme.TextMuted)
            .Place(Anchor.TopLeft, 30, 96, 290, 36).Align(TextAlign.Left);
        UI.Text(card, "LevelText", string.Format("<size=15>LEVEL {0}</size> \n <size=30>COMPLETED</size>", 12), 20, UITheme.Success)
            .Place(Anchor.TopRight, -30, 90, 290, 70).Align(TextAlign.Right).Outlined(1.5f);

        // Level progress: a horizontally filled image on a track.
        var track = UI.Image(card, "LevelTrack", UITheme.TrackColor).Place(Anchor.TopLeft, 30, 176, 600, 18).Rounded(9);
        UI.Image(track, "LevelBar", UITheme.Accent).Rounded(9).Filled(FillMethod.Horizontal, 0.65f);
        UI.Text(card, "LevelLabel", "Lvl. 13", UITheme.SmallSize, UITheme.TextMuted).Place(Anchor.TopLeft, 30, 198, 200, 26).Align(TextAlign.Left);

        // Health slider and a radial timer.
        UI.Text(card, "HealthLabel", "HEALTH", UITheme.SmallSize).Place(Anchor.TopLeft, 30, 236, 200, 26).Align(TextAlign.Left).AsBold();
        UI.Slider(card, "FireSlider", 0, 100, 70, UITheme.Danger).Place(Anchor.TopLeft, 30, 266, 450, 22);
        var dial = UI.Image(card, "TimerBack", UITheme.TrackColor).Place(Anchor.TopRight, -40, 228, 84, 84).Rounded(42);
        UI.Image(dial, "Timer", UITheme.Accent).Filled(FillMethod.Radial360, 0.4f, FillOrigin.Top).Stretch(8, 8, 8, 8).Rounded(34);

        UI.Image(card, "Wipe", UITheme.Success).Place(Anchor.TopRight, -140, 250, 40, 40).Filled(FillMethod.Radial360, 0.7f, FillOrigin.Left).FillClockwise = false;
        UI.Image(card, "CoinWipe", CoinSprite()).Place(Anchor.TopRight, -140, 300, 40, 40).Filled(FillMethod.Radial360, 0.75f, FillOrigin.Top);

        var play = UI.Button(card, "PlayButton", "PLAY", () =>
        {
            Console.WriteLine(PressedMarker);
            scene.Engine.Log.Info(PressedMarker);
        }).Place(Anchor.Bottom, -160, -32, 280, 72).Primary();
        play.Label!.FontSize = 30;
        UI.Button(card, "GarageButton", "GARAGE", () => Console.WriteLine("UI-TEST: garage")).Place(Anchor.Bottom, 150, -32, 200, 72);
        UI.Button(card, "LockedButton", "LOCKED", null).Place(Anchor.Bottom, 0, -118, 200, 44).Interactive(false).Label!.FontSize = UITheme.SmallSize;

        UI.Text(canvas, "Hint", "Tab / arrows move focus, Enter presses, Esc goes back", UITheme.SmallSize, UITheme.TextColor)
            .Place(Anchor.Bottom, 0, -20, 900, 30).Outlined(1.5f);

        var tip = UI.Card(canvas, "TipBox", 270, 150).Place(Anchor.BottomLeft, 24, -24);
        UI.Text(tip, "Tip", "<b>Tip:</b> reach the <color=#FFB22E>bus stop</color> and every checkpoint before the clock runs out.",
            UITheme.SmallSize, UITheme.TextMuted).Stretch(18, 14, 18, 14).Align(TextAlign.TopLeft);

        scene.CreateObject("Probe").AddComponent<InterfaceTestProbe>();
        yield return 1f;
    }

    /// <summary>A round coin drawn into a texture (checks the sprite path).</summary>
    private static Sprite CoinSprite()
    {
        const int n = 64;
        var px = new HillRoute.Platform.Rendering.Color[n * n];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
            float d = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
            float a = Math.Clamp((1f - d) * n / 2f, 0f, 1f);
            var c = d < 0.72f ? new HillRoute.Platform.Rendering.Color(1f, 0.80f, 0.25f) : new HillRoute.Platform.Rendering.Color(0.92f, 0.58f, 0.08f);
            // Lighter top half (texture rows start at the bottom): shows the picture is upright.
            if (y > n / 2 && d < 0.72f) c = new HillRoute.Platform.Rendering.Color(1f, 0.88f, 0.45f);
            px[y * n + x] = c.WithAlpha(a);
        }
        return Sprite.FromTexture(HillRoute.Platform.Rendering.Texture.FromColors(n, n, px));
    }
}

/// <summary>Clicks "PlayButton" through raylib's automation events (the real input path) after the
/// scene has settled.</summary>
public sealed class InterfaceTestProbe : Component
{
    private int _frame;
    private Vector2 _at;

    protected override void OnFrame()
    {
        _frame++;
        if (_frame == 20)
        {
            var button = Scene.Find("PlayButton");
            var locator = Engine.GetService<IInterfaceLocator>();
            if (button is null || locator?.ScreenCentre(button) is not { } at)
            {
                Console.WriteLine("UI-TEST: PlayButton not shown");
                return;
            }
            _at = at;
            Play(7, (int)_at.X, (int)_at.Y);     // mouse position
            Play(6, (int)MouseButton.Left, 0);   // mouse button down
            Console.WriteLine($"UI-TEST: pointer down at {(int)_at.X},{(int)_at.Y}");
        }
        else if (_frame == 24)
        {
            Play(7, (int)_at.X, (int)_at.Y);
            Play(5, (int)MouseButton.Left, 0);   // mouse button up
        }
    }

    private static unsafe void Play(uint type, int p0, int p1)
    {
        var e = new AutomationEvent { Frame = 0, Type = type };
        e.Params[0] = p0;
        e.Params[1] = p1;
        PlayAutomationEvent(e);
    }
}
