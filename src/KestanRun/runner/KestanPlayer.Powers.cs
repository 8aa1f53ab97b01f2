using System.Collections;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>
/// The power meter and the timed effects on the runner: boost (carried by the flying companion),
/// magnet, poof, shield and slow motion, and the magic wand's shot.
/// </summary>
public partial class KestanPlayer
{
    // Power meter.
    /// <summary>Meter points collected this fill.</summary>
    public float CoinCountForBonus;
    /// <summary>Engine time until which the meter takes no points (a power is running).</summary>
    public float timePowerWillBeInUse;

    // Boost.
    public bool boostEffectOn, boostEnding, HasSuperBoost, flashing;
    public float boostDistanceLeft;
    public float VelocityBeforeBoost;
    /// <summary>The flying companion is shown (from the boost's start until a while after its release).</summary>
    public bool CompanionVisible;
    /// <summary>Seconds from the release until the companion has flown off.</summary>
    public float CompanionReleaseTime = 1.75f;
    /// <summary>Seconds from the release until the runner is on its own again.</summary>
    public float BoostPutDownTime = 2f;

    // Magnet, poof, shield.
    public bool magnetEffectOn, shieldEffectOn;
    public float VacuumDuration, PoofTimeLeft, ShieldDuration;

    // Engine times of the release's two later steps; timed here rather than by delayed calls, which allocate.
    private float hideCompanionAt = float.PositiveInfinity, putDownAt = float.PositiveInfinity;
    private Routine? wandRoutine;

    public bool HasBoost => boostEffectOn;
    public bool IsMegaBoost => HasSuperBoost;
    public bool IsPowerInUse => Time.time < timePowerWillBeInUse;

    // ---------------------------------------------------------------- the meter

    /// <summary>Adds points; reaching the threshold readies the character's power, once per fill.</summary>
    public void AddPointsToPowerMeter(float count)
    {
        if (!(count > 0f) || IsPowerInUse) return;
        float p = CoinCountForBonus;
        CoinCountForBonus = p + count;
        if (CoinCountForBonus < CoinCountForBonusThreshold)
        {
            return;
        }
        if (p >= CoinCountForBonusThreshold) return;
        MyGameController.SharedInstance?.Powers.CreateOrShowPower();
        ObjectivesDataUpdater.AddToGenericStat(ObjectiveType.CoinMeterFills, 1);
        AddScore(500, false);
    }

    public void ResetCoinCountForBonus()
    {
        CoinCountForBonus = 0;
    }

    /// <summary>Seconds the power in use lasts in all (the HUD's meter empties over them).</summary>
    public float powerUseLength;

    public void SetPowerUsed(float time)
    {
        timePowerWillBeInUse = Time.time + time;
        powerUseLength = time;
    }

    /// <summary>The share of the power in use still to run: 1 as it starts, 0 when none runs.</summary>
    public float PowerTimeLeft => powerUseLength > 0f ? MathUtil.Clamp01((timePowerWillBeInUse - Time.time) / powerUseLength) : 0f;

    // ---------------------------------------------------------------- boost

    /// <summary>What is left of the boost; the head-start boost's extra stretch counts in.</summary>
    public float BoostDistanceLeft
    {
        get => boostDistanceLeft + HeadStartExtra();
        set => boostDistanceLeft = value - HeadStartExtra();
    }

    private float HeadStartExtra() =>
        HasSuperBoost ? KestanGameProfile.SharedInstance?.GetStatValue(StatType.HeadStartIncrease, 0f) ?? 0f : 0f;

    public void StartBoost(float distance)
    {
        if (dying || IsDead || boostEffectOn) return;
        if (HasMarevinsBubble) ResetMarevinsBubbleData();
        putDownAt = hideCompanionAt = float.PositiveInfinity;
        // TODO: the character material is reset with the character effects.
        VelocityBeforeBoost = getRunVelocity();
        newPlayerY = 0;
        timeInAir = 0;
        CompanionVisible = true;
        boostEnding = false;
        doPlayAnimation(AnimType.kPickedUp, false, true, 0.25f, false);
        doPlayAnimation(AnimType.kFlying, true, true, 0.2f, false);
        var c = MyGameController.SharedInstance;
        if (c != null && c.IsTutorialMode)
        {
            distance = 110f;
            c.Tutorial.tobbitPowerUsed = true;
        }
        boostEffectOn = true;
        BoostDistanceLeft = distance;
        // TODO: the companion's sound; the stumble-proof effect pauses while the boost lasts.
    }

    public void EndBoost()
    {
        if (boostEnding || !(boostEffectOn || HasFastTravel || HasSuperBoost)) return;
        boostEnding = true;
        doPlayAnimation(AnimType.kPutDown, false, true, 0.2f, false);
        doPlayAnimation(AnimType.kRun, true, true, 0.2f, false);
        hideCompanionAt = Time.time + CompanionReleaseTime;
        putDownAt = Time.time + BoostPutDownTime;
    }

    public void EndBoostPart2()
    {
        boostEffectOn = false;
        if (!dying && !IsDead) SetPlayerVelocity(MathF.Max(VelocityBeforeBoost, playerSpeedMinAfterHeadstart));
        HasSuperBoost = false;
        boostEnding = false;
        flashing = false;
        putDownAt = float.PositiveInfinity;
        // TODO: the stumble-proof effect restarts; the flash ends with the character effects.
    }

