/*
 * Builds the recurring pieces of the menus from the UI toolkit and supplies the icons they show.
 * The builders create elements under a canvas or parent, wire up the click handlers and hand back
 * what the caller has to keep, such as tweens, labels or a fill image; CareerGrid stores its
 * arrays in the GameManager instead. Icons come from small functions that turn signed distances
 * into pixel coverage and layer colours with Over, and Draw rasterises them when their property is
 * first read. Icon coordinates are pixels with y pointing up, whereas UI offsets from the top grow
 * downwards.
 */
using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The menus' shared look for both scenes: icon sprites drawn in code, and builders for the recurring
/// pieces (panel frames with their slide-in animations, headings, back buttons, prompts).
/// </summary>
internal static class MenuKit
{
    /// <summary>
    /// Read from the theme once, when the class is initialised, so a later change of the theme
    /// value does not reach this field.
    /// </summary>
    public static readonly Color Muted = UITheme.TextMuted;
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    public static readonly Color Green = UITheme.Success;
    /// <summary>Track behind progress bars: light enough to show on dark cards and panels.</summary>
    public static readonly Color LightTrack = new(1f, 1f, 1f, 0.14f);

    // Icons are white (tinted by the image colour) unless they carry their own colours.
    private static readonly Lazy<Sprite> s_radioOn = new(() => Draw("RadioOn", 64, 64, RadioOn));
    private static readonly Lazy<Sprite> s_radioOff = new(() => Draw("RadioOff", 64, 64, RadioOff));
    /// <summary>
    /// The switch is twice as wide as the other icons, and one function draws both states, with the
    /// flag bound in the lambda.
    /// </summary>
    private static readonly Lazy<Sprite> s_switchOn = new(() => Draw("SwitchOn", 128, 64, (x, y) => Switch(x, y, true)));
    private static readonly Lazy<Sprite> s_switchOff = new(() => Draw("SwitchOff", 128, 64, (x, y) => Switch(x, y, false)));
    private static readonly Lazy<Sprite> s_play = new(() => Draw("Play", 64, 64, PlayIcon));
    private static readonly Lazy<Sprite> s_check = new(() => Draw("Check", 64, 64, CheckBadge));
    private static readonly Lazy<Sprite> s_lock = new(() => Draw("Lock", 64, 64, LockIcon));
    private static readonly Lazy<Sprite> s_coin = new(() => Draw("Coin", 64, 64, CoinIcon));
    private static readonly Lazy<Sprite> s_shadow = new(() => Draw("Shadow", 64, 64, SoftShadow));
    private static readonly Lazy<Sprite> s_clock = new(() => Draw("Clock", 64, 64, ClockIcon));
    private static readonly Lazy<Sprite> s_dice = new(() => Draw("Dice", 64, 64, DiceIcon));
    private static readonly Lazy<Sprite> s_peaks = new(() => Draw("Peaks", 64, 64, PeaksIcon));

    /// <summary>
    /// The first read rasterises the icon and later reads return the same instance, so a change
    /// made to the sprite or its texture shows wherever it is used. Theme colours in it are baked
    /// in at that first read.
    /// </summary>
    public static Sprite RadioOnSprite => s_radioOn.Value;
    public static Sprite RadioOffSprite => s_radioOff.Value;
    public static Sprite SwitchOnSprite => s_switchOn.Value;
    public static Sprite SwitchOffSprite => s_switchOff.Value;
    public static Sprite PlaySprite => s_play.Value;
    public static Sprite CheckSprite => s_check.Value;
    public static Sprite LockSprite => s_lock.Value;
    public static Sprite CoinSprite => s_coin.Value;
    public static Sprite ShadowSprite => s_shadow.Value;
    public static Sprite ClockSprite => s_clock.Value;
    public static Sprite DiceSprite => s_dice.Value;
    public static Sprite PeaksSprite => s_peaks.Value;

    // ------------------------------------------------------------------ builders

    /// <summary>A full-screen panel that fades in, holding a content group that slides up as it appears.
    /// The two tweens form the panel's animation group.</summary>
    public static UIPanel Screen(Canvas canvas, string name, out UIGroup content, out TweenAnimation[] animation,
        Color? backdrop = null, float slide = 36f)
    {
        var panel = UI.Panel(canvas, name, backdrop ?? Color.Clear);
        content = UI.Group(panel, "Content");
        // Appear takes the content's current position as the rest position, so the group must
        // already be where it is to end up.
        animation = Appear(panel, content, slide);
        return panel;
    }

