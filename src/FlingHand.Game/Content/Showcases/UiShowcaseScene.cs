/*
 * Builds a one-screen interface demo and keeps it moving with looping tweens. Build assembles
 * camera, lights and hand rig first, then a canvas whose sections hand their widgets to the
 * UiShowcase component, and spawns the canvas root once those references are in place. From the
 * first frame UiShowcase animates what it was given, and a repeating timer switches on the next
 * pose toggle. A toggle that turns on calls ShowPose, which fires a trigger named in Poses on the
 * rig's animation graph. RigInRect, attached to the hand last, places the rig over its interface
 * rectangle after each frame.
 */
using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Content.Showcases;

/// <summary>
/// Every interface widget on one screen: anchored corner badges, texts in Chinese and English
/// (alignment, wrapping, shadow), buttons (normal, disabled, with a click counter), switches, a
/// single-choice group that poses a small animated hand rig, horizontal, vertical and radial fills
/// driven by tweens, and a fading canvas group the pointer passes through. Run with
/// <c>--scene UiShowcase</c>.
/// </summary>
public static class UiShowcaseScene
{
    /// <summary>
    /// The eight-digit values carry an alpha as well as a colour, so panels drawn with them let the
    /// background through. Where a solid cover is needed the alpha is raised again, as for the
    /// ring's hole in BuildFills.
    /// </summary>
    public static readonly Vector4 Panel = UiColors.FromHex("#162447E6");
    public static readonly Vector4 PanelLight = UiColors.FromHex("#1F4068F0");
    public static readonly Vector4 Accent = UiColors.FromHex("#FF9F1C");
    public static readonly Vector4 Green = UiColors.FromHex("#2EC4B6");
    public static readonly Vector4 Pink = UiColors.FromHex("#E71D36");
    public static readonly Vector4 Muted = UiColors.FromHex("#5C6B8A");
    public static readonly Vector4 Ink = UiColors.FromHex("#0B132B");

    /// <summary>When set to a folder, the showcase saves a 1× and a sharp 2× picture of itself there after 1.5 s.</summary>
    public const string CaptureFolderVariable = "FLINGHAND_UI_CAPTURE";

    /// <summary>Pose triggers of the rig, in the order of the choice group.</summary>
    public static readonly ImmutableArray<string> Poses = ["Open", "Point", "ThumbUp"];

    /// <summary>
    /// Order matters here. The sections fill the fields of showcase, and the root is spawned after
    /// them because OnFirstFrame reads those fields once and skips whatever is still null. The hand
    /// is already spawned when RigInRect joins it, since the component needs the view that
    /// BuildRigSection returns.
    /// </summary>
    public static void Build(Engine engine)
    {
        var camera = BuildCameraAndLights(engine);
        var hand = HandRig.Build(engine);

        var canvas = UiBuilder.CreateCanvas("Canvas");
        var root = canvas.Object;
        var showcase = root.AddComponent<UiShowcase>();
        showcase.Hand = hand;
        // An unset or blank variable leaves CaptureFolder null, and OnFirstFrame then starts no
        // capture.
        var folder = Environment.GetEnvironmentVariable(CaptureFolderVariable);
        if (!string.IsNullOrWhiteSpace(folder)) showcase.CaptureFolder = folder;

        BuildTopBar(root);
        showcase.Title = BuildTitle(root);
        showcase.Counter = BuildButtons(root, showcase, out showcase.StartButton);
        BuildSwitches(root);
        var view = BuildRigSection(root, showcase);
        BuildFills(root, showcase);
        BuildBottomBar(root);
        engine.Spawn(root);

        hand.AddComponent(new RigInRect { View = view, Camera = camera });
    }

    /// <summary>
    /// Returns the camera because RigInRect needs its field of view and orientation to place the
    /// rig. The clip range of 0.1 to 50 has to contain RigInRect.Depth, which is 6 by default.
    /// </summary>
    private static Camera BuildCameraAndLights(Engine engine)
    {
        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var camera = cameraObj.AddComponent(new Camera { FieldOfView = 50, NearClip = 0.1f, FarClip = 50, ClearColor = Rgba.FromHex("#27406E") });
        engine.Spawn(cameraObj);

        var sun = new SceneObject("Main Light");
        sun.Transform.EulerDegrees = new Vector3(35, -30, 0);
        sun.AddComponent(new Light { IsMain = true, Color = Rgba.FromHex("#FFF1D6"), Intensity = 1f });
        engine.Spawn(sun);
        // A yaw of 150 is half a turn from the main light's -30, so this weaker, bluish light
        // reaches the side the main light leaves dark.
        var fill = new SceneObject("Fill Light");
        fill.Transform.EulerDegrees = new Vector3(-20, 150, 0);
        fill.AddComponent(new Light { Color = Rgba.FromHex("#9DB8FF"), Intensity = 0.35f });
        engine.Spawn(fill);
        return camera;
    }

