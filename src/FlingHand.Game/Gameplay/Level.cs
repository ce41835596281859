using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Root of one playable level: counts the enemies that must die and the kills made, reveals the
/// hidden extra segments one by one once the visible enemies are dead, runs a census of the living
/// enemies every 1.5 s (from 5 s after creation), and holds the coin reward and task-level counters.
/// </summary>
public class Level : Component
{
    public const float FirstCensusDelay = 5f;
    public const float CensusInterval = 1.5f;
    public const float SegmentRevealDelay = 0.5f;
    public const int BaseCoinsValue = 150;

    public string LevelName = "Untitled";
    public LevelTheme? theme;
    public Transform[] extraSegments = Array.Empty<Transform>();
    public bool bossLevel;
    public GameEvent OnKill = new();

    /// <summary>Raised when the level is won: every counted enemy dead, every gem taken, a hostage level's time up.</summary>
    public GameEvent Cleared = new();

    /// <summary>Raised when the level is lost; <see cref="Outcome"/> says why.</summary>
    public GameEvent Failed = new();

    public int totalEnemies;

    public int killedEnemies
    {
        get => _killedEnemies;
        set
        {
            _killedEnemies = value;
            Announce();
        }
    }

    public int totalDiamond;

    public int collectDiamond
    {
        get => _collectDiamond;
        set
        {
            _collectDiamond = value;
            Announce();
        }
    }

    private int _killedEnemies;
    private int _collectDiamond;
    public int aliveEnemiesLastCount;
    public int coinsValue;
    public int currentSegmentIndex;
    public float nextExtraCountTime = -1f;
    public bool isHostage;
    public bool isTask;
    public SceneObject? tutoObj;
    public Transform? segmentToActivate;

    protected override void OnCreated() => Create();

    protected override void OnFrame() => FrameStep();

    /// <summary>The creation step; a derived level keeps it and may add to it.</summary>
    protected virtual void Create()
    {
        var gm = GameManager.Instance;
        var log = Engine.Log;
        currentSegmentIndex = 0;
        nextExtraCountTime = -1f;
        coinsValue = 0;

        foreach (var segment in extraSegments)
            if (segment != null && !segment.Owner.IsDestroyed) segment.Owner.SetEnabled(false);

        foreach (var enemy in FindComponentsDownward<ILevelEnemy>(true))
        {
            enemy.Died.Subscribe(OnEnemyKilled, this);
            totalEnemies++;
        }
        foreach (var spawner in FindComponentsDownward<IEnemySpawner>(true))
        {
            spawner.OnDie.Subscribe(OnEnemyKilled);
            totalEnemies += spawner.count;
        }

        bool coinsEnabled = gm?.CoinsInLevelsEnabled ?? true;
        foreach (var coin in FindComponentsDownward<LevelCoin>(true))
        {
            log.Info("COINSINLEVELSENABLED:" + BoolText(coinsEnabled));
            if (!coinsEnabled) coin.Object.SetEnabled(false);
        }

        bool keysEnabled = gm?.KeysInLevelsEnabled ?? true;
        foreach (var key in FindComponentsDownward<LevelKey>(true))
        {
            log.Info("KEYSINLEVELSENABLED:" + BoolText(keysEnabled));
            var hiding = GameplayRules.KeyVisibility(keysEnabled, gm?.GotKeyInLevel ?? false, gm?.levelIndex ?? 0, gm?.keys ?? 0);
            if ((hiding & KeyHiding.KeysFull) != 0) log.Info("HIDE KEY UNLOCK NEXT!");
            if (hiding != KeyHiding.Shown) key.Object.SetEnabled(false);
        }

        foreach (var gem in FindComponentsDownward<Gem>(false))
        {
            gem.OnDie.Subscribe(OnGemCollected);
            totalDiamond++;
        }

        coinsValue = BaseCoinsValue;
        log.Info("LEVEL LOADED WITH " + totalEnemies + " ENEMIES AND COINVALUE " + coinsValue);
        nextExtraCountTime = Now + FirstCensusDelay;
    }

    /// <summary>The per-frame step (tutorial overlay and census timer); derived levels call it from theirs.</summary>
    protected virtual void FrameStep()
    {
        var gm = GameManager.Instance;
        if (tutoObj != null && SceneObject.IsAlive(tutoObj) && !tutoObj.EnabledSelf && gm != null
            && gm.currentState == State.Playing && gm.taskLevelIndex == 1)
            tutoObj.SetEnabled(true);

        if (Now > nextExtraCountTime)
        {
            if (InPlay(gm))
            {
                if (CountAllEnemiesDeadOrAlive() == 0) killedEnemies = totalEnemies;
            }
            // Outside play the census still counts (the count must not go stale after a win)
            // but reveals no wave.
            else aliveEnemiesLastCount = CountLiving();
            nextExtraCountTime = Now + CensusInterval;
        }
    }

    private readonly List<ILevelEnemy> _enemies = new(64);

