/*
 * Builds the object tree of the in-level HUD and hands its pieces to the components that drive
 * them, by assigning fields rather than by looking names up. Build makes the level row, coins,
 * keys and danger frame, then calls BuildPanel for the play buttons and task line, which in turn
 * calls TaskTutorial for the two tutorial cards. Later siblings are painted over earlier ones, so
 * the order of the calls is also the stacking order. Pieces that wait for an event are built
 * disabled. Nothing is spawned here; GameScreens spawns the canvases once the wiring is complete.
 * PowerIcons paints sprites that both the HUD and ItemsLayout use.
 */
using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The in-level HUD: level title and numbers with the progress bar and boss marker at the top, the
/// coin counter at the top right, the key strip, the kill-streak callout, the task goal line and
/// countdown, the tutorial hints, and the play buttons (skip, restart, super power).
/// </summary>
public static class HudLayout
{
    /// <summary>The pale edge round the HUD's dark pills, so they read on dark skies as on light ones.</summary>
    private static readonly Vector4 Rim = UiColors.FromHex("#FFFFFF73");

    /// <summary>
    /// Handles for the caller's own wiring: GameScreens gives PlayButtons to the activator of the
    /// Playing state and LevelProgressRoot to the win screen. CoinCounter is the object that
    /// carries the Coins component.
    /// </summary>
    public sealed class Parts
    {
        public required LevelProgressUI Progress;
        public required CoinUI Coins;
        public required KeysUI Keys;
        public required InGameUI Hud;
        public required SceneObject PlayButtons;
        public required SceneObject CoinCounter;
        public required SceneObject LevelProgressRoot;
    }

    /// <param name="modalCanvas">Where the task tutorials go: a canvas above the title overlay.</param>
    public static Parts Build(SceneObject canvas, GameTexts texts, SceneObject? modalCanvas = null)
    {
        var progressRoot = UiKit.Node(canvas, "LevelProgress", UiKit.Top, new Vector2(0, -150), new Vector2(760, 200), pivot: UiKit.Top).Object;
        // The logic sits on the canvas: the win screen hides the bar, and a streak that ends the level still shows.
        var progress = canvas.AddComponent<LevelProgressUI>();
        progress.levelTitle = UiKit.Text(progressRoot, "Title", UiKit.Top, new Vector2(0, 0), new Vector2(760, 80), "", 60, UiPalette.White, shadow: true, pivot: UiKit.Top);

        var row = UiKit.Node(progressRoot, "Row", UiKit.Top, new Vector2(0, -95), new Vector2(760, 96), pivot: UiKit.Top).Object;
        // A light rim keeps the dark track readable against a night sky.
        UiKit.Image(row, "BarRim", UiKit.Center, Vector2.Zero, new Vector2(530, 50), Rim, radius: 25);
        // The sizes nest to leave even margins: the rim is 530 by 50, this track 520 by 40 and the
        // fill 508 by 28, so 5 units of rim and 6 of track stay visible on each side. Radii are
        // half the heights, which keeps the ends round; change them together.
        var barBack = UiKit.Image(row, "BarBack", UiKit.Center, Vector2.Zero, new Vector2(520, 40), UiPalette.Bar, radius: 20);
        var bar = UiKit.Image(barBack.Object, "Bar", UiKit.Center, Vector2.Zero, new Vector2(508, 28), UiPalette.Gold, radius: 14);
        bar.FillShape = FillShape.Horizontal;
        bar.FillStart = FillStart.Left;
        // The level starts with an empty bar. Progress is shown by changing this fraction, with
        // the image keeping its full 508 units of width.
        bar.FillFraction = 0;
        progress.linePro = bar;
        progress.levelText1 = NumberBubble(row, "Current", new Vector2(-310, 0), UiPalette.Gold);
        progress.levelText2 = NumberBubble(row, "Next", new Vector2(310, 0), UiPalette.Grey);
        // The boss marker shares the centre of the "Next" bubble and, at 104 units against 96,
        // covers it completely once enabled. It must be created after the bubble to be painted
        // over it.
        var boss = UiKit.Image(row, "Boss", UiKit.Center, new Vector2(310, 0), new Vector2(104, 104), UiPalette.Red, radius: 52);
        UiKit.Label(boss.Object, texts.Get(TextIds.Boss), 34, UiPalette.White, shadow: true);
        boss.Object.SetEnabled(false);
        progress.bossButton = boss.Object.Transform;

        var kill = UiKit.Text(canvas, "KillStreak", UiKit.Center, new Vector2(0, 360), new Vector2(900, 160), "", 110, UiPalette.Gold, shadow: true);
        kill.ShadowOffset = new Vector2(5, -5);
        kill.Object.SetEnabled(false);
        progress.killText = kill;

        var coins = CoinCounter(canvas);
        var coinsRoot = coins.Object;

        var keysRoot = UiKit.Node(canvas, "Keys", UiKit.TopLeft, new Vector2(36, -300), new Vector2(330, 100), pivot: UiKit.TopLeft).Object;
        var inner = UiKit.Image(keysRoot, "Inner", UiKit.Left, Vector2.Zero, new Vector2(330, 100), UiPalette.Bar, radius: 50, pivot: UiKit.Left);
        var keys = keysRoot.AddComponent<KeysUI>();
        keys.inner = inner.Object.Transform;
        // Three slots at x = 30, 130 and 230, each 76 wide, so the last ends at 306 inside the
        // 330-unit pill. The faint slot is made before its key at the same spot and shows through
        // when the key is hidden. Keys enter keysActive from left to right, so the index is the
        // position.
        for (int i = 0; i < 3; i++)
        {
            UiKit.Image(inner.Object, "Slot" + i, UiKit.Left, new Vector2(30 + i * 100, 0), new Vector2(76, 76), UiColors.FromHex("#FFFFFF30"), radius: 38, pivot: UiKit.Left);
            keys.keysActive.Add(KeyIcon(inner.Object, "Key" + i, new Vector2(30 + i * 100, 0)));
        }

        // Hangs below the progress root's own 200-unit box: the bar row ends 191 units down and
        // this one begins at 230.
        var taskRow = UiKit.Node(progressRoot, "TaskRow", UiKit.Top, new Vector2(0, -230), new Vector2(1000, 100), pivot: UiKit.Top).Object;
        // Without a modal canvas the tutorials go on the HUD's canvas and take that canvas's sort
        // order.
        var hud = BuildPanel(canvas, modalCanvas ?? canvas, taskRow, texts, out var playButtons);
        BuildDangerWarning(canvas, texts);
        return new Parts
        {
            Progress = progress, Coins = coins, Keys = keys, Hud = hud, PlayButtons = playButtons,
            CoinCounter = coinsRoot, LevelProgressRoot = progressRoot,
        };
    }

