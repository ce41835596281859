using System.Numerics;
using FlingHand.Game.Tuning;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// The numeric rules of play in one place, free of scene objects so they can be checked directly:
/// level list wrap-around, key visibility, toughness per pass, damage thresholds, charge timing and
/// the hand's aim amplification.
/// </summary>
public static class GameplayRules
{
    /// <summary>Position in a level list of <paramref name="count"/> levels played at <paramref name="levelIndex"/>;
    /// after the first pass the list repeats from its fourth level on.</summary>
    public static int LevelTemplateIndex(int levelIndex, int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "A level list needs levels.");
        if (levelIndex < 0) levelIndex = 0;
        if (levelIndex < count) return levelIndex;
        // Lists shorter than four cannot skip three levels; they simply repeat.
        if (count <= 3) return levelIndex % count;
        return levelIndex % (count - 3) + 3;
    }

    /// <summary>Background palette number for the pass: odd numbers use the theme's alternative colours.</summary>
    public static int PaletteNumber(int levelIndex, int count)
    {
        if (levelIndex < count || count <= 4) return 0;
        return levelIndex / (count - 4);
    }

    /// <summary>Completed passes through the list, at most 5: the extra hit points of tough enemies.</summary>
    public static int ExtraHitPoints(int levelIndex, int count) =>
        count <= 0 ? 0 : Math.Min(Math.Max(levelIndex, 0) / count, 5);

    /// <summary>Why a key placed in a level is hidden, or <see cref="KeyHiding.Shown"/>.</summary>
    public static KeyHiding KeyVisibility(bool keysInLevelsEnabled, bool gotKeyInLevel, int levelIndex, int keys)
    {
        var hiding = KeyHiding.Shown;
        if (!keysInLevelsEnabled || gotKeyInLevel) hiding |= KeyHiding.DisabledOrTaken;
        if (levelIndex % 2 == 0) hiding |= KeyHiding.EvenLevel;
        if (keys == 3) hiding |= KeyHiding.KeysFull;
        return hiding;
    }

    /// <summary>Relative contact speed an enemy must exceed to take damage (the designed numbers when <paramref name="t"/> is null).</summary>
    public static float DamageThreshold(float flySpeed, float localScaleX, bool hostageLevel, EnemyTuning? t = null)
    {
        t ??= new EnemyTuning();
        float threshold = flySpeed > 0 ? t.FlyingDamageThreshold : t.DamageThreshold;
        if (localScaleX > t.BigScale) threshold = t.BigDamageThreshold;
        if (hostageLevel) threshold = t.HostageLevelDamageThreshold;
        return threshold;
    }

    /// <summary>Super-power energy a kill brings: big enemies give a full bar.</summary>
    public static int KillEnergy(float localScaleX, EnemyTuning? t = null)
    {
        t ??= new EnemyTuning();
        return localScaleX > 1f ? t.BigKillEnergy : t.KillEnergy;
    }

    /// <summary>Top level of the two abilities.</summary>
    public const int MaxAbilityLevel = 20;

    /// <summary>Seconds of holding until a throw is fully charged.</summary>
    public static float FullChargeSeconds(int chargeAbilitySpeed, ChargeTuning? t = null)
    {
        t ??= new ChargeTuning();
        return t.FullChargeSeconds - t.FullChargeSecondsSavedAtMaxAbility * chargeAbilitySpeed / MaxAbilityLevel;
    }

    /// <summary>Uniform scale of the charge indicator <paramref name="heldSeconds"/> after the grab.</summary>
    public static float ChargeIndicatorScale(float heldSeconds) => Lerp(0.1f, 0.5f, heldSeconds / 3f);

    /// <summary>Throw impulse factor of a fully charged throw.</summary>
    public static float ChargedThrowFactor(int chargeAbilityForce, ChargeTuning? t = null)
    {
        t ??= new ChargeTuning();
        return t.ChargedThrowFactor + t.ChargedThrowFactorPerForceLevel * chargeAbilityForce;
    }

    /// <summary>Force and radius multiplier an explosive gets when its charge completes.</summary>
    public static float ChargedExplosiveMultiplier(int chargeAbilityForce, ChargeTuning? t = null) =>
        1f + (t ?? new ChargeTuning()).ExplosiveMultiplierPerForceLevel * chargeAbilityForce;

    /// <summary>
    /// Drag offsets of the aim: the aim moves (as designed) 1.5 times the finger's horizontal travel and
    /// 2.5 times its vertical travel from where the touch began. Pixels, origin bottom-left.
    /// </summary>
    public static Vector2 DragOffsets(Vector2 start, Vector2 pointer, float width, float height, HandTuning? t = null)
    {
        t ??= new HandTuning();
        return new(
            t.AimGainX * (start.X - pointer.X) - (start.X - width / 2f),
            t.AimGainY * (start.Y - pointer.Y) - 0.5f * (start.Y - height / 2f));
    }

    /// <summary>Screen point the beam aims at, before the world clamp.</summary>
    public static Vector2 AimScreenPoint(Vector2 dragOffsets, Vector2 grabDirectOffset, float width, float height) => new(
        width / 2f + grabDirectOffset.X - dragOffsets.X,
        0.55f * height + grabDirectOffset.Y - dragOffsets.Y);

    /// <summary>The world aim point kept inside the playing area in front of the hand.</summary>
    public static Vector3 ClampAimPoint(Vector3 q) =>
        new(Math.Clamp(q.X, -1.6f, 1.6f), Math.Clamp(q.Y, 0.25f, 5.5f), q.Z);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

/// <summary>The independent reasons that hide a level key.</summary>
[Flags]
public enum KeyHiding
{
    Shown = 0,
    /// <summary>Keys in levels are switched off, or a key was already picked up in this level.</summary>
    DisabledOrTaken = 1,
    /// <summary>Keys appear only at odd level indices.</summary>
    EvenLevel = 2,
    /// <summary>The player already holds three keys.</summary>
    KeysFull = 4,
}
