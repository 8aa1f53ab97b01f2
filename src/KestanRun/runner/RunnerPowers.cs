using System.Collections;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;
using KestanRun.Profile;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>
/// The power meter and the timed effects on the runner: boost (carried by the flying companion),
/// magnet, poof, shield and slow motion, the magic wand's shot, and fast travel.
/// </summary>
public sealed class RunnerPowers
{
    private readonly PlayerRunner runner;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => runner.Time;
    private KestanRun.Engine.GameRandom GameRandom => runner.GameRandom;

    public RunnerPowers(PlayerRunner runner) { this.runner = runner; }

    // Power meter.
    /// <summary>Meter points collected this fill.</summary>
    public float CoinCountForBonus { get; set; }
    /// <summary>Engine time until which the meter takes no points (a power is running).</summary>
    public float TimePowerWillBeInUse { get; set; }
    /// <summary>Meter points that ready the character's power.</summary>
    public int CoinCountForBonusThreshold { get; set; } = 50;
    public float TimeSinceLastPowerup { get; set; }

    // Boost.
    public bool BoostEffectOn { get; set; }
    public bool BoostEnding { get; set; }
    public bool HasSuperBoost { get; set; }
    public bool Flashing { get; set; }
    public float boostDistanceLeft;
    public float VelocityBeforeBoost { get; set; }
    /// <summary>The flying companion is shown (from the boost's start until a while after its release).</summary>
    public bool CompanionVisible { get; set; }
    /// <summary>Seconds from the release until the companion has flown off.</summary>
    public float CompanionReleaseTime { get; set; } = 1.75f;
    /// <summary>Seconds from the release until the runner is on its own again.</summary>
    public float BoostPutDownTime { get; set; } = 2f;

    // Magnet, poof, shield.
    public bool MagnetEffectOn { get; set; }
    public bool ShieldEffectOn { get; set; }
    // Seconds left of each; setting one starts its countdown again.
    private Countdown vacuum, poof, shield;
    public float VacuumDuration { get => vacuum.Left; set => vacuum.Start(value); }
    public float PoofTimeLeft { get => poof.Left; set => poof.Start(value); }
    public float ShieldDuration { get => shield.Left; set => shield.Start(value); }

    // Engine times of the release's two later steps; timed here rather than by delayed calls, which allocate.
    private float hideCompanionAt = float.PositiveInfinity, putDownAt = float.PositiveInfinity;
    private Routine? wandRoutine;

    public bool IsMegaBoost => HasSuperBoost;
    public bool IsPowerInUse => Time.time < TimePowerWillBeInUse;

    // ---------------------------------------------------------------- the meter

    /// <summary>Adds points; reaching the threshold readies the character's power, once per fill.</summary>
    public void AddPointsToPowerMeter(float count)
    {
        if (!(count > 0f) || IsPowerInUse) return;
        float p = CoinCountForBonus;
        CoinCountForBonus = p + count;
        if (CoinCountForBonus < runner.Powers.CoinCountForBonusThreshold)
        {
            return;
        }
        if (p >= runner.Powers.CoinCountForBonusThreshold) return;
        runner.Run.Controller?.Powers.CreateOrShowPower();
        ObjectivesDataUpdater.AddToGenericStat(runner.Run, ObjectiveType.CoinMeterFills, 1);
        runner.AddScore(500, false);
    }

    public void ResetCoinCountForBonus()
    {
        CoinCountForBonus = 0;
    }

    /// <summary>Seconds the power in use lasts in all (the HUD's meter empties over them).</summary>
    public float PowerUseLength { get; set; }

    public void SetPowerUsed(float time)
    {
        TimePowerWillBeInUse = Time.time + time;
        PowerUseLength = time;
    }

    /// <summary>The share of the power in use still to run: 1 as it starts, 0 when none runs.</summary>
    public float PowerTimeLeft => PowerUseLength > 0f ? MathUtil.Clamp01((TimePowerWillBeInUse - Time.time) / PowerUseLength) : 0f;

