/*
 * Builds a canvas of sample widgets in code and animates some of them. UiShowcaseScene.Build puts
 * a UiShowcase component on the canvas root, lets one builder per section add its widgets, and
 * spawns the finished tree last. The builders pass the widgets that will change to that component,
 * either by returning them or by writing its fields. From then on UiShowcase.OnFrame drives the
 * fills, labels and fade from the clock, while the start button's click event drives the counter.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Content.Showcases;

/// <summary>
/// Every interface widget on one screen: anchored corner badges, texts in Chinese and English
/// (alignment, wrapping, shadow), buttons (normal, disabled, with a click counter), switches, a
/// single-choice group, horizontal, vertical and radial fills, and a fading canvas group the
/// pointer passes through. Run with <c>--scene UiShowcase</c>.
/// </summary>
public static class UiShowcaseScene
{
    public static readonly Vector4 Panel = UiColors.FromHex("#162447E6");
    public static readonly Vector4 PanelLight = UiColors.FromHex("#1F4068F0");
    public static readonly Vector4 Accent = UiColors.FromHex("#FF9F1C");
    public static readonly Vector4 Green = UiColors.FromHex("#2EC4B6");
    public static readonly Vector4 Pink = UiColors.FromHex("#E71D36");
    public static readonly Vector4 Muted = UiColors.FromHex("#5C6B8A");
    public static readonly Vector4 Ink = UiColors.FromHex("#0B132B");

    public static void Build(Engine engine)
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var root = canvas.Object;
        // Added before the sections are built, because BuildButtons hooks a listener to it and
        // BuildFills stores widgets in it.
        var showcase = root.AddComponent<UiShowcase>();

        BuildTopBar(root);
        BuildTitle(root);
        showcase.Counter = BuildButtons(root, showcase);
        BuildSwitches(root);
        BuildChoiceGroup(root);
        BuildFills(root, showcase);
        showcase.Fader = BuildFadingGroup(root);
        BuildBottomBar(root);

        // Spawned only when complete, so the component's references are set before its first
        // frame.
        engine.Spawn(root);
    }

    private static void BuildTopBar(SceneObject root)
    {
        // The anchors stretch across the canvas, so the width is a difference: 72 less than the
        // canvas, which leaves 36 at each side.
        var bar = root.CreateChild("TopBar").AddComponent<UiRect>()
            .Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-72, 140));
        bar.AddImage(Panel, 40);
        // Shifted 48 inward and made 48 narrower than its half, so it ends at the bar's middle.
        // Coins mirrors this from the right, and the two texts cannot overlap.
        var level = bar.Object.CreateChild("Level").AddComponent<UiRect>()
            .Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(-48, 0));
        level.AddText("关卡 LEVEL 12", 56, UiColors.White, TextAlignment.Left);
        var coins = bar.Object.CreateChild("Coins").AddComponent<UiRect>()
            .Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(-48, 0));
        coins.AddText("金币 1234", 56, Accent, TextAlignment.Right);
    }

    private static void BuildTitle(SceneObject root)
    {
        var title = root.CreateUiChild("Title", new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(1000, 130));
        var t = title.AddText("界面展示", 112, UiColors.White);
        t.ShadowColor = Ink.WithAlpha(0.6f);
        t.ShadowOffset = new Vector2(5, -5);
        root.CreateUiChild("Subtitle", new Vector2(0.5f, 1), new Vector2(0, -370), new Vector2(1000, 80))
            .AddText("UI Showcase · 1080×1920", 56, Accent);

        var box = root.CreateUiChild("Paragraph", new Vector2(0.5f, 1), new Vector2(0, -550), new Vector2(960, 220));
        box.AddImage(PanelLight, 36);
        var para = box.Object.CreateStretchedChild("Text", 32)
            .AddText("选中炸弹后松开手指释放。Drag to aim the beam, grab a body and let go to throw it — 拖动瞄准，抓住物体，松开手指扔出去！",
                42, UiColors.White, TextAlignment.TopLeft);
        // The inset of 32 leaves 896 of the box's 960 for text, far less than this paragraph needs
        // on one line.
        para.Wrap = true;
    }

    private static UiText BuildButtons(SceneObject root, UiShowcase showcase)
    {
        var start = root.CreateButton("StartButton", new Vector2(0.5f, 1), new Vector2(-250, -790), new Vector2(440, 150),
            "开始 START", Accent, Ink, 58);
        start.Clicked.AddListener(showcase.OnStartClicked);
        var disabled = root.CreateButton("DisabledButton", new Vector2(0.5f, 1), new Vector2(250, -790), new Vector2(440, 150),
            "禁用 Disabled", Green, Ink, 58);
        disabled.Interactable = false;
        // OnStartClicked rewrites this text only on a click, so the starting text must keep the
        // same wording as the format there.
        return root.CreateUiChild("Counter", new Vector2(0.5f, 1), new Vector2(0, -905), new Vector2(960, 70))
            .AddText("点击次数 Clicks: 0", 46, UiColors.White);
    }

    private static void BuildSwitches(SceneObject root)
    {
        AddSwitch(root, "SoundSwitch", new Vector2(-250, -1015), "声音 Sound", true);
        AddSwitch(root, "VibrationSwitch", new Vector2(250, -1015), "振动 Vibration", false);
    }

    /// <summary>
    /// Builds a labelled row whose track carries two overlaid looks, one for each state; the toggle
    /// shows one and hides the other.
    /// </summary>
    private static UiToggle AddSwitch(SceneObject root, string name, Vector2 position, string label, bool on)
    {
        var row = root.CreateUiChild(name, new Vector2(0.5f, 1), position, new Vector2(440, 110));
        row.AddImage(Panel, 55);
        row.Object.CreateChild("Label").AddComponent<UiRect>()
            .Set(Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(-36, 0))
            .AddText(label, 42, UiColors.White, TextAlignment.Left);

        var track = row.Object.CreateUiChild("Track", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(130, 70));
        var trackImage = track.AddImage(Muted, 35);
        // The on look has its own green backing that covers the muted track. The off look has only
        // a knob, so the muted track shows through.
        var onLook = track.Object.CreateStretchedChild("On");
        onLook.AddImage(Green, 35);
        // The knob's centre sits 35 from the end, half the track's height of 70, so a 56 wide knob
        // keeps a margin of 7 all round.
        onLook.Object.CreateUiChild("Knob", new Vector2(1, 0.5f), new Vector2(-35, 0), new Vector2(56, 56)).AddImage(UiColors.White, 28);
        var offLook = track.Object.CreateStretchedChild("Off");
        offLook.Object.CreateUiChild("Knob", new Vector2(0, 0.5f), new Vector2(35, 0), new Vector2(56, 56)).AddImage(UiColors.White, 28);

        var toggle = track.Object.AddComponent<UiToggle>();
        toggle.TargetGraphic = trackImage;
        toggle.ShownWhenOn = onLook.Object;
        toggle.ShownWhenOff = offLook.Object;
        // Comes after both looks are assigned, so the starting state has them to work on, and
        // raises no change event while the scene is being built.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    private static void BuildChoiceGroup(SceneObject root)
    {
        var strip = root.CreateUiChild("PowerChoice", new Vector2(0.5f, 1), new Vector2(0, -1155), new Vector2(960, 120));
        strip.AddImage(Panel, 60);
        var group = strip.Object.AddComponent<UiToggleGroup>();
        string[] names = { "炸弹 Bomb", "电锯 Saw", "超能 Power" };
        for (int i = 0; i < names.Length; i++)
        {
            // Each tab spans a third of the strip, and the -16 trims 8 from each side: of a 320
            // wide slot, 304 is used.
            var tab = strip.Object.CreateChild("Tab" + i).AddComponent<UiRect>()
                .Set(new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16));
            // Almost invisible, so an unchosen tab shows the strip behind it while the toggle
            // still has a target graphic of full tab size.
            var background = tab.AddImage(UiColors.Clear.WithAlpha(0.01f), 52);
            var chosen = tab.Object.CreateStretchedChild("Chosen");
            chosen.AddImage(Accent, 52);
            tab.Object.CreateStretchedChild("Label").AddText(names[i], 44, UiColors.White);
            var toggle = tab.Object.AddComponent<UiToggle>();
            toggle.TargetGraphic = background;
            toggle.ShownWhenOn = chosen.Object;
            // Only the first tab starts on, in keeping with a single choice, and each toggle has
            // its state before it joins the group.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
        }
    }

    private static void BuildFills(SceneObject root, UiShowcase showcase)
    {
        var panel = root.CreateUiChild("Fills", new Vector2(0.5f, 1), new Vector2(0, -1395), new Vector2(960, 280));
        panel.AddImage(PanelLight, 40);

        var barBack = panel.Object.CreateUiChild("BarBack", new Vector2(0, 1), new Vector2(330, -70), new Vector2(560, 56));
        barBack.AddImage(Ink, 28);
        var bar = barBack.Object.CreateStretchedChild("Bar").AddImage(Accent, 28);
        bar.FillMethod = FillMethod.Horizontal;
        // Matches the 62% in the label below, but only as a starting value: OnFrame overwrites
        // both.
        bar.FillAmount = 0.62f;
        showcase.Horizontal = bar;
        showcase.BarLabel = panel.Object.CreateUiChild("BarLabel", new Vector2(0, 1), new Vector2(330, -135), new Vector2(560, 60))
            .AddText("进度 Progress 62%", 40, UiColors.White);

        var columnBack = panel.Object.CreateUiChild("ColumnBack", new Vector2(0, 0), new Vector2(330, 75), new Vector2(560, 80));
        columnBack.AddImage(Ink, 20);
        for (int i = 0; i < 6; i++)
        {
            // Anchors each column at the middle of its sixth: column 0 at 1/12 of the width,
            // column 5 at 11/12.
            var column = columnBack.Object.CreateUiChild("Column" + i, new Vector2((i + 0.5f) / 6f, 0.5f), Vector2.Zero, new Vector2(60, 64))
                .AddImage(i % 2 == 0 ? Green : Pink, 8);
            column.FillMethod = FillMethod.Vertical;
            column.FillAmount = (i + 1) / 6f;
            // The order in this list matters, since OnFrame derives each column's phase from its
            // index.
            showcase.Columns.Add(column);
        }

        var ringBack = panel.Object.CreateUiChild("RingBack", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(240, 240));
        ringBack.AddImage(Ink, 120);
        var ring = ringBack.Object.CreateUiChild("Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220)).AddImage(Green, 110);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.75f;
        showcase.Radial = ring;
        var hole = ringBack.Object.CreateUiChild("Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        // Covers the middle of the filled disc, leaving a band 25 wide, (220 - 170) / 2, that
        // reads as a ring. It must be opaque and come after the ring, or the green would show
        // through behind the label.
        hole.AddImage(PanelLight.WithAlpha(1), 85);
        showcase.RingLabel = hole.AddText("75%", 52, UiColors.White);
    }

    private static CanvasGroup BuildFadingGroup(SceneObject root)
    {
        var panel = root.CreateUiChild("FadingPanel", new Vector2(0.5f, 0), new Vector2(0, 285), new Vector2(960, 120));
        panel.AddImage(Pink, 40);
        panel.Object.CreateStretchedChild("Text", 24)
            .AddText("半透明面板 Canvas group · 指针可穿透", 40, UiColors.White);
        var group = panel.Object.AddComponent<CanvasGroup>();
        // Lets the pointer reach whatever lies behind the panel, however opaque the fade makes it
        // at the moment.
        group.BlocksPointer = false;
        group.Interactable = false;
        return group;
    }

    private static void BuildBottomBar(SceneObject root)
    {
        var bar = root.CreateChild("BottomBar").AddComponent<UiRect>()
            .Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(-72, 180));
        bar.AddImage(Panel, 50);
        string[] labels = { "商店 Shop", "挑战 Challenge", "设置 Settings" };
        // The anchors are the centres of three equal parts: 1/6, 1/2 and 5/6 of the bar.
        for (int i = 0; i < labels.Length; i++)
            bar.Object.CreateButton("Button" + i, new Vector2((2 * i + 1) / 6f, 0.5f), Vector2.Zero, new Vector2(300, 120),
                labels[i], i == 1 ? Accent : Green, Ink, 42);
    }
}

/// <summary>Keeps the showcase moving: fills sweep, the group fades, the counter counts clicks.</summary>
public sealed class UiShowcase : Component
{
    /// <summary>
    /// The widget references here are filled in by the scene's builders; a null one is skipped, not
    /// treated as an error.
    /// </summary>
    public UiText? Counter;
    public UiImage? Horizontal;
    public UiImage? Radial;
    public UiText? BarLabel;
    public UiText? RingLabel;
    public CanvasGroup? Fader;
    public readonly List<UiImage> Columns = new();
    public int Clicks;

    public void OnStartClicked()
    {
        Clicks++;
        if (Counter != null) Counter.Text = $"点击次数 Clicks: {Clicks}";
    }

    /// <summary>
    /// Computes every value from the clock reading alone, so nothing accumulates and uneven frames
    /// cannot make the motion drift.
    /// </summary>
    protected override void OnFrame()
    {
        float t = (float)Engine.Clock.RealTime;
        if (Horizontal != null)
        {
            // Sweeps the whole range from 0 to 1 and back in about 7 seconds (2π / 0.9); the label
            // then reads the value just set.
            Horizontal.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.9f);
            if (BarLabel != null) BarLabel.Text = $"进度 Progress {MathF.Round(Horizontal.FillAmount * 100)}%";
        }
        if (Radial != null)
        {
            // Grows by 0.2 a second and wraps, one turn in 5 seconds. It starts at 0.75, reaches
            // the wrap at 1.25 s, and at 2 s stands at 1.15 % 1 = 0.15.
            Radial.FillAmount = (0.75f + t * 0.2f) % 1f;
            if (RingLabel != null) RingLabel.Text = $"{MathF.Round(Radial.FillAmount * 100)}%";
        }
        // Swings between 0.1 and 1. Each column runs 0.8 radians ahead of the one before, about
        // half a second, so a wave appears to travel toward column 0.
        for (int i = 0; i < Columns.Count; i++)
            Columns[i].FillAmount = 0.55f + 0.45f * MathF.Sin(t * 1.7f + i * 0.8f);
        // Stays between 0.3 and 1, so the panel never fades out completely.
        if (Fader != null) Fader.Alpha = 0.65f + 0.35f * MathF.Cos(t * 1.3f);
    }
}