    private static void BuildTopBar(SceneObject root)
    {
        // The anchors stretch the bar across the full width, so the negative width is taken off
        // that span: on a canvas 1080 units wide the bar is 1080 - 72 = 1008, which leaves 36 on
        // each side to match the 36 above it.
        var bar = root.CreateChild("TopBar").AddComponent<UiRect>()
            .Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-72, 140));
        bar.AddImage(Panel, 40);
        // Level and Coins each take half of the bar less 48 units and are inset by 48 from the
        // outer edge, so they meet in the middle without overlapping. In a 1008-unit bar each is
        // 456 wide.
        bar.Object.CreateChild("Level").AddComponent<UiRect>()
            .Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(-48, 0))
            .AddText("关卡 LEVEL 12", 56, UiColors.White, UiTextAlignment.Left);
        bar.Object.CreateChild("Coins").AddComponent<UiRect>()
            .Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(-48, 0))
            .AddText("金币 1234", 56, Accent, UiTextAlignment.Right);
    }

    /// <summary>
    /// Returns the title's rectangle for UiShowcase to scale. The subtitle is a child of the root
    /// and not of the title, so it keeps its size while the title grows and shrinks.
    /// </summary>
    private static UiRect BuildTitle(SceneObject root)
    {
        var title = root.CreateUiChild("Title", new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(1000, 130));
        var t = title.AddText("界面展示", 112, UiColors.White);
        t.ShadowColor = Ink.WithAlpha(0.6f);
        t.ShadowOffset = new Vector2(5, -5);
        root.CreateUiChild("Subtitle", new Vector2(0.5f, 1), new Vector2(0, -365), new Vector2(1000, 70))
            .AddText("UI Showcase · 1080×1920", 54, Accent);

        var box = root.CreateUiChild("Paragraph", new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(960, 180));
        box.AddImage(PanelLight, 36);
        box.Object.CreateStretchedChild("Text", 28)
            .AddText("选中炸弹后松开手指释放。Drag to aim the beam, grab a body and let go to throw it — 拖动瞄准，抓住物体，松开手指扔出去！",
                40, UiColors.White, UiTextAlignment.TopLeft);
        return title;
    }

    /// <summary>
    /// Hands back two widgets that OnStartClicked changes later: the counter text as the result and
    /// the start button through the out parameter. The initial counter text has to match the format
    /// written there, with 0 for the starting value of Clicks.
    /// </summary>
    private static UiText BuildButtons(SceneObject root, UiShowcase showcase, out UiButton start)
    {
        start = root.CreateButton("StartButton", new Vector2(0.5f, 1), new Vector2(-250, -720), new Vector2(440, 130),
            "开始 START", Accent, Ink, 56);
        start.Clicked.Subscribe(showcase.OnStartClicked);
        var disabled = root.CreateButton("DisabledButton", new Vector2(0.5f, 1), new Vector2(250, -720), new Vector2(440, 130),
            "禁用 Disabled", Green, Ink, 56);
        disabled.Interactable = false;
        return root.CreateUiChild("Counter", new Vector2(0.5f, 1), new Vector2(0, -830), new Vector2(960, 70))
            .AddText("点击次数 Clicks: 0", 46, UiColors.White);
    }

    private static void BuildSwitches(SceneObject root)
    {
        AddSwitch(root, "SoundSwitch", new Vector2(-250, -935), "声音 Sound", true);
        AddSwitch(root, "VibrationSwitch", new Vector2(250, -935), "振动 Vibration", false);
    }

    /// <summary>
    /// The muted track stays in place, and two stretched children above it show the states: On
    /// covers it in green with the knob at the right, Off adds just a knob at the left. A radius of
    /// half the height, such as 35 on the 70-unit track, gives fully round ends, and a 56-unit knob
    /// centred 35 from the end keeps 7 units of margin.
    /// </summary>
    private static UiToggle AddSwitch(SceneObject root, string name, Vector2 position, string label, bool on)
    {
        var row = root.CreateUiChild(name, new Vector2(0.5f, 1), position, new Vector2(440, 110));
        row.AddImage(Panel, 55);
        row.Object.CreateChild("Label").AddComponent<UiRect>()
            .Set(Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(-36, 0))
            .AddText(label, 42, UiColors.White, UiTextAlignment.Left);

        var track = row.Object.CreateUiChild("Track", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(130, 70));
        var trackImage = track.AddImage(Muted, 35);
        var onLook = track.Object.CreateStretchedChild("On");
        onLook.AddImage(Green, 35);
        onLook.Object.CreateUiChild("Knob", new Vector2(1, 0.5f), new Vector2(-35, 0), new Vector2(56, 56)).AddImage(UiColors.White, 28);
        var offLook = track.Object.CreateStretchedChild("Off");
        offLook.Object.CreateUiChild("Knob", new Vector2(0, 0.5f), new Vector2(35, 0), new Vector2(56, 56)).AddImage(UiColors.White, 28);

        var toggle = track.Object.AddComponent<UiToggle>();
        toggle.TintedGraphic = trackImage;
        toggle.ShownWhenOn = onLook.Object;
        toggle.ShownWhenOff = offLook.Object;
        // The starting state is set after both looks are assigned, so the toggle already knows
        // which object belongs to which state.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>A framed, see-through view the hand rig stands in, and the pose choice beside it.</summary>
    private static UiRect BuildRigSection(SceneObject root, UiShowcase showcase)
    {
        // The view hangs from its top left corner and the choice panel below from its top right
        // one. The view runs from -480 to 40 and the panel from 80 to 480 around the screen's
        // middle, which leaves a gap of 40; widening either one eats into that gap.
        var view = root.CreateChild("RigView").AddComponent<UiRect>()
            .Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(-480, -1010), new Vector2(520, 420));
        view.AddImage(UiColors.White.WithAlpha(0.35f), 40).BorderWidth = 6;

        // A strip over the bottom of the view that fades; it does not stop the pointer.
        var strip = view.Object.CreateChild("FadingStrip").AddComponent<UiRect>()
            .Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-28, 86));
        strip.AddImage(Pink, 30);
        strip.Object.CreateStretchedChild("Text", 8).AddText("半透明 Canvas group · 指针可穿透", 32, UiColors.White);
        var group = strip.Object.AddComponent<UiGroup>();
        group.BlocksPointer = false;
        group.Interactable = false;
        showcase.Fader = group;

        var choice = root.CreateChild("PoseChoice").AddComponent<UiRect>()
            .Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(480, -1010), new Vector2(400, 420));
        choice.AddImage(Panel, 48);
        choice.Object.CreateChild("Caption").AddComponent<UiRect>()
            .Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-40, 70))
            .AddText("手势 Pose", 44, Accent);
        var group2 = choice.Object.AddComponent<UiToggleGroup>();
        // The labels follow the order of UiShowcaseScene.Poses, because the loop index becomes the
        // pose index passed to ShowPose. A new pose needs an entry in both lists and a state in
        // HandRig.Graph.
        string[] names = { "张开 Open", "指向 Point", "点赞 Thumb up" };
        for (int i = 0; i < names.Length; i++)
        {
            // Each tab is 94 high and the step is 106, so 12 units separate them. The tops lie at
            // -96, -202 and -308, and the last tab ends at -402, inside the panel's height of 420.
            var tab = choice.Object.CreateChild("Tab" + i).AddComponent<UiRect>()
                .Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -96 - i * 106), new Vector2(-40, 94));
            var background = tab.AddImage(PanelLight, 47);
            var chosen = tab.Object.CreateStretchedChild("Chosen");
            chosen.AddImage(Accent, 47);
            tab.Object.CreateStretchedChild("Label").AddText(names[i], 42, UiColors.White);
            var toggle = tab.Object.AddComponent<UiToggle>();
            toggle.TintedGraphic = background;
            toggle.ShownWhenOn = chosen.Object;
            // The first tab starts on, in line with UiShowcase._pose starting at 0. This happens
            // before the handler is subscribed, so building the tabs does not call ShowPose.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group2;
            // The loop variable is shared by the lambdas made in a for loop, and each would see 3
            // by the time it ran. The copy gives each handler its own index.
            int pose = i;
            // The handler also has to cope with a toggle being switched off, so it checks IsOn and
            // lets just the newly chosen tab drive the rig.
            toggle.ValueChanged.Subscribe(() => { if (toggle.IsOn) showcase.ShowPose(pose); });
            showcase.PoseToggles.Add(toggle);
        }
        return view;
    }

    /// <summary>
    /// The fractions and label texts set here are starting values that agree with each other, such
    /// as 0.62 and 62%. Once the tweens of UiShowcase run, they overwrite the fractions and rewrite
    /// both labels.
    /// </summary>
    private static void BuildFills(SceneObject root, UiShowcase showcase)
    {
        var panel = root.CreateUiChild("Fills", new Vector2(0.5f, 1), new Vector2(0, -1570), new Vector2(960, 230));
        panel.AddImage(PanelLight, 40);

        var barBack = panel.Object.CreateUiChild("BarBack", new Vector2(0, 1), new Vector2(330, -55), new Vector2(560, 50));
        barBack.AddImage(Ink, 25);
        var bar = barBack.Object.CreateStretchedChild("Bar").AddImage(Accent, 25);
        bar.FillShape = FillShape.Horizontal;
        bar.FillFraction = 0.62f;
        showcase.Horizontal = bar;
        showcase.BarLabel = panel.Object.CreateUiChild("BarLabel", new Vector2(0, 1), new Vector2(330, -112), new Vector2(560, 56))
            .AddText("进度 Progress 62%", 38, UiColors.White);

        var columnBack = panel.Object.CreateUiChild("ColumnBack", new Vector2(0, 0), new Vector2(330, 58), new Vector2(560, 76));
        columnBack.AddImage(Ink, 20);
        for (int i = 0; i < 6; i++)
        {
            // The anchor puts each column in the centre of one of six equal slots: the first at
            // 0.5 / 6, about 0.083, and the last at 5.5 / 6, about 0.917. The 6 here has to change
            // together with the loop bound.
            var column = columnBack.Object.CreateUiChild("Column" + i, new Vector2((i + 0.5f) / 6f, 0.5f), Vector2.Zero, new Vector2(60, 60))
                .AddImage(i % 2 == 0 ? Green : Pink, 8);
            column.FillShape = FillShape.Vertical;
            column.FillFraction = (i + 1) / 6f;
            showcase.Columns.Add(column);
        }

        // The ring is a filled disc of 184 units with a 140-unit disc over its middle, which
        // leaves a band 22 wide. The hole is made opaque, as the panel's usual alpha would let the
        // radial fill show through behind the label.
        var ringBack = panel.Object.CreateUiChild("RingBack", new Vector2(1, 0.5f), new Vector2(-165, 0), new Vector2(200, 200));
        ringBack.AddImage(Ink, 100);
        var ring = ringBack.Object.CreateUiChild("Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(184, 184)).AddImage(Green, 92);
        ring.FillShape = FillShape.Radial360;
        ring.FillStart = FillStart.Top;
        ring.FillFraction = 0.75f;
        showcase.Radial = ring;
        var hole = ringBack.Object.CreateUiChild("Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        hole.AddImage(PanelLight.WithAlpha(1), 70);
        showcase.RingLabel = hole.AddText("75%", 46, UiColors.White);
    }

    private static void BuildBottomBar(SceneObject root)
    {
        var bar = root.CreateChild("BottomBar").AddComponent<UiRect>()
            .Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(-72, 170));
        bar.AddImage(Panel, 50);
        string[] labels = { "商店 Shop", "↻ 挑战 Again", "⚙ 设置 Settings" };
        // The anchors (2i + 1) / 6 come to 1/6, 3/6 and 5/6, the centres of three equal slots. In
        // a bar 1008 wide a slot is 336, so the 300-unit buttons stand 36 apart. The factor and
        // divisor fit exactly three labels.
        for (int i = 0; i < labels.Length; i++)
            bar.Object.CreateButton("Button" + i, new Vector2((2 * i + 1) / 6f, 0.5f), Vector2.Zero, new Vector2(300, 116),
                labels[i], i == 1 ? Accent : Green, Ink, 42);
    }
}