    /// <summary>The census: living visible enemies, or 1 when it has just revealed a segment.</summary>
    public int CountAllEnemiesDeadOrAlive()
    {
        int alive = CountLiving();

        if (alive == 0 && currentSegmentIndex < extraSegments.Length)
        {
            activateSegment(extraSegments[currentSegmentIndex]);
            currentSegmentIndex++;
            return 1;
        }
        aliveEnemiesLastCount = alive;
        return alive;
    }

    private int CountLiving()
    {
        int alive = 0;
        // A buffer kept between counts: the census runs all through play and must not feed the collector.
        _enemies.Clear();
        Object.CollectDownward(_enemies);
        foreach (var e in _enemies) if (e.IsAlive) alive++;
        _enemies.Clear();
        return alive;
    }

    /// <summary>Announces a segment with spawn effects at its grabbables and reveals it 0.5 s later.</summary>
    public void activateSegment(Transform segment)
    {
        segmentToActivate = segment;
        if (segment == null || segment.Owner.IsDestroyed) return;
        var effect = GameManager.Instance?.EnemySpawnEffect;
        foreach (var g in segment.Owner.FindComponentsDownward<Grabbable>(true))
        {
            if (g.innerPart) continue;
            Engine.Log.Info("SPANWN:" + g.Name);
            if (effect != null) Engine.Spawn(effect, g.Transform.Position, null);
        }
        Schedule(nameof(setSegmentActive), SegmentRevealDelay);
    }

    public void setSegmentActive()
    {
        // A wave announced just before the end stays hidden behind the end screen.
        if (!InPlay(GameManager.Instance)) segmentToActivate = null;
        if (segmentToActivate != null && !segmentToActivate.Owner.IsDestroyed) segmentToActivate.Owner.SetEnabled(true);
        segmentToActivate = null;
    }

    public void setGroundColor(Rgba color)
    {
        Engine.Log.Warning("[LUNA] GROUND COLOR MATERIAL CHANGE WITHOUT CACHE, DO NOT DO THIS ON THE APP STORE VERSION!");
        foreach (var ground in Engine.Objects.FindAllTagged(GameTags.Ground))
        {
            var r = ground.GetComponent<MeshDrawer>();
            if (r == null) continue;
            r.Material = r.Material.Clone();
            r.Material.Color = color;
        }
    }

    public void setEnemyColor(Rgba color)
    {
        Engine.Log.Warning("[LUNA] ENEMY COLOR MATERIAL CHANGE WITHOUT CACHE, DO NOT DO THIS ON THE APP STORE VERSION!");
        foreach (var enemy in FindComponentsDownward<Enemy>(false))
        {
            var r = enemy.characterMesh ?? enemy.FindComponentDownward<MeshDrawer>();
            if (r == null) continue;
            r.Material = r.Material.Clone();
            r.Material.Color = color;
        }
    }

    private void OnEnemyKilled()
    {
        killedEnemies++;
        Engine.Log.Info("[Level] " + killedEnemies + " / " + totalEnemies + " Enemies killed.");
        OnKill.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnKill listener failed: {e}"));
    }

    private void OnGemCollected() => collectDiamond++;

    // ---- the verdict ----

    /// <summary>Where the level stands now: still open, cleared, or lost and why.</summary>
    public LevelOutcome Outcome
    {
        get
        {
            bool timeUp = GlobalDate.taskEnd;
            if (!isTask)
            {
                if (killedEnemies >= totalEnemies) return LevelOutcome.Cleared;
                return PlayerIsDead ? LevelOutcome.PlayerDied : LevelOutcome.Open;
            }
            if (isHostage)
            {
                if (killedEnemies >= 1) return LevelOutcome.HostageKilled;
                return timeUp ? LevelOutcome.Cleared : LevelOutcome.Open;
            }
            if (collectDiamond >= totalDiamond) return LevelOutcome.Cleared;
            if (timeUp) return LevelOutcome.TimeUp;
            return PlayerIsDead ? LevelOutcome.PlayerDied : LevelOutcome.Open;
        }
    }

    /// <summary>The task's countdown ran out: the flag screens read, and a verdict.</summary>
    public void TimeUp()
    {
        GlobalDate.taskEnd = true;
        Announce();
    }

    /// <summary>Raises <see cref="Cleared"/> or <see cref="Failed"/> when the level is decided (again on every change).</summary>
    public void Announce()
    {
        if (!IsAlive(this)) return;
        var outcome = Outcome;
        if (outcome == LevelOutcome.Open) return;
        if (outcome == LevelOutcome.Cleared) Cleared.Invoke(this, static (self, e) => self.Engine.Log.Error($"Cleared listener failed: {e}"));
        else Failed.Invoke(this, static (self, e) => self.Engine.Log.Error($"Failed listener failed: {e}"));
    }

    private bool PlayerIsDead =>
        Object.Engine is { } engine && GameSession.Of(engine).Manager?.player is { } p && Component.IsAlive(p) && p.isDead;

    private float Now => (float)Engine.Clock.Time;

    // Waves come only while the level is played: not on the title, not after a win or a loss.
    private static bool InPlay(GameManager? gm) => gm == null || (gm.currentState == State.Playing && !gm.gameOverStarted);

    private static string BoolText(bool b) => b ? "True" : "False";
}
