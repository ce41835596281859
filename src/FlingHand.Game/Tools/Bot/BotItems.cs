using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Items;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.Bot;

/// <summary>
/// The bot's shopping and power use (<c>--use-items</c>): on each title it upgrades the item with
/// the lowest level it can pay for and chooses the unlocked super power used least so far; in play it
/// fires the power when charged, buys one small bomb a level, and throws items before anything
/// else. Every step is a tap on the screen, like a player's.
/// </summary>
public sealed class BotItems
{
    private readonly TextWriter? _output;
    private Level? _titleOf, _levelOf, _tappedOn;
    private bool _shopped, _powerChosen, _bombBought, _powerFired;
    private int _wantedPower;
    // The upgrade tapped last, counted once its level is seen to rise (a scene change can eat the tap).
    private (PlayerItem item, int level, int price)? _pending;

    public BotItems(TextWriter? output = null) => _output = output;

    /// <summary>What was bought and used, by kind ("bomb item bought" → 3 …), for the summary.</summary>
    public SortedDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    /// <summary>The next tap on the title, or null when the bot is done there and may start the level.</summary>
    public Vector2? TitleTap(Engine engine, GameManager gm)
    {
        if (!ReferenceEquals(_titleOf, gm.level))
        {
            _titleOf = gm.level;
            _shopped = _powerChosen = false;
            _wantedPower = 0;
        }
        // A gift offered over the title is declined first: it covers every other panel.
        if (engine.Objects.FindComponent<Exchange.SurprisedGiftPanel>() is { IsOpen: true } gift && gift.btn_Close is { } decline)
            return Centre(decline);
        var panel = engine.Objects.FindComponent<SuperisePowerPanel>(includeInactive: true);
        if (panel != null && panel.IsOpen)
        {
            var wanted = panel.Object.FindComponentsDownward<SuperisePowerItem>(false).FirstOrDefault(p => p.powerState == _wantedPower);
            if (wanted != null && gm.powerState != _wantedPower && !wanted.isLock) return Centre(wanted.m_toggle);
            if (!_powerChosen)
            {
                _powerChosen = true;
                Say(engine, $"[bot] super power chosen: {gm.powerState}");
            }
            return Centre(panel.closeButton);
        }
        if (!_powerChosen && panel != null)
        {
            _wantedPower = NextUnlockedPower(gm);
            if (_wantedPower == 0 || _wantedPower == gm.powerState) _powerChosen = true;
            else if (engine.Objects.FindComponents<TitleModalButton>().FirstOrDefault(b => b.panel is SuperisePowerPanel)?.button is { } opener) return Centre(opener);
        }

        var items = engine.Objects.FindComponent<PlayerItemsUI>();
        if (items == null) return null;
        if (items.Stage != ComponentStage.Running) return Wait;   // not set up yet: its first frame is due
        var itemsPanel = engine.Objects.FindComponent<PlayerItemsPanel>(includeInactive: true);
        bool open = itemsPanel != null && itemsPanel.IsOpen;
        if (_shopped || items.item == null || gm.levelIndex <= PlayerItemsUI.LockedUpToLevelIndex)
        {
            return open && !items.inProgress ? Centre(itemsPanel!.closeButton) : items.inProgress ? Wait : null;
        }
        if (!open)
        {
            var opener = engine.Objects.FindComponents<TitleModalButton>().FirstOrDefault(b => ReferenceEquals(b.panel, itemsPanel));
            return opener?.button is { } b ? Centre(b) : null;
        }
        if (items.upgradeButton is not { Object.EnabledInTree: true } && !items.inProgress) { _shopped = true; return Wait; }
        if (_pending is { } p && p.item.level > p.level)
        {
            Count(engine, p.item is PlayerItemBuzzSaw ? "buzz saw item bought" : "bomb item bought",
                $"level {p.item.level} for {p.price.ToString(CultureInfo.InvariantCulture)} coins");
            _pending = null;
            _shopped = true;
        }
        if (items.inProgress) return Wait;
        if (_shopped) return Wait;
        var want = gm.playerItems.Where(i => i.level < PlayerItem.MaxLevel).OrderBy(i => i.level).FirstOrDefault();
        if (want == null) { _shopped = true; return Wait; }
        if (!ReferenceEquals(items.item, want) && items.nextItemButton is { } next) return Centre(next);
        if (gm.coins < want.getPrice()) { _shopped = true; return Wait; }
        if (_pending is { } tried && ReferenceEquals(tried.item, want) && tried.level == want.level && ReferenceEquals(_titleOf, _tappedOn))
        {
            _shopped = true;   // tapped on this title and nothing came of it: play on
            return Wait;
        }
        _pending = (want, want.level, want.getPrice());
        _tappedOn = _titleOf;
        return Centre(items.upgradeButton);
    }