    /// <summary>A fade of <paramref name="fadeTarget"/> and a slide of <paramref name="slideTarget"/> into
    /// its rest position, on unscaled time so they play while the game is paused.</summary>
    public static TweenAnimation[] Appear(UIElement fadeTarget, UIElement slideTarget, float slide, float delay = 0f)
    {
        var fade = fadeTarget.SceneObject.AddComponent<Tween>();
        fade.SetupFade(0f, 1f, 0.22f, Ease.OutQuad, delay);
        var rest = slideTarget.AnchoredPosition;
        var move = slideTarget.SceneObject.AddComponent<Tween>();
        // The slide starts below the rest position and ends exactly on it: with slide 36 and a
        // rest Y of 0, Y runs from 36 to 0. The end point is captured here, so moving the target
        // later does not change where the tween lands.
        move.Setup(TweenKind.Move, new Vector3(rest.X, rest.Y + slide, 0), new Vector3(rest.X, rest.Y, 0), 0.32f, Ease.OutCubic, delay);
        // The order is fixed, fade first and movement second, because callers pick a tween by
        // index.
        return [fade, move];
    }

    /// <summary>A pop-in of a prompt card: fade and a slight growth from 92 %.</summary>
    public static TweenAnimation[] PopIn(UIElement overlay, UIElement card)
    {
        var fade = overlay.SceneObject.AddComponent<Tween>();
        fade.SetupFade(0f, 1f, 0.18f);
        var grow = card.SceneObject.AddComponent<Tween>();
        // OutBack overshoots the end value briefly before settling at full size, which gives the
        // pop.
        grow.Setup(TweenKind.Scale, new Vector3(0.92f, 0.92f, 1), Vector3.One, 0.26f, Ease.OutBack);
        // NoVideoPrompt takes element 1 as the card's growth, so keep the fade at 0 and the growth
        // at 1.
        return [fade, grow];
    }

    /// <summary>A big heading at the top centre with a muted subtitle below it (keys of <see cref="Texts"/>).</summary>
    public static UIText Heading(UIElement parent, string title, string? subtitle = null, float y = 44f)
    {
        var t = KeyedUI.Text(parent, "Title", title, UITheme.TitleSize).Place(Anchor.Top, 0, y, 900, 60).AsBold().Shadowed();
        t.Wrap = false;
        // The subtitle is placed relative to the title, so both move together with y: the default
        // 44 puts it at 102.
        if (subtitle != null)
            KeyedUI.Text(parent, "Subtitle", subtitle, UITheme.SmallSize + 2, Muted).Place(Anchor.Top, 0, y + 58, 900, 30);
        return t;
    }

    /// <summary>The round back button of a screen, top left; it is also the panel's Esc action.</summary>
    public static UIButton BackButton(UIPanel panel, UIElement parent, Action onBack, string name = "BackBtn")
    {
        var b = KeyedUI.Button(parent, name, "menu.back", onBack).Place(Anchor.TopLeft, 32, 32, 150, 52);
        b.Label!.FontSize = UITheme.SmallSize + 2;
        // Registering the button on the panel is what ties Esc to it; calling this again for the
        // same panel makes the newer button the back action.
        panel.BackButton = b;
        return b;
    }

    /// <summary>A modal prompt: a dimmed overlay with a centred card, a heading and a body text (keys).</summary>
    public static UIPanel Prompt(Canvas canvas, string name, string heading, string body, float width, float height,
        out UIPanel card, out TweenAnimation[] animation)
    {
        var overlay = UI.Panel(canvas, name, UITheme.Overlay).AsModal();
        card = UI.Card(overlay, "Card", width, height);
        KeyedUI.Text(card, "Heading", heading, UITheme.HeadingSize).Place(Anchor.Top, 0, 30, width - 60, 44).AsBold();
        // The body starts at 86 and is height - 190 tall, which leaves 104 units under it for the
        // caller's buttons. A card 290 high gets a body of 100, ending at 186. The height must
        // therefore be well above 190.
        var text = KeyedUI.Text(card, "Body", body, UITheme.BodySize - 2, Muted).Place(Anchor.Top, 0, 86, width - 80, height - 190);
        text.Alignment = TextAlign.Top;
        animation = PopIn(overlay, card);
        return overlay;
    }