    // A red frame round the whole screen and one line of warning; it never takes a tap.
    private static void BuildDangerWarning(SceneObject canvas, GameTexts texts)
    {
        // The component goes on the canvas and not on the frame it controls, because the frame is
        // switched off at the end of this method and would take the component with it.
        var warning = canvas.AddComponent<DangerWarning>();
        var frame = UiKit.Fill(canvas, "DangerFrame").Object;
        var red = UiColors.FromHex("#E0202ABF");
        (Vector2 anchor, Vector2 size)[] sides =
        {
            (UiKit.Top, new Vector2(1400, 70)), (UiKit.Bottom, new Vector2(1400, 70)),
            (UiKit.Left, new Vector2(70, 2600)), (UiKit.Right, new Vector2(70, 2600)),
        };
        // Top and bottom strips are 1400 units long and the side strips 2600; a canvas larger than
        // that would show gaps at the corners. Each strip must let the pointer through, or it
        // would swallow drags that start near the edge of the screen.
        foreach (var (anchor, size) in sides)
        {
            var edge = UiKit.Image(frame, "Edge", anchor, Vector2.Zero, size, red);
            edge.CatchesPointer = false;
            warning.edges.Add(edge);
        }
        var pill = UiKit.Image(frame, "Warning", UiKit.Center, new Vector2(0, 160), new Vector2(820, 130), UiColors.FromHex("#B0101AE6"), radius: 65);
        pill.CatchesPointer = false;
        warning.message = UiKit.Label(pill.Object, texts.Get(TextIds.DangerWarning), 64, UiPalette.White, shadow: true);
        warning.frame = frame;
        frame.SetEnabled(false);
    }