    /// <summary>Stand still on the title for a frame (an upgrade is playing out).</summary>
    public static readonly Vector2 WaitPoint = new(-1, -1);
    private static Vector2? Wait => WaitPoint;

    /// <summary>A tap in play (the power button, the small-bomb button) when one is due, else null.</summary>
    public Vector2? PlayTap(Engine engine, GameManager gm)
    {
        if (!ReferenceEquals(_levelOf, gm.level))
        {
            _levelOf = gm.level;
            _bombBought = _powerFired = false;
        }
        var hud = engine.Objects.FindComponent<InGameUI>();
        if (!_powerFired && gm.powerEnergy >= 100 && !Services.GlobalDate.openSuperisePower
            && hud?.btnPower is { Object.EnabledInTree: true, Interactable: true } power)
        {
            _powerFired = true;
            Count(engine, $"super power {gm.powerState} fired", "");
            return Centre(power);
        }
        var bomb = engine.Objects.FindComponent<SmallBombButtonUI>();
        if (!_bombBought && bomb?.coinButton is { Owner.EnabledInTree: true } coin && gm.levelIndex >= MainScene.BombMinLevelIndex
            && gm.coins >= gm.bombPrice)
        {
            _bombBought = true;
            Count(engine, "small bomb bought", $"for {gm.bombPrice.ToString(CultureInfo.InvariantCulture)} coins");
            return Centre(coin.Owner.GetComponent<UiButton>());
        }
        return null;
    }

    /// <summary>Items of the player go first: they are what was paid for.</summary>
    public static bool IsItem(SceneObject o) => o.GetComponent<PlayerItem>() != null || o.GetComponent<SmallPlayerBomb>() != null;

    /// <summary>The bot let go of <paramref name="held"/>: counted when it was an item.</summary>
    public void Thrown(Engine engine, SceneObject? held)
    {
        if (held == null) return;
        if (held.GetComponent<PlayerItemBuzzSaw>() != null) Count(engine, "buzz saw item thrown", "");
        else if (held.GetComponent<PlayerItemBomb>() != null) Count(engine, "bomb item thrown", "");
        else if (held.GetComponent<SmallPlayerBomb>() != null) Count(engine, "small bomb thrown", "");
    }

    /// <summary>Where the finger goes so a released saw (which flies straight from the hand through the aim point) meets <paramref name="target"/>.</summary>
    public static Vector2? SawFinger(GravityGunPointer gun, Camera cam, Vector3 target, Vector2 touchStart, Vector2 screen)
    {
        if (gun.LookAt == null) return null;
        var hand = gun.LookAt.Position;
        var f = cam.Transform.Forward;
        float along = Vector3.Dot(target - hand, f);
        if (along < 0.1f) return null;
        // The hand aims at a point 3 m in front of the camera: the one on the line from the hand to the target.
        float t = (GravityGunPointer.AimDepth - Vector3.Dot(hand - cam.Transform.Position, f)) / along;
        var aimWorld = hand + (target - hand) * t;
        var aim = cam.WorldToScreen(aimWorld);
        return ThrowPlanner.FingerFor(gun, new Vector2(aim.X, aim.Y), touchStart, screen.X, screen.Y);
    }

    public string Summary() => "[bot] items and powers: " + (Counts.Count == 0 ? "none" : string.Join(", ", Counts.Select(c => $"{c.Key} ×{c.Value}")));

    /// <summary>The unlocked power fired the fewest times so far (the lower one on a tie), so each gets its turn.</summary>
    private int NextUnlockedPower(GameManager gm)
    {
        var tuning = Tuning.GameTuning.Of(gm.Engine).Items;
        int[] targets = { tuning.ExplosiveGrabUnlockLevel, tuning.InstantKillUnlockHands, tuning.MagicFingerUnlockScore };
        return Enumerable.Range(1, 3)
            .Where(p => SuperisePowerItem.Counter(gm, p) >= targets[p - 1])
            .OrderBy(p => Counts.TryGetValue($"super power {p} fired", out var n) ? n : 0)
            .FirstOrDefault();
    }

    private void Count(Engine engine, string what, string detail)
    {
        Counts[what] = Counts.TryGetValue(what, out var n) ? n + 1 : 1;
        Say(engine, "[bot] " + what + (detail.Length > 0 ? " (" + detail + ")" : ""));
    }

    private void Say(Engine engine, string line)
    {
        _output?.WriteLine(line);
        engine.Log.Info(line);
    }

    private static Vector2? Centre(Component? widget)
    {
        if (widget?.GetComponent<UiRect>() is not { } rect) return null;
        rect.FindComponentUpward<Canvas>()?.EnsureLayout();
        return rect.ScreenRect.Center;
    }
}