    /// <summary>A card-like button with a title, a line of description (keys) and an icon area.</summary>
    public static UIButton ChoiceCard(UIElement parent, string name, string title, string description, Sprite? icon,
        Color accent, Action onClick)
    {
        // The button's own label stays empty because the title and description are separate
        // children with their own places.
        var b = UI.Button(parent, name, string.Empty, onClick);
        b.Color = UITheme.CardColor;
        b.CornerRadius = UITheme.PanelRadius;
        b.BorderColor = UITheme.PanelBorder;
        // The stripe is given width 0 here because its width comes from the anchors set below:
        // they span 8 % to 92 % of the card, so a card 300 wide gets a stripe of 252.
        var stripe = UI.Image(b, "Accent", accent).Place(Anchor.Top, 0, 0, 0, 8).Raycast(false);
        stripe.AnchorMin = new Vector2(0.08f, 0);
        stripe.AnchorMax = new Vector2(0.92f, 0);
        stripe.Pivot = new Vector2(0.5f, 0);
        stripe.CornerRadius = 4;
        // Without an icon its area is left blank; the title and description keep their offsets, so
        // cards in a row still line up.
        if (icon != null)
            UI.Image(b, "Icon", icon, accent).Place(Anchor.Top, 0, 46, 84, 84).Raycast(false).PreserveAspect = true;
        KeyedUI.Text(b, "Title", title, UITheme.HeadingSize - 4).Place(Anchor.Top, 0, 150, 0, 40).Stretchwise(16).AsBold();
        var d = KeyedUI.Text(b, "Description", description, UITheme.SmallSize, Muted).Place(Anchor.Top, 0, 196, 0, 80).Stretchwise(22);
        d.Alignment = TextAlign.Top;
        return b;
    }

    /// <summary>The career level buttons, one per level index, in a grid; hands the label and image arrays
    /// that the level refresh redraws to the menu controller. Returns the first level's button.</summary>
    public static UIButton? CareerGrid(UIElement parent, GameManager gm, int count, float top)
    {
        // The arrays run parallel: index i in each belongs to level i. They are filled in the loop
        // and handed over together after it.
        var labels = new UIText?[count];
        var play = new UIImage?[count];
        var playShadow = new UIImage?[count];
        var done = new UIImage?[count];
        var locked = new UIImage?[count];
        var lockedShadow = new UIImage?[count];

        const int columns = 4;
        const float w = 276f, h = 84f, gapX = 18f, gapY = 14f;
        // Rounds up to whole rows: 10 levels give (10 + 3) / 4 = 3 rows. The group is then 4 * 276
        // + 3 * 18 = 1158 wide and 3 * 84 + 2 * 14 = 280 high, since gaps lie only between cells.
        int rows = (count + columns - 1) / columns;
        var grid = UI.Group(parent, "Grid").Place(Anchor.Top, 0, top, columns * w + (columns - 1) * gapX, rows * h + (rows - 1) * gapY);
        // Stays null when count is 0, so the caller must be ready for a grid without a first
        // button.
        UIButton? first = null;
        for (int i = 0; i < count; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so
            // capturing i would make each button pass count to SetLevel.
            int level = i;
            // Cells fill row by row: i = 6 gives column 2, row 1, placed at x = 2 * 294 = 588 and
            // y = 98.
            int col = i % columns, row = i / columns;
            // Object names count from 01 while SetLevel receives the index from 0, so LevelBtn07
            // starts level index 6.
            var b = UI.Button(grid, "LevelBtn" + (i + 1).ToString("00", CultureInfo.InvariantCulture), string.Empty, () => gm.SetLevel(level))
                .Place(Anchor.TopLeft, col * (w + gapX), row * (h + gapY), w, h);
            b.Color = UITheme.CardColor;
            b.BorderColor = UITheme.PanelBorder;
            first ??= b;

            var iconArea = UI.Group(b, "Icon").Place(Anchor.Left, 14, 0, 56, 56);
            // The five images share one 56 by 56 area. Each shadow is created before its icon so
            // that it lies beneath it.
            playShadow[i] = Icon(iconArea, "ShadowPlay", ShadowSprite, Color.White, 4);
            play[i] = Icon(iconArea, "LevelPlayImage", PlaySprite, UITheme.Accent, 0);
            lockedShadow[i] = Icon(iconArea, "ShadowLocked", ShadowSprite, Color.White, 4);
            locked[i] = Icon(iconArea, "LevelLockedImage", LockSprite, Muted, 0);
            done[i] = Icon(iconArea, "ShadowLevelComplete", CheckSprite, Color.White, 0);

            // The label is created empty; its text is set through the array given to the
            // GameManager.
            var label = UI.Text(b, "LevelText", string.Empty, 20).Place(Anchor.Left, 80, 0, w - 88, h - 8).AsBold().NoWrap().Shrink();
            label.Alignment = TextAlign.Left;
            label.LineSpacing = 1.0f;
            labels[i] = label;
            LevelListInfo.Decorate(grid, b, RunKind.Level, level);
        }
        // From here on the GameManager works on these same arrays, so their length and order must
        // match its level indices.
        gm.LevelText = labels;
        gm.LevelPlayImage = play;
        gm.ShadowPlay = playShadow;
        gm.ShadowLevelComplete = done;
        gm.LevelLockedImage = locked;
        gm.ShadowLocked = lockedShadow;
        gm.LevelUnLockedColor = UITheme.TextColor;
        return first;
    }