    // ---------------------------------------------------------------- boost

    /// <summary>What is left of the boost; the head-start boost's extra stretch counts in.</summary>
    public float BoostDistanceLeft
    {
        get => boostDistanceLeft + HeadStartExtra();
        set => boostDistanceLeft = value - HeadStartExtra();
    }

    private float HeadStartExtra() =>
        HasSuperBoost ? runner.Run.Profile?.GetStatValue(StatType.HeadStartIncrease, 0f) ?? 0f : 0f;

    public void StartBoost(float distance)
    {
        if (runner.Dying || runner.IsDead || BoostEffectOn) return;
        if (runner.HasMarevinsBubble) runner.Collisions.ResetMarevinsBubbleData();
        putDownAt = hideCompanionAt = float.PositiveInfinity;
        VelocityBeforeBoost = runner.getRunVelocity();
        runner.NewPlayerY = 0;
        runner.TimeInAir = 0;
        CompanionVisible = true;
        BoostEnding = false;
        runner.Animator.PlayAnimation(AnimType.kPickedUp, false, true, 0.25f, false);
        runner.Animator.PlayAnimation(AnimType.kFlying, true, true, 0.2f, false);
        var c = runner.Run.Controller;
        if (c != null && c.IsTutorialMode)
        {
            distance = 110f;
            c.Tutorial.TobbitPowerUsed = true;
        }
        BoostEffectOn = true;
        BoostDistanceLeft = distance;
        // The sure-foot glow steps aside while boosting (RunnerEffects).
        // The companion's sound plays on BoostStarted.
        runner.Run.Events?.BoostStarted.Raise();
    }

    public void EndBoost()
    {
        if (BoostEnding || !(BoostEffectOn || runner.HasFastTravel || HasSuperBoost)) return;
        BoostEnding = true;
        runner.Animator.PlayAnimation(AnimType.kPutDown, false, true, 0.2f, false);
        runner.Animator.PlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        hideCompanionAt = Time.time + CompanionReleaseTime;
        putDownAt = Time.time + BoostPutDownTime;
    }

    public void EndBoostPart2()
    {
        BoostEffectOn = false;
        if (!runner.Dying && !runner.IsDead) runner.SetPlayerVelocity(MathF.Max(VelocityBeforeBoost, runner.PlayerSpeedMinAfterHeadstart));
        HasSuperBoost = false;
        BoostEnding = false;
        Flashing = false;
        putDownAt = float.PositiveInfinity;
        // The sure-foot glow comes back and the flash stops by themselves (RunnerEffects).
        runner.Run.Events?.BoostEnded.Raise();
    }

    public void ResetBoostData()
    {
        BoostEffectOn = BoostEnding = HasSuperBoost = Flashing = false;
        CompanionVisible = false;
        boostDistanceLeft = 0;
        putDownAt = hideCompanionAt = float.PositiveInfinity;
    }

    // The release's later steps, last in the frame so the speed it sets down at is the one the next frame starts from.
    internal void StepBoostRelease()
    {
        if (Time.time >= hideCompanionAt) { CompanionVisible = false; hideCompanionAt = float.PositiveInfinity; }
        if (Time.time >= putDownAt) EndBoostPart2();
    }

    private void StepBoost(float dt)
    {
        if (!BoostEffectOn || BoostEnding) return;
        if (runner.Dying)
        {
            BoostDistanceLeft = 0;
            ResetCoinCountForBonus();
        }
        else if (BoostDistanceLeft < (runner.Run.BonusItems?.BoostStartSlowDownDistance ?? 50f))
        {
            // Slowing toward the speed it will be set down at, so the hand-over is gentle.
            Flashing = true;
            float target = MathF.Max(VelocityBeforeBoost, runner.PlayerSpeedMinAfterHeadstart);
            runner.SetPlayerVelocity(MathUtil.MoveTowards(runner.getRunVelocity(), target, 5f * dt));
        }
        if (BoostDistanceLeft <= 0f) EndBoost();
    }

    // ---------------------------------------------------------------- magnet