/// <summary>
/// Keeps the showcase moving with tweens: the fills sweep, the strip fades, the title breathes, the
/// start button pops when clicked and the pose choice steps through the hand's poses on its own
/// until the pointer picks one.
/// </summary>
public sealed class UiShowcase : Component
{
    /// <summary>
    /// The widget references are filled in by UiShowcaseScene before the root is spawned. Each may
    /// be null, in which case the animation that uses it is left out.
    /// </summary>
    public UiRect? Title;
    public UiButton? StartButton;
    public UiText? Counter;
    public UiImage? Horizontal;
    public UiImage? Radial;
    public UiText? BarLabel;
    public UiText? RingLabel;
    public UiGroup? Fader;
    public SceneObject? Hand;
    public readonly List<UiImage> Columns = new();
    /// <summary>
    /// A toggle's position in this list is its pose index: NextPose picks by it, and ShowPose looks
    /// up the same index in UiShowcaseScene.Poses.
    /// </summary>
    public readonly List<UiToggle> PoseToggles = new();
    public int Clicks;
    /// <summary>
    /// Seconds between automatic pose changes. It is read once in OnFirstFrame, so a later change
    /// does not affect the running timer.
    /// </summary>
    public float PoseInterval = 1.6f;
    public string? CaptureFolder;
    /// <summary>
    /// Goes from true to false once, when the pointer picks another pose. The timer keeps calling
    /// NextPose after that, but the call returns at once.
    /// </summary>
    private bool _autoPose = true;
    private int _pose;