    /// <summary>The timed-run buttons; run n starts with stop n and drives five stops. Returns the first run's button.</summary>
    public static UIButton? TimedGrid(UIElement parent, GameManager gm, int count, float top)
    {
        const int columns = 3;
        const float w = 330f, h = 104f, gap = 18f;
        // Same rounding up as in CareerGrid: 7 runs need (7 + 2) / 3 = 3 rows.
        int rows = (count + columns - 1) / columns;
        var grid = UI.Group(parent, "Grid").Place(Anchor.Top, 0, top, columns * w + (columns - 1) * gap, rows * h + (rows - 1) * gap);
        var blue = new Color(0.38f, 0.7f, 1f);
        UIButton? first = null;
        for (int n = 0; n < count; n++)
        {
            // A copy per button for the handler, as in CareerGrid; the run index counts from 0.
            int run = n;
            int col = n % columns, row = n / columns;
            var b = UI.Button(grid, "TimedBtn" + (n + 1).ToString(CultureInfo.InvariantCulture), string.Empty, () => gm.SetTimeLevel(run))
                .Place(Anchor.TopLeft, col * (w + gap), row * (h + gap), w, h);
            b.Color = UITheme.CardColor;
            b.BorderColor = UITheme.PanelBorder;
            first ??= b;
            UI.Image(b, "Clock", ClockSprite, blue).Place(Anchor.Left, 20, 0, 48, 48).Raycast(false).PreserveAspect = true;
            KeyedUI.Text(b, "Title", "levels.run", 28, null, n + 1).Place(Anchor.Left, 86, -14, 220, 36)
                .AsBold().Align(TextAlign.Left);
            // The text shows the first and last stop counted from 1: run index 2 reads stops 3 to
            // 7, which is five stops.
            KeyedUI.Text(b, "Stops", "levels.run_stops", UITheme.SmallSize, Muted, n + 1, n + 5)
                .Place(Anchor.Left, 86, 18, 220, 28).Align(TextAlign.Left);
            LevelListInfo.Decorate(grid, b, RunKind.Timed, run);
        }
        return first;
    }

    /// <summary>
    /// A drop above 0 makes the image a shadow: it reaches 6 beyond its parent on the sides and is
    /// shifted by the drop. With drop 4 the insets are -6, -2, -6 and -10; the second and fourth
    /// still add up to -12, so the shift does not change the size. With drop 0 the placement is
    /// left as UI.Image made it.
    /// </summary>
    private static UIImage Icon(UIElement parent, string name, Sprite sprite, Color tint, float drop)
    {
        var i = UI.Image(parent, name, sprite, tint).Raycast(false);
        i.PreserveAspect = true;
        if (drop > 0) i.SetStretch(-6, -6 + drop, -6, -6 - drop);
        return i;
    }