    /// <summary>
    /// The magnet for this long; a running one restarts. Coins fly to the runner while
    /// <see cref="HasVacuum"/> holds.
    /// </summary>
    public void StartVacuum(float duration)
    {
        VacuumDuration = duration;
        if (runner.HasVacuum)
        {
            return;
        }
        runner.HasVacuum = MagnetEffectOn = true;
        // The magnet's loop starts on MagnetStarted.
        runner.Run.Events?.MagnetStarted.Raise();
    }

    public void ResetVacuumData()
    {
        runner.HasVacuum = MagnetEffectOn = false;
        VacuumDuration = 0;
        SetPowerUsed(0f);
        // The magnet's loop fades out on MagnetEnded.
        runner.Run.Events?.MagnetEnded.Raise();
    }

    private void StepVacuum(float dt)
    {
        if (!MagnetEffectOn) return;
        vacuum.TickToZero(dt);
        if (runner.Dying) { vacuum.Stop(); ResetCoinCountForBonus(); }
        if (!vacuum.Running) ResetVacuumData();
    }

    // ---------------------------------------------------------------- poof

    public void StartPoof(float duration)
    {
        PoofTimeLeft = duration;
        if (runner.HasInvincibility) return;
        runner.HasPoof = true;
        // The cloud shows and the sure-foot glow steps aside by themselves (PowerLooks, RunnerEffects).
        // The poof's sounds play on PoofStarted.
        runner.Run.Events?.PoofStarted.Raise();
    }

    public void EndPoof()
    {
        runner.HasPoof = false;
        PoofTimeLeft = 0;
        SetPowerUsed(0f);
        // The poof's closing sound and the shield-break burst (RunFeedback) answer PoofEnded.
        runner.Run.Events?.PoofEnded.Raise();
    }

    public void ResetPoofData()
    {
        // A poof still up when the next run starts closes with its sound there (the audio hears Started).
        runner.HasPoof = false;
        PoofTimeLeft = 0;
    }

    private void StepPoof(float dt)
    {
        if (!runner.HasPoof) return;
        poof.TickToZero(dt);
        if (runner.Dying) { poof.Stop(); ResetCoinCountForBonus(); }
        if (!poof.Running) EndPoof();
    }

    // ---------------------------------------------------------------- shield

    public void StartShield()
    {
        if (ShieldEffectOn) return;
        ShieldEffectOn = runner.HasShield = true;
        ShieldDuration = runner.Run.Profile?.GetShieldDurationBoost() ?? PlayerProfile.DefaultShieldDuration;
    }

    public void EndShield() { ShieldEffectOn = runner.HasShield = false; }
    public void ResetShieldData() { ShieldEffectOn = runner.HasShield = false; ShieldDuration = 0; }

    private void StepShield(float dt)
    {
        if (!ShieldEffectOn) return;
        shield.Tick(dt);
        // A death leaves the shield no time at all: it goes on the next step, when that passes zero.
        if (runner.Dying) { shield.Start(0f); ResetCoinCountForBonus(); }
        if (!shield.Running) ShieldEffectOn = runner.HasShield = false;
    }

    // ---------------------------------------------------------------- slow motion

    /// <summary>Half speed until something sets the time scale back (a countdown's end, a death, a new run).</summary>
    public void Hypnotize(float duration) => Time.timeScale = 0.5f;
    public void UnHypnotize() => Time.timeScale = 1f;

    // ---------------------------------------------------------------- the wand

    /// <summary>The wand's shot: everything on the pieces within its reach that the wand can destroy.</summary>
    public void ShootMagicWand()
    {
        if (wandRoutine != null) runner.StopCoroutine(wandRoutine);
        wandRoutine = runner.StartCoroutine(WandRoutine());
    }

    private readonly List<IWandTarget> wandTargets = new(16);