    /// <summary>
    /// Starts the endless tweens; -1 loops means no end. Yoyo runs back and forth, while the ring
    /// uses Restart and jumps from full to empty. The labels are computed from the current fill in
    /// OnUpdate, so text and picture stay in step.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (Horizontal != null)
            Horizontal.FillTo(1f, 1.8f).From(0.15f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopKind.Yoyo)
                .OnUpdate(() => { if (BarLabel != null) BarLabel.Text = $"进度 Progress {MathF.Round(Horizontal.FillFraction * 100)}%"; });
        if (Radial != null)
            Radial.FillTo(1f, 3f).From(0f).SetEase(Ease.OutCubic).SetLoops(-1, LoopKind.Restart)
                .OnUpdate(() => { if (RingLabel != null) RingLabel.Text = $"{MathF.Round(Radial.FillFraction * 100)}%"; });
        // Each column starts 0.15 s after the one before, so the sixth waits 0.75 s and the fills
        // run as a wave.
        for (int i = 0; i < Columns.Count; i++)
            Columns[i].FillTo(1f, 0.9f).From(0.2f).SetDelay(i * 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        Fader?.FadeTo(0.35f, 1.4f).From(1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        Title?.Transform.ScaleTo(1.06f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        ScheduleRepeating(nameof(NextPose), PoseInterval, PoseInterval);
        if (CaptureFolder != null) StartRoutine(CaptureSoon());
    }

    /// <summary>
    /// The wait of 1.5 s ends ahead of the first automatic pose change at the default 1.6 s, so the
    /// pictures are requested while the starting pose is up. A missing capture service or a refused
    /// request logs a warning for that picture, and the loop goes on to the next. It is started
    /// only with a CaptureFolder set.
    /// </summary>
    private System.Collections.IEnumerator CaptureSoon()
    {
        yield return Wait.Seconds(1.5f);
        var capture = Engine.Services.Get<IScreenCapture>();
        foreach (var (name, scale) in new[] { ("ui-showcase-1x.png", 1), ("ui-showcase-2x.png", 2) })
        {
            if (capture == null || !capture.Request(Path.Combine(CaptureFolder!, name), scale, out var error))
                Engine.Log.Warning($"ui showcase: no capture of {name}");
        }
    }

    public void OnStartClicked()
    {
        Clicks++;
        if (Counter != null)
        {
            Counter.Text = $"点击次数 Clicks: {Clicks}";
            // Finishing a punch that is still running brings the scale back to rest before the
            // next one starts. Without this, quick clicks would start a punch from a half-scaled
            // state and the size could drift. The button below is handled the same way.
            Counter.Transform.KillTweens(complete: true);
            Counter.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.35f, vibrato: 6);
        }
        StartButton?.Transform.KillTweens(complete: true);
        StartButton?.Transform.PunchScale(new Vector3(-0.08f, -0.08f, 0), 0.25f, vibrato: 4);
    }

    /// <summary>Plays pose <paramref name="index"/> on the rig; a choice by the pointer stops the automatic cycle.</summary>
    public void ShowPose(int index)
    {
        // Both the timer and the pointer arrive here through a toggle's ValueChanged, and a
        // pointer release in the current frame tells them apart. With _pose at 0, NextPose leads
        // to ShowPose(1) without a release and the cycle goes on; a click on the third tab gives
        // index 2 with a release and ends it. Choosing the pose already shown leaves the cycle
        // running.
        if (index != _pose && Engine.Input.PrimaryReleased) _autoPose = false;
        _pose = index;
        // The index has to be within Poses, or the lookup throws when a hand is present.
        Hand?.GetComponent<AnimationController>()?.FireTrigger(UiShowcaseScene.Poses[index]);
    }

    /// <summary>
    /// Only switches the toggle; the change event calls ShowPose, which updates _pose and the rig,
    /// so tabs and hand cannot disagree. The remainder wraps from the last pose to the first, 2 to
    /// 0 with three toggles, and the check for an empty list keeps it from dividing by zero.
    /// </summary>
    public void NextPose()
    {
        if (!_autoPose || PoseToggles.Count == 0) return;
        PoseToggles[(_pose + 1) % PoseToggles.Count].IsOn = true;
    }
}

/// <summary>A stylised hand of primitives with an animation graph of three poses, blended.</summary>
public static class HandRig
{
    private static readonly Rgba SkinColor = Rgba.FromHex("#F2C6A0");
    private static readonly Rgba SleeveColor = Rgba.FromHex("#2EC4B6");
    /// <summary>
    /// Position of each finger's base relative to the wrist, and the finger's length. The names
    /// become the names of the pivot objects, and the clips in Graph address the joints by them, so
    /// the two have to be spelled alike.
    /// </summary>
    private static readonly ImmutableArray<(string name, float x, float y, float length)> Fingers =
    [
        ("Index", -0.3f, 0.86f, 0.5f), ("Middle", -0.1f, 0.9f, 0.56f), ("Ring", 0.1f, 0.88f, 0.52f), ("Little", 0.29f, 0.8f, 0.4f),
    ];

