using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The title overlay shown while a level waits for its first tap: the level caption, a pulsing
/// "tap to start" hint, the shop and settings buttons, the keys held and the task title. Only its
/// buttons stop the pointer, so a tap anywhere else starts play.
/// </summary>
public static class TitleLayout
{
    public static StartUI Build(SceneObject canvas, SettingPanel settings, GameTexts texts)
    {
        var root = UiKit.Fill(canvas, "Title").Object;
        var start = root.AddComponent<StartUI>();
        var screen = root.AddComponent<StartScreen>();

        screen.levelText = UiKit.Text(root, Tools.AutoTest.LevelTestCases.TitleObjectName, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000, 180), "", 150, UiPalette.White, shadow: true);
        screen.levelText.ShadowOffset = new Vector2(6, -6);
        // The scenery behind it can be as light as the text (a white rocket, a snowy peak, chimneys).
        screen.levelText.OutlineColor = UiColors.FromHex("#141A2EB0");
        screen.levelText.OutlineWidth = 6;

        // Tucked under the caption: the middle of the screen belongs to the level's bodies.
        var progress = UiKit.Node(root, "LevelDots", new Vector2(0.5f, 0.7f), new Vector2(0, -150), new Vector2(600, 60)).Object;
        for (int i = 0; i < 5; i++)
            UiKit.Image(progress, "Dot" + i, UiKit.Center, new Vector2(-240 + i * 120, 0), new Vector2(48, 48), UiColors.FromHex("#FFFFFF90"), radius: 24);
        progress.AddComponent<LevelDots>();
        start.m_levelProgress = progress;

        // Between the caption and the key strip, in the place of the level dots.
        start.m_taskTile = UiKit.Text(root, "TaskTitle", new Vector2(0.5f, 0.7f), new Vector2(0, -150), new Vector2(800, 76), texts.Get(TextIds.TaskTitle), 68, UiPalette.Gold, shadow: true);

        // Low on the screen: the middle belongs to the level's bodies and the push view sits on the right.
        // On a dark pill: the ground under it can be as light as the text.
        // High enough that the banner strip at the bottom never covers it, even in a small window.
        // Left of the middle and no wider than its text needs: the resting hand reaches in from the
        // bottom right to just past the middle, at every window shape.
        var hint = UiKit.Image(root, "TapHint", new Vector2(0.5f, 0.16f), new Vector2(-190, 0), new Vector2(540, 100), UiColors.FromHex("#141A2E90"), radius: 50);
        UiKit.Label(hint.Object, texts.Get(TextIds.TapToStart), 58, UiPalette.White, shadow: true);
        hint.Object.AddComponent<Pulse>();

        // At the left edge, clear of the caption (which is centred and can be wide: "LEVEL 18").
        var shopAnchor = UiKit.Node(root, "ShopAnchor", new Vector2(0f, 0.7f), new Vector2(95, 0), new Vector2(160, 160), pivot: UiKit.Center);
        screen.shopbuttonAnchor = shopAnchor;
        start.m_btnShop = UiKit.RoundButton(shopAnchor.Object, "Shop", UiKit.Center, Vector2.Zero, 140, "", ButtonStyle.Primary);
        UiKit.Label(start.m_btnShop.TintedGraphic!.Object, texts.Get(TextIds.Shop), 44, UiPalette.White, shadow: true);

        start.btnSettings = UiKit.RoundButton(root, "Settings", UiKit.TopLeft, new Vector2(110, -110), 130, texts.Get(TextIds.Settings), ButtonStyle.Quiet, 46);
        start.settingPanel = settings;
        settings.startUI = start;

        // A column under the shop button at the left edge, out of the way of the level's bodies.
        var keys = UiKit.Image(root, "KeysHeld", new Vector2(0f, 0.7f), new Vector2(72, -130), new Vector2(104, 258), UiPalette.Bar, radius: 50,
            pivot: UiKit.Top).Object;
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2(14, 84 - i * 84);
            UiKit.Image(keys, "Slot" + i, UiKit.Left, at, new Vector2(76, 76), UiColors.FromHex("#FFFFFF30"), radius: 38, pivot: UiKit.Left);
            start.keys.Add(HudLayout.KeyIcon(keys, "Key" + i, at));
        }
        Abilities.AbilityLayout.TitlePanel(root, texts);
        CrossPromoLayout.Build(canvas, root, texts);
        ChallengeLayout.AddToTitle(root, start, texts);

        // Hidden until its state activator shows it: the screens are built before the scene
        // controller creates the level, and the title reads the level when it is shown.
        root.SetEnabled(false);
        return start;
    }
}

/// <summary>The title's level dots: the levels of the current run of five, the current one lit.</summary>
public sealed class LevelDots : Component
{
    protected override void OnActivated()
    {
        int index = (Core.GameManager.Instance?.levelIndex ?? 0) % 5;
        int i = 0;
        foreach (var child in Transform.Children)
        {
            if (child.Owner.GetComponent<UiImage>() is { } dot)
            {
                dot.Color = i < index ? UiPalette.Gold : i == index ? UiPalette.Orange : UiColors.FromHex("#FFFFFF90");
                dot.CornerRadius = i == index ? 32 : 24;
            }
            if (child.Owner.GetComponent<UiRect>() is { } r)
                r.SizeOverAnchors = i == index ? new Vector2(64, 64) : new Vector2(48, 48);
            i++;
        }
    }
}

/// <summary>Breathes its object's scale in and out (real time, so it moves while paused).</summary>
public sealed class Pulse : Component
{
    protected override void OnActivated()
    {
        Transform.LocalScale = Vector3.One;
        Engine.Tweens().KillTarget(Object);
        Transform.ScaleTo(1.08f, 0.6f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine).SetRealTime();
    }
}