    /// <summary>The loading panel: a full-screen cover with a bar and its percentage; hidden until a load starts.</summary>
    public static UIPanel LoadingPanel(Canvas canvas, out UIText percent, out UIImage fill)
    {
        var panel = UI.Panel(canvas, "LoadingPanel", new Color(0.05f, 0.07f, 0.1f, 1f)).AsModal();
        KeyedUI.Text(panel, "Title", "loading.title", 54).Place(Anchor.Center, 0, -90, 600, 70).AsBold().Shadowed();
        KeyedUI.Text(panel, "Caption", "loading.caption", UITheme.BodySize, Muted).Place(Anchor.Center, 0, -28, 600, 34);
        UI.Image(panel, "Track", LightTrack).Place(Anchor.Center, 0, 30, 560, 16).Raycast(false).CornerRadius = 8;
        // The fill has the same place and size as the track and is created after it, so it covers
        // the track as its amount grows from 0. The caller keeps it and the percentage text in
        // order to update both.
        fill = UI.Image(panel, "LoadingFill", UITheme.Accent).Place(Anchor.Center, 0, 30, 560, 16).Filled(FillMethod.Horizontal, 0f).Raycast(false);
        fill.CornerRadius = 8;
        percent = UI.Text(panel, "LoadingText", "0%", UITheme.BodySize).Place(Anchor.Center, 0, 72, 200, 34).AsBold();
        KeyedUI.Text(panel, "Tip", "loading.tip", UITheme.SmallSize, Muted).Place(Anchor.Bottom, 0, -48, 800, 30);
        // The level about to start, while the play scene loads.
        RecordsInterface.BuildLevelCard(panel, "LoadingLevelCard", fromChoice: false, whileLoadingPlay: true).Place(Anchor.Center, -480, 0, 300, 460);
        // Hidden once the contents are built; whoever starts a load has to activate the panel's
        // object.
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>Keeps the top anchor but stretches horizontally with equal insets.</summary>
    public static T Stretchwise<T>(this T e, float inset) where T : UIElement
    {
        // Call this after Place, because it keeps the Y values and height set there and drops the
        // X offset. The anchors span the parent's width and the negative size takes the insets
        // off: inset 16 in a parent 300 wide gives 300 - 32 = 268.
        e.AnchorMin = new Vector2(0, e.AnchorMin.Y);
        e.AnchorMax = new Vector2(1, e.AnchorMax.Y);
        e.Size = new Vector2(-2 * inset, e.Size.Y);
        e.AnchoredPosition = new Vector2(0, e.AnchoredPosition.Y);
        return e;
    }

    // ------------------------------------------------------------------ icon drawing

    private delegate Color Shader(float x, float y);

    /// <summary>Rasterises a shader over a texture; (x, y) are pixel centres with y up.</summary>
    private static Sprite Draw(string name, int w, int h, Shader shader)
    {
        // Pixels are stored row by row from the bottom: in a texture 64 wide, x = 3, y = 2 is
        // element 131 and is sampled at (3.5, 2.5).
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = shader(x + 0.5f, y + 0.5f);
        var tex = Texture.FromColors(w, h, pixels);
        tex.Name = name;
        // Clamping keeps filtering at the border from blending in pixels of the opposite edge.
        tex.WrapMode = WrapMode.Clamp;
        return Sprite.FromTexture(tex);
    }

    /// <summary>Coverage of a shape from its signed distance in pixels (negative inside).</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// Negative inside, 0 on the outline. Through Cover this gives a one-pixel soft edge: for
    /// radius 26, a point 25.5 from the centre is fully covered, one at 26 half covered and one at
    /// 26.5 not at all.
    /// </summary>
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Distance to a line segment thickened by r, with round ends. The two end points must differ,
    /// because the squared segment length is the divisor.
    /// </summary>
    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // The position of the nearest point along the segment, clamped so that points beyond an
        // end measure to that end. For the switch track from (32, 32) to (96, 32), the point (64,
        // 70) gives t = 0.5, a distance of 38 and, with r = 28, a result of 10, so it is outside.
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float qx = px - dx * t, qy = py - dy * t;
        return MathF.Sqrt(qx * qx + qy * qy) - r;
    }