    /// <summary>
    /// Motion is split over separate nodes so that the writers do not overwrite each other:
    /// RigInRect sets the root, the endless tween turns the wrist, and the graph poses the finger
    /// and thumb pivots. The sleeve hangs from the root, so it stays still while the wrist waves.
    /// </summary>
    public static SceneObject Build(Engine engine)
    {
        var Skin = new Material(SkinColor);
        var Sleeve = new Material(SleeveColor);
        var hand = new SceneObject("Hand");
        var wrist = hand.CreateChild("Wrist");
        var palm = wrist.CreateChild("Palm", new Vector3(0, 0.45f, 0));
        Part(palm, "PalmMesh", Mesh.Box, Skin, Vector3.Zero, new Vector3(0.82f, 0.86f, 0.28f));
        foreach (var (name, x, y, length) in Fingers)
        {
            var pivot = wrist.CreateChild(name, new Vector3(x, y, 0));
            // The mesh is raised by half its length so that the pivot sits at the finger's base,
            // and turning the pivot bends the finger there and not at its middle. The 0.5-long
            // index finger has its mesh centred at 0.25.
            Part(pivot, name + "Mesh", Mesh.Capsule, Skin, new Vector3(0, length / 2, 0), new Vector3(0.18f, length / 2, 0.18f));
        }
        var thumb = wrist.CreateChild("Thumb", new Vector3(-0.4f, 0.3f, 0));
        Part(thumb, "ThumbMesh", Mesh.Capsule, Skin, new Vector3(0, 0.22f, 0), new Vector3(0.2f, 0.24f, 0.2f));
        Part(hand, "SleeveMesh", Mesh.Cylinder, Sleeve, new Vector3(0, -0.25f, 0), new Vector3(0.95f, 0.3f, 0.5f));

        var controller = hand.AddComponent<AnimationController>();
        controller.Graph = Graph();
        engine.Spawn(hand);

        // A gentle wave of the wrist on top of whatever pose plays (the graph never keys the wrist).
        wrist.Transform.LocalRotateTo(new Vector3(0, 0, 9), 1.1f).From(MathUtil.FromEulerDegrees(0, 0, -9))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        return hand;
    }