    public void ResetBoostData()
    {
        boostEffectOn = boostEnding = HasSuperBoost = flashing = false;
        CompanionVisible = false;
        boostDistanceLeft = 0;
        putDownAt = hideCompanionAt = float.PositiveInfinity;
    }

    // The release's later steps, last in the frame so the speed it sets down at is the one the next frame starts from.
    private void StepBoostRelease()
    {
        if (Time.time >= hideCompanionAt) { CompanionVisible = false; hideCompanionAt = float.PositiveInfinity; }
        if (Time.time >= putDownAt) EndBoostPart2();
    }

    private void StepBoost(float dt)
    {
        if (!boostEffectOn || boostEnding) return;
        if (dying)
        {
            BoostDistanceLeft = 0;
            ResetCoinCountForBonus();
        }
        else if (BoostDistanceLeft < (BonusItemProtoData.SharedInstance?.BoostStartSlowDownDistance ?? 50f))
        {
            // Slowing toward the speed it will be set down at, so the hand-over is gentle.
            flashing = true;
            float target = MathF.Max(VelocityBeforeBoost, playerSpeedMinAfterHeadstart);
            SetPlayerVelocity(MathUtil.MoveTowards(getRunVelocity(), target, 5f * dt));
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
        if (HasVacuum)
        {
            return;
        }
        HasVacuum = magnetEffectOn = true;
        // TODO: the magnet sound loop.
    }

    public void ResetVacuumData()
    {
        HasVacuum = magnetEffectOn = false;
        VacuumDuration = 0;
        SetPowerUsed(0f);
        // TODO: the magnet loop fades out.
    }

    private void StepVacuum(float dt)
    {
        if (!magnetEffectOn) return;
        VacuumDuration -= dt;
        if (dying) { VacuumDuration = 0; ResetCoinCountForBonus(); }
        if (VacuumDuration <= 0f) ResetVacuumData();
    }

    // ---------------------------------------------------------------- poof

    public void StartPoof(float duration)
    {
        PoofTimeLeft = duration;
        if (HasInvincibility) return;
        HasPoof = true;
        // TODO: the poof smoke and sounds; the stumble-proof effect pauses.
    }

    public void EndPoof()
    {
        HasPoof = false;
        PoofTimeLeft = 0;
        SetPowerUsed(0f);
        // TODO: the shield-break effect and the poof's closing sound.
    }

    public void ResetPoofData()
    {
        // TODO: the poof's closing sound when one ran and more than 10 units were covered since it started.
        HasPoof = false;
        PoofTimeLeft = 0;
    }

    private void StepPoof(float dt)
    {
        if (!HasPoof) return;
        PoofTimeLeft -= dt;
        if (dying) { PoofTimeLeft = 0; ResetCoinCountForBonus(); }
        if (PoofTimeLeft <= 0f) EndPoof();
    }

    // ---------------------------------------------------------------- shield

    public void StartShield()
    {
        if (shieldEffectOn) return;
        shieldEffectOn = HasShield = true;
        ShieldDuration = KestanGameProfile.SharedInstance?.GetShieldDurationBoost() ?? KestanGameProfile.DefaultShieldDuration;
    }

    public void EndShield() { shieldEffectOn = HasShield = false; }
    public void ResetShieldData() { shieldEffectOn = HasShield = false; ShieldDuration = 0; }

    private void StepShield(float dt)
    {
        if (!shieldEffectOn) return;
        ShieldDuration -= dt;
        if (dying) { ShieldDuration = 0; ResetCoinCountForBonus(); }
        if (ShieldDuration < 0f) shieldEffectOn = HasShield = false;
    }

    // ---------------------------------------------------------------- slow motion

    /// <summary>Half speed until something sets the time scale back (a countdown's end, a death, a new run).</summary>
    public void Hypnotize(float duration) => Time.timeScale = 0.5f;
    public void UnHypnotize() => Time.timeScale = 1f;

    // ---------------------------------------------------------------- the wand

    /// <summary>The wand's shot: everything on the pieces within its reach that the wand can destroy.</summary>
    public void ShootMagicWand()
    {
        if (wandRoutine != null) StopCoroutine(wandRoutine);
        wandRoutine = StartCoroutine(WandRoutine());
        // TODO: the wand's particle flies to 15 ahead and 5 up with the character effects.
    }

    private readonly List<IWandTarget> wandTargets = new(16);

    private IEnumerator WandRoutine()
    {
        var piece = OnTrackPiece;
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
        BonusItemType.Vacuum => magnetEffectOn,
        BonusItemType.Boost => boostEffectOn,
        BonusItemType.Shield => shieldEffectOn,
        _ => false,
    };

    /// <summary>Ends an effect at once; −1 ends them all and the protective bubble too.</summary>
    public void ResetBonusTypeEffect(int type)
    {
        if (type == (int)BonusItemType.Vacuum || type == -1) ResetVacuumData();
        if (type == (int)BonusItemType.Boost || type == -1) ResetBoostData();
        if (type == (int)BonusItemType.Poof || type == -1) ResetPoofData();
        if (type == (int)BonusItemType.Shield || type == -1) ResetShieldData();
        if (type == -1) ResetMarevinsBubbleData();
    }

    // The effects' timers, early in the frame step.
    private void StepPowers(float dt)
    {
        StepVacuum(dt);
        StepShield(dt);
        StepBoost(dt);
        StepPoof(dt);
    }
}