    /// <summary>
    /// hw and hh are half the full size including the rounding, so r must not exceed either. For
    /// the lock's body the centre gives -11 - 4 = -15, the distance to its top edge, while the
    /// square corner (50, 39) gives about 1.66, outside the rounded corner.
    /// </summary>
    private static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Paints <paramref name="top"/> with coverage <paramref name="a"/> over <paramref name="under"/>.</summary>
    private static Color Over(Color under, Color top, float a)
    {
        // The top colour's own alpha scales the coverage, so translucent layers such as the
        // switch's shadow stay translucent at full coverage.
        a *= top.A;
        float outA = a + under.A * (1 - a);
        // Avoids dividing by an alpha of zero below. Colours are not premultiplied: half coverage
        // over a clear pixel gives the full top colour at alpha 0.5, so edges do not darken.
        if (outA <= 1e-5f) return Color.Clear;
        return new Color(
            (top.R * a + under.R * under.A * (1 - a)) / outA,
            (top.G * a + under.G * under.A * (1 - a)) / outA,
            (top.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }

    private static Color RadioOn(float x, float y)
    {
        var c = Over(Color.Clear, UITheme.Accent, Cover(Circle(x, y, 32, 32, 26)));
        return Over(c, UITheme.OnAccent, Cover(Circle(x, y, 32, 32, 10)));
    }

    private static Color RadioOff(float x, float y)
    {
        // Taking the absolute distance to a circle turns it into a ring: radius 23 with half width
        // 3 covers 20 to 26, so the outer size equals that of RadioOn.
        float ring = MathF.Abs(Circle(x, y, 32, 32, 23)) - 3f;
        return Over(Color.Clear, new Color(0.62f, 0.67f, 0.75f, 0.9f), Cover(ring));
    }

    private static Color Switch(float x, float y, bool on)
    {
        var track = on ? UITheme.Accent : new Color(0.3f, 0.34f, 0.42f);
        // The track spans x 4 to 124. The knob sits at one of the capsule's end centres, so it
        // keeps an even margin inside the rounded end.
        var c = Over(Color.Clear, track, Cover(Capsule(x, y, 32, 32, 96, 32, 28)));
        float kx = on ? 96 : 32;
        // The shadow goes on before the knob, centred 2 pixels lower and 1 pixel larger, so that
        // it shows mainly below it.
        c = Over(c, new Color(0f, 0f, 0f, 0.3f), Cover(Circle(x, y, kx, 30, 23)));
        return Over(c, on ? Color.White : new Color(0.8f, 0.83f, 0.88f), Cover(Circle(x, y, kx, 32, 22)));
    }

    private static Color PlayIcon(float x, float y) =>
        Over(Color.Clear, Color.White, Cover(Triangle(x, y, 22, 10, 52, 32, 22, 54) - 2f));

    /// <summary>Approximate signed distance to a triangle (negative inside), whatever its winding.</summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // The sign is +1 for counter-clockwise corners with y up and -1 for clockwise ones, and it
        // lets Edge treat both alike. The corners must not lie on one line, as the sign would be 0
        // and the inside undefined.
        float winding = MathF.Sign((bx - ax) * (cy - ay) - (by - ay) * (cx - ax));
        // The largest of the three edge distances is negative only where the point is inside all
        // three edges. Outside near a corner it is less than the true distance, so subtracting a
        // margin, as PlayIcon does, grows the shape but keeps its corners pointed.
        float d = Edge(x, y, ax, ay, bx, by, winding);
        d = MathF.Max(d, Edge(x, y, bx, by, cx, cy, winding));
        return MathF.Max(d, Edge(x, y, cx, cy, ax, ay, winding));
    }

    /// <summary>Distance from the edge a→b, positive on the outer side for the given winding.</summary>
    private static float Edge(float x, float y, float ax, float ay, float bx, float by, float winding)
    {
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        // The cross product divided by the edge length is the distance to the line. For the play
        // icon's left edge from (22, 54) to (22, 10), the point (30, 32) gives 352 / 44 = 8 and so
        // -8, inside. The two ends must differ.
        return -winding * ((x - ax) * dy * -1f + (y - ay) * dx) / len;
    }

    private static Color CheckBadge(float x, float y)
    {
        var c = Over(Color.Clear, UITheme.Success, Cover(Circle(x, y, 32, 32, 28)));
        // The smaller distance joins the two strokes into one shape, so the shared corner at (28,
        // 23) is painted once without a seam.
        float tick = MathF.Min(Capsule(x, y, 19, 33, 28, 23, 4.2f), Capsule(x, y, 28, 23, 46, 42, 4.2f));
        return Over(c, Color.White, Cover(tick));
    }

    private static Color LockIcon(float x, float y)
    {
        float body = RoundBox(x, y, 32, 24, 18, 15, 4);
        // Above y = 40 the shackle is half a ring; below, it continues as two straight legs at x =
        // 21 and 43, which is 32 plus or minus the ring's radius 11. The legs end at 30, inside
        // the body whose top is at 39, so no gap shows. Moving one part means moving the others.
        float shackle = y >= 40
            ? MathF.Abs(Circle(x, y, 32, 40, 11)) - 4f
            : MathF.Min(Capsule(x, y, 21, 40, 21, 30, 4f), Capsule(x, y, 43, 40, 43, 30, 4f));
        return Over(Color.Clear, Color.White, Cover(MathF.Min(body, shackle)));
    }

    private static Color CoinIcon(float x, float y)
    {
        // The darker disc reaches y 3 to 59 and the brighter one 7 to 59, so the rim is thickest
        // at the bottom and vanishes at the top.
        var c = Over(Color.Clear, new Color(0.78f, 0.52f, 0.08f), Cover(Circle(x, y, 32, 31, 28)));
        c = Over(c, new Color(1f, 0.8f, 0.25f), Cover(Circle(x, y, 32, 33, 26)));
        float ring = MathF.Abs(Circle(x, y, 32, 33, 18)) - 2f;
        c = Over(c, new Color(0.85f, 0.6f, 0.12f), Cover(ring));
        return Over(c, new Color(1f, 0.93f, 0.6f), Cover(Capsule(x, y, 32, 26, 32, 40, 3.2f)));
    }

    private static Color ClockIcon(float x, float y)
    {
        float ring = MathF.Abs(Circle(x, y, 32, 32, 24)) - 4f;
        // Both hands start at the centre; one points straight up and the shorter one to the right
        // and slightly down.
        float hands = MathF.Min(Capsule(x, y, 32, 32, 32, 48, 3.2f), Capsule(x, y, 32, 32, 44, 30, 3.2f));
        return Over(Color.Clear, Color.White, Cover(MathF.Min(ring, hands)));
    }

    private static Color DiceIcon(float x, float y)
    {
        // A white die with its pips cut out, so the tint shows through nothing but the die.
        float body = Cover(RoundBox(x, y, 32, 32, 24, 24, 8));
        // Three pips on the diagonal from top left to bottom right. Their coverage lowers the
        // alpha, so the background shows through them.
        float pips = MathF.Min(Circle(x, y, 32, 32, 5f), MathF.Min(Circle(x, y, 20, 44, 5f), Circle(x, y, 44, 20, 5f)));
        return new Color(1f, 1f, 1f, body * (1f - Cover(pips)));
    }

    private static Color PeaksIcon(float x, float y)
    {
        // The corners run clockwise here, which Triangle allows. The two peaks overlap and are
        // joined by the smaller distance before being painted.
        float big = Triangle(x, y, 6, 12, 36, 54, 60, 12);
        float small = Triangle(x, y, 2, 12, 18, 36, 34, 12);
        return Over(Color.Clear, Color.White, Cover(MathF.Min(big, small) - 1f));
    }

    private static Color SoftShadow(float x, float y)
    {
        float d = Circle(x, y, 32, 30, 20);
        // Full strength up to 10 pixels from the centre, fading to nothing at 30, where it just
        // reaches the texture's lower border. Squaring softens the fade: at 20 pixels a is 0.5 and
        // the alpha 0.45 * 0.25 = 0.1125.
        float a = Math.Clamp(1f - (d + 10f) / 20f, 0f, 1f);
        return new Color(0f, 0f, 0f, 0.45f * a * a);
    }
}