    /// <summary>
    /// Ties each trigger to the state of the same name: When(state.Name) relies on the state names
    /// matching the entries of Poses. Transitions from any state need one rule per pose instead of
    /// one per pair, and the 0.3 blend supplies the movement between poses.
    /// </summary>
    private static AnimationGraph Graph()
    {
        // Degrees of turn about X for a finger folded into the fist; 0 leaves it straight.
        const float curled = -95;
        // Each clip sets the four fingers and the thumb, so no joint is left to keep its rotation
        // from the pose before.
        PoseClip Pose(string name, float index, float middle, float ring, float little, Vector3 thumb) => new PoseClip(name)
            .Rotate("Index", 0, new Vector3(index, 0, 0)).Rotate("Middle", 0, new Vector3(middle, 0, 0))
            .Rotate("Ring", 0, new Vector3(ring, 0, 0)).Rotate("Little", 0, new Vector3(little, 0, 0))
            .Rotate("Thumb", 0, thumb);

        var graph = new AnimationGraph();
        foreach (var pose in UiShowcaseScene.Poses) graph.AddTrigger(pose);
        var open = graph.AddState("Open", Pose("Open", 0, 0, 0, 0, new Vector3(0, 0, 38)));
        var point = graph.AddState("Point", Pose("Point", 0, curled, curled, curled, new Vector3(-50, 0, -10)));
        // The thumb rides up to the top of the fist to stand clear of it.
        var thumbUp = graph.AddState("ThumbUp", Pose("ThumbUp", curled, curled, curled, curled, new Vector3(0, 0, 8))
            .Move("Thumb", 0, new Vector3(-0.36f, 0.78f, 0)));
        foreach (var state in new[] { open, point, thumbUp })
            graph.FromAny(state).When(state.Name).Blend(0.3f);
        return graph;
    }