    /// <summary>
    /// Makes the panel that carries InGameUI and fills its fields. The play buttons get a parent of
    /// their own inside it, returned through the out parameter, so they can be hidden by game state
    /// while InGameUI stays enabled.
    /// </summary>
    private static InGameUI BuildPanel(SceneObject canvas, SceneObject modalCanvas, SceneObject taskRow, GameTexts texts, out SceneObject playButtons)
    {
        var panel = UiKit.Fill(canvas, "InGameUI").Object;
        var hud = panel.AddComponent<InGameUI>();

        playButtons = UiKit.Fill(panel, "PlayButtons").Object;
        hud.btnRestart = UiKit.RoundButton(playButtons, "Restart", UiKit.TopLeft, new Vector2(100, -100), 120, texts.Get(TextIds.Retry), ButtonStyle.Info, 44);
        hud.btnSkip = UiKit.Button(playButtons, "Skip", UiKit.TopLeft, new Vector2(240, -100), new Vector2(230, 110), texts.Get(TextIds.Skip), ButtonStyle.Video, 50, pivot: UiKit.Left);

        var power = UiKit.RoundButton(playButtons, "Power", UiKit.BottomRight, new Vector2(-140, 360), 190, "", ButtonStyle.Quiet);
        hud.btnPower = power;
        // The layers of the power button are children of its tinted graphic, so they stay with the
        // face. They stack in this order: the energy disc of 190, then the icon of 140, which
        // leaves a 25-unit ring of energy visible round it, then the caption and the effect.
        var face = power.TintedGraphic!.Object;
        var energy = UiKit.Image(face, "Energy", UiKit.Center, Vector2.Zero, new Vector2(190, 190), UiPalette.Gold, radius: 95);
        energy.FillShape = FillShape.Radial360;
        energy.FillStart = FillStart.Top;
        hud.m_powerEnergy = energy;
        hud.m_powerIcon = UiKit.Image(face, "Icon", UiKit.Center, Vector2.Zero, new Vector2(140, 140), UiPalette.White, radius: 70);
        // Adds bolt, flame and star in the order PowerIcons.Create returns them. ItemsLayout
        // indexes the same order for its rows, so a reordering there changes both places.
        hud._sprites.AddRange(PowerIcons.Create());
        UiKit.Text(face, "Caption", UiKit.Bottom, new Vector2(0, -56), new Vector2(260, 60), texts.Get(TextIds.SuperPower), 44, UiPalette.White, shadow: true);
        var effect = UiKit.Image(face, "Effect", UiKit.Center, Vector2.Zero, new Vector2(240, 240), UiColors.FromHex("#FFE06660"), radius: 120);
        effect.Object.SetEnabled(false);
        hud.m_powerEff = effect.Object;

        // One row under the level bar, clear of the title's caption; in the progress block, so the
        // win screen takes it away with the bar.
        var goal = UiKit.Text(taskRow, "Goal", UiKit.Top, new Vector2(-90, 0), new Vector2(600, 100), "", 62, UiPalette.White, shadow: true, pivot: UiKit.Top);
        goal.Object.SetEnabled(false);
        hud.m_taskTile = goal;
        // Goal and countdown share the row without touching: the goal text spans x from -390 to
        // 210 and this box from 215 to 385. Widening either one needs the other moved.
        var countdownRoot = UiKit.Image(taskRow, "Countdown", UiKit.Top, new Vector2(300, 0), new Vector2(170, 100), UiPalette.Bar, radius: 36, pivot: UiKit.Top);
        hud.taskCountdown = UiKit.Label(countdownRoot.Object, "20", 76, UiPalette.Gold, shadow: true);
        countdownRoot.Object.SetEnabled(false);
        hud.taskObjCountdown = countdownRoot.Object;

        // Under the play buttons: the hint shows while playing, not over the title or the end screens.
        var tutorial = UiKit.Image(playButtons, "Tutorial", UiKit.Bottom, new Vector2(0, 640), new Vector2(900, 140), UiColors.FromHex("#141A2EB0"), radius: 70);
        hud.tutorialText = UiKit.Label(tutorial.Object, texts.Get(TextIds.DragTutorial), 48, UiPalette.White);
        tutorial.Object.SetEnabled(false);
        hud.tutorial = tutorial.Object;

        // The order of these two calls fixes the order of tutoStartButtons: the hostage card's
        // button is index 0 and the gem card's is index 1.
        hud.tutoHistorge = TaskTutorial(modalCanvas, "HostageTutorial", texts.Get(TextIds.HostageTutorialTitle), texts.Get(TextIds.HostageTutorialBody), texts.Get(TextIds.GotIt), hud);
        hud.tutoGem = TaskTutorial(modalCanvas, "GemTutorial", texts.Get(TextIds.GemTutorialTitle), texts.Get(TextIds.GemTutorialBody), texts.Get(TextIds.GotIt), hud);
        return hud;
    }