    private IEnumerator WandRoutine()
    {
        var piece = runner.OnTrackPiece;
        float distance = 0f;
        while (piece != null && distance < InstaMagicWandPower.ShootDist)
        {
            wandTargets.Clear();
            piece.gameObject.GetComponentsInChildren(false, wandTargets);
            for (int i = 0; i < wandTargets.Count; i++) wandTargets[i].Kill();
            wandTargets.Clear();
            distance += piece.EstimatedPathLength;
            piece = piece.NextTrackPiece;
            yield return null;
        }
        wandRoutine = null;
    }

    // ---------------------------------------------------------------- queries and resets

    public bool HasBonusEffect(BonusItemType type) => type switch
    {
        BonusItemType.Vacuum => MagnetEffectOn,
        BonusItemType.Boost => BoostEffectOn,
        BonusItemType.Shield => ShieldEffectOn,
        _ => false,
    };

    /// <summary>Ends an effect at once; −1 ends them all and the protective bubble too.</summary>
    public void ResetBonusTypeEffect(int type)
    {
        if (type == (int)BonusItemType.Vacuum || type == -1) ResetVacuumData();
        if (type == (int)BonusItemType.Boost || type == -1) ResetBoostData();
        if (type == (int)BonusItemType.Poof || type == -1) ResetPoofData();
        if (type == (int)BonusItemType.Shield || type == -1) ResetShieldData();
        if (type == -1) runner.Collisions.ResetMarevinsBubbleData();
    }

    // The effects' timers, early in the frame step.
    internal void StepPowers(float dt)
    {
        StepVacuum(dt);
        StepShield(dt);
        StepBoost(dt);
        StepPoof(dt);
    }

    // ---------------------------------------------------------------- the magnet's pull

    /// <summary>Game time (scaled, so a pause stops the clock) at which the magnet lets go.</summary>
    public float MagnetActiveUntil { get; set; } = float.NegativeInfinity;

    /// <summary>Coins are pulled until the game clock reaches <paramref name="time"/>; a later end wins over an earlier one.</summary>
    public void StartMagnetUntil(float time)
    {
        if (float.IsNaN(time)) return;
        if (time > MagnetActiveUntil) MagnetActiveUntil = time;
    }

    /// <summary>Coins are pulled for the next <paramref name="seconds"/> of game time.</summary>
    public void StartMagnetFor(float seconds)
    {
        if (!(seconds > 0f)) return;
        StartMagnetUntil(Time.time + MathF.Min(seconds, 3600f));
    }

    public void StopMagnet() { MagnetActiveUntil = float.NegativeInfinity; runner.HasVacuum = false; }

    /// <summary>Whether the magnet pulls coins now: a timed pull, or a power that holds the flag.</summary>
    public bool IsMagnetPulling => runner.HasVacuum || Time.time < MagnetActiveUntil;

    // ---------------------------------------------------------------- fast travel

    public float FastTravelDistance { get; set; }
    public int FastTravelDestinationEnvironmentSetId { get; set; } = -1;
    /// <summary>The companion's carry during a fast travel: long enough to reach the tunnel whatever the spacing.</summary>
    public const float FastTravelBoostDistance = 2000f;

    /// <summary>The companion carries the runner toward the tunnel into <paramref name="destinationEnvSetId"/>.</summary>
    public void StartFastTravel(int destinationEnvSetId)
    {
        ObjectivesDataUpdater.AddToGenericStat(runner.Run, ObjectiveType.FastTraveled, 1);
        runner.HasFastTravel = true;
        FastTravelDistance = 0f;
        FastTravelDestinationEnvironmentSetId = destinationEnvSetId;
        StartBoost(FastTravelBoostDistance);
        runner.Run.Events?.FastTravelStarted.Raise(destinationEnvSetId);
    }

    public void EndFastTravel()
    {
        if (!runner.HasFastTravel) return;
        runner.HasFastTravel = false;
        EndBoost();
    }

    /// <summary>The set switcher left its idle state: the carry ends as the tunnel begins.</summary>
    public void EndFastTravelCarry()
    {
        if (!runner.HasFastTravel) return;
        runner.HasFastTravel = false;
        EndBoost();
    }
}