    /// <summary>
    /// The scale goes on the mesh's own node and not on the parent, so pivots stay unscaled and
    /// their rotation does not skew the part.
    /// </summary>
    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = parent.CreateChild(name, position);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshDrawer(mesh, material));
    }
}

/// <summary>
/// Stands a 3D object inside an interface rectangle: each frame it is placed, facing the camera, at
/// the rectangle's centre and sized to its height, so the rig stays framed at any window size.
/// </summary>
public sealed class RigInRect : Component
{
    public UiRect? View;
    public Camera? Camera;
    /// <summary>
    /// Distance in front of the camera at which the rig stands. The scale is worked out from it, so
    /// changing it keeps the apparent size.
    /// </summary>
    public float Depth = 6;

    /// <summary>Height of the object in its own units and where its middle is, above its origin.</summary>
    public float Height = 1.9f;
    public float MiddleY = 0.4f;

    /// <summary>
    /// Runs after the frame and brings the layout up to date first, so the rectangle read is the
    /// current one. With no view or camera, a disabled view or a zero height it returns early, and
    /// the rig keeps its last placement.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (View == null || Camera == null || !View.IsEnabledInTree) return;
        View.Canvas?.EnsureLayout();
        var rect = View.ScreenRect;
        var (_, screenHeight) = Camera.ScreenSize;
        if (rect.Height <= 0 || screenHeight <= 0) return;
        // Height of the world visible at Depth. With a field of view of 50 and a depth of 6 it is
        // 2 * 6 * tan(25°), about 5.6 units.
        float viewHeight = 2 * Depth * MathF.Tan(Camera.FieldOfView * MathUtil.RadiansPerDegree / 2);
        // Turns the rectangle's share of the screen into world units, divides by the object's own
        // height and keeps 78% as a margin. A rectangle 420 high on a 1920 screen covers about
        // 1.22 units, and 1.22 / 1.9 * 0.78 gives a scale of about 0.50.
        float scale = rect.Height / screenHeight * viewHeight / Height * 0.78f;
        var centre = Camera.ScreenToWorld(new Vector3(rect.Center, Depth));
        Transform.LocalScale = new Vector3(scale);
        Transform.Rotation = Camera.Transform.Rotation * MathUtil.FromEulerDegrees(-12, 140, 0);
        // The origin is not the object's middle, so it is moved down the camera's up axis by the
        // scaled offset, about 0.2 at a scale of 0.5, to bring the middle to the rectangle's
        // centre.
        Transform.Position = centre - Camera.Transform.Up * (MiddleY * scale);
    }
}