    /// <summary>
    /// Builds one full-screen card over a blocking backdrop, adds its start button to the HUD's
    /// list and returns the root disabled. The caller keeps the root, since enabling it is what
    /// shows the tutorial.
    /// </summary>
    private static SceneObject TaskTutorial(SceneObject parent, string name, string title, string body, string start, InGameUI hud)
    {
        var root = UiKit.Fill(parent, name).Object;
        root.AddComponent<PushViewBlocker>();
        UiKit.Backdrop(root, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(root, "Card", UiKit.Center, Vector2.Zero, new Vector2(880, 700)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(800, 110), title, 80, UiPalette.Ink, pivot: UiKit.Top);
        UiKit.Text(card, "Body", UiKit.Center, new Vector2(0, 40), new Vector2(780, 240), body, 50, UiPalette.InkSoft);
        hud.tutoStartButtons.Add(UiKit.Button(card, "Start", UiKit.Bottom, new Vector2(0, 80), new Vector2(420, 140), start, ButtonStyle.Go, 60, pivot: UiKit.Bottom));
        root.SetEnabled(false);
        return root;
    }

    /// <summary>The coin counter of the top-right corner.</summary>
    public static CoinUI CoinCounter(SceneObject parent)
    {
        // The counter's own rectangle is its pale rim; the dark pill sits inside it, under the icon and the number.
        var root = UiKit.Image(parent, "Coins", UiKit.TopRight, new Vector2(-31, -35), new Vector2(310, 102), Rim, radius: 51, pivot: UiKit.TopRight);
        // Centred in a rim that is 10 units larger both ways, so 5 units show all round. The icon
        // then takes x from 10 to 86 and the number's box from 92 to 282, right-aligned so that
        // longer amounts grow towards the icon.
        UiKit.Image(root.Object, "Fill", UiKit.Center, Vector2.Zero, new Vector2(300, 92), UiPalette.Bar, radius: 46);
        CoinIcon(root.Object, UiKit.Left, new Vector2(10, 0), 76, pivot: UiKit.Left);
        var text = UiKit.Text(root.Object, "Value", UiKit.Right, new Vector2(-28, 0), new Vector2(190, 80), "0", 54, UiPalette.White, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);
        var coins = root.Object.AddComponent<CoinUI>();
        coins.txtCoinsUI = text;
        return coins;
    }

    /// <summary>
    /// Returns the label, not the disc, so the caller can change the number but the colour is
    /// settled here. A radius of 48 on a 96-unit square makes the circle.
    /// </summary>
    private static UiText NumberBubble(SceneObject parent, string name, Vector2 position, Vector4 color)
    {
        var bubble = UiKit.Image(parent, name, UiKit.Center, position, new Vector2(96, 96), color, radius: 48);
        return UiKit.Label(bubble.Object, "1", 50, UiPalette.White, shadow: true);
    }

    /// <summary>A gold coin: a darker rim and a lighter face.</summary>
    public static UiImage CoinIcon(SceneObject parent, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        // Every measure is a share of the size, so the coin keeps its look at any scale. At 76 the
        // face is about 59 units wide, leaving a rim of about 8; its radius factor 0.39 is half of
        // 0.78.
        var rim = UiKit.Image(parent, "Coin", anchor, position, new Vector2(size, size), UiColors.FromHex("#E09A12"), radius: size / 2, pivot: pivot);
        UiKit.Image(rim.Object, "Face", UiKit.Center, Vector2.Zero, new Vector2(size * 0.78f, size * 0.78f), UiPalette.Gold, radius: size * 0.39f);
        UiKit.Label(rim.Object, "¥", size * 0.55f, UiColors.FromHex("#B06E00"));
        return rim;
    }

    /// <summary>A key icon (a gold ring and a shaft).</summary>
    public static SceneObject KeyIcon(SceneObject parent, string name, Vector2 position)
    {
        // The pieces overlap so that they read as one key: the ring spans x from 2 to 42 with the
        // hole centred in it at 22, the shaft runs from 36 to 74, and the bit hangs from the
        // shaft's underside. The hole is a dark disc painted over the ring, not a real opening.
        var root = UiKit.Node(parent, name, UiKit.Left, position, new Vector2(76, 76), pivot: UiKit.Left).Object;
        UiKit.Image(root, "Ring", UiKit.Left, new Vector2(2, 10), new Vector2(40, 40), UiPalette.Gold, radius: 20, pivot: UiKit.Left);
        UiKit.Image(root, "Hole", UiKit.Left, new Vector2(14, 10), new Vector2(16, 16), UiColors.FromHex("#8A5A00"), radius: 8, pivot: UiKit.Left);
        UiKit.Image(root, "Shaft", UiKit.Left, new Vector2(36, 10), new Vector2(38, 12), UiPalette.Gold, radius: 4, pivot: UiKit.Left);
        UiKit.Image(root, "Bit", UiKit.Left, new Vector2(60, -4), new Vector2(10, 18), UiPalette.Gold, pivot: UiKit.Left);
        return root;
    }
}

/// <summary>The three super-power icons, drawn by code: a bolt on blue, a flame on orange, a star on purple.</summary>
public static class PowerIcons
{
    /// <summary>
    /// Each call paints three new sprites, so keep the result when several are needed. The order is
    /// relied on by index elsewhere.
    /// </summary>
    public static IReadOnlyList<UiSprite> Create() => new[]
    {
        Disc(UiPalette.Blue, Bolt),
        Disc(UiPalette.Orange, Flame),
        Disc(UiPalette.Purple, Star),
    };

    private const int Size = 96;

    /// <summary>
    /// Paints a round icon pixel by pixel as four bytes of red, green, blue and alpha. The mark
    /// function gets the pixel's place in the range -1 to 1 and answers whether it is white;
    /// otherwise the disc colour is used. Colour components must lie between 0 and 1 for the byte
    /// casts to hold.
    /// </summary>
    private static UiSprite Disc(Vector4 color, Func<float, float, bool> mark)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Samples the pixel's centre, hence the half. The vertical axis is flipped, so row
                // 0 has v of about 0.99 and the marks can be written with up as positive.
                float u = (x + 0.5f) / Size * 2 - 1, v = 1 - (y + 0.5f) / Size * 2;
                float r = MathF.Sqrt(u * u + v * v);
                // Skipped pixels keep the array's initial zeros and so stay fully transparent.
                if (r > 1) continue;
                var c = mark(u, v) ? UiColors.White : color;
                // The disc's radius is 48 pixels, so this is the distance to the rim in pixels,
                // capped at 1. Only the outermost pixel fades: at r = 0.99 it gives 0.48 and an
                // alpha of 122.
                float edge = Math.Clamp((1 - r) * Size * 0.5f, 0, 1);
                int i = (y * Size + x) * 4;
                px[i] = (byte)(c.X * 255); px[i + 1] = (byte)(c.Y * 255); px[i + 2] = (byte)(c.Z * 255); px[i + 3] = (byte)(255 * edge);
            }
        return UiSprite.FromPixels(Size, Size, px);
    }

    /// <summary>
    /// Two slanted strokes of width 0.35, joined by a short crossbar. Both lean right as v rises,
    /// but the lower one is shifted right by 0.25, which makes the kink: at v = 0.5 the upper
    /// covers u from -0.15 to 0.20, and at v = -0.5 the lower covers -0.20 to 0.15.
    /// </summary>
    private static bool Bolt(float u, float v) =>
        (v > 0 && v < 0.7f && u > -0.25f + v * 0.3f - 0.05f && u < 0.05f + v * 0.3f) ||
        (v <= 0 && v > -0.7f && u < 0.25f + v * 0.3f + 0.05f && u > -0.05f + v * 0.3f) ||
        (MathF.Abs(v) < 0.08f && u > -0.3f && u < 0.3f);

    /// <summary>
    /// The first test is an ellipse centred at v = -0.2, with half-axes of 0.4 across and 0.5 up.
    /// </summary>
    private static bool Flame(float u, float v) => u * u / 0.16f + (v + 0.2f) * (v + 0.2f) / 0.25f < 1 && v < 0.6f - MathF.Abs(u) * 0.8f;

    private static bool Star(float u, float v)
    {
        float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
        // Swings between 0 and 1 five times round the circle, with a peak straight up. The outline
        // therefore reaches 0.65 at the points and falls to 0.3 between them, as it does straight
        // down.
        float k = MathF.Cos(5 * (a - MathF.PI / 2)) * 0.5f + 0.5f;
        return r < 0.3f + 0.35f * k;
    }
}
