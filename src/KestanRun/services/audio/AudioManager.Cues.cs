using KestanRun.Flow;

namespace KestanRun.Services.Audio;

/// <summary>What the manager plays as the run goes: each of the run's events it hears, and its answer.</summary>
public sealed partial class AudioManager
{
    private Action? onStarted, onCountdownOver, onJumped, onSlid, onLanded, onResurrected, onEnded, onPaused, onPrompts,
        onBalloonBoarded, onBalloonFell, onBoostStarted, onBoostEnded, onMagnetStarted, onMagnetEnded, onPoofStarted, onPoofEnded, onCrystal;
    private Action<bool>? onTurned, onBalloonLeft;
    private Action<int>? onPowerReady, onCounted, onEnvironment, onBalloonHit, onCoins;
    private Action<float>? onBubble, onWhiteout;
    private RunEvents? events;
    private float poofStartedAt = float.NaN;

    /// <summary>Seconds the game music takes to come in after a pause or a set change.</summary>
    public const float MusicSwapTime = 0.5f;

    private void Subscribe()
    {
        events = run.Events;
        if (events == null) return;
        events.Started.Add(onStarted = OnRunStarted);
        events.CountdownOver.Add(onCountdownOver = OnCountdownOver);
        events.Jumped.Add(onJumped = () => PlayCharacterSound(CharacterSounds.Jump));
        events.Slid.Add(onSlid = () => PlayCharacterSound(CharacterSounds.Slide));
        // A landing from a carried jump is the companion's, not the runner's.
        events.Landed.Add(onLanded = () => { if (State is not { HasBoost: true }) PlayCharacterSound(CharacterSounds.Land); });
        events.Turned.Add(onTurned = left => PlayCharacterSound(left ? CharacterSounds.TurnLeft : CharacterSounds.TurnRight));
        events.Resurrected.Add(onResurrected = StopLoops);
        events.Ended.Add(onEnded = OnRunEnded);
        events.Paused.Add(onPaused = OnPaused);
        events.PromptsStarted.Add(onPrompts = OnTitle);
        events.CountdownCounted.Add(onCounted = OnCounted);
        events.PowerReady.Add(onPowerReady = _ => PlayFX(SoundEffect.CoinMeterFull));
        events.EnvironmentChanged.Add(onEnvironment = _ => { if (!IsInMenus) SwitchToGameMusic(MusicSwapTime); });
        events.BalloonBoarded.Add(onBalloonBoarded = OnBalloonBoarded);
        events.BalloonHit.Add(onBalloonHit = _ => { PlayFX(SoundEffect.BasketImpact); PlayBasketSound(); });
        events.BalloonFell.Add(onBalloonFell = () => SwitchToGameMusic(MusicSwapTime));
        events.BalloonLeft.Add(onBalloonLeft = _ => { StopBalloonMotor(); SwitchToGameMusic(MusicSwapTime); });
        events.BoostStarted.Add(onBoostStarted = () => { PlayCharacterSound(CharacterSounds.CompanionPickup); PlayWings(); StopStumbleProof(); });
        // The stumble-proof hum steps aside for the boost and comes back after it.
        events.BoostEnded.Add(onBoostEnded = () => { if (State is { NoStumble: true } && !Loops.LoopPlaying) StartStumbleProof(); });
        events.MagnetStarted.Add(onMagnetStarted = PlayMagnet);
        events.MagnetEnded.Add(onMagnetEnded = StopMagnet);
        events.PoofStarted.Add(onPoofStarted = OnPoofStarted);
        events.PoofEnded.Add(onPoofEnded = OnPoofEnded);
        events.BubbleStarted.Add(onBubble = _ => { PlayFX(SoundEffect.BubbleOn); StopStumbleProof(); });
        events.CrystalHit.Add(onCrystal = PlayCrystalSound);
        events.WhiteoutStarted.Add(onWhiteout = _ => PlayFX(SoundEffect.Whiteout));
        events.CoinCollected.Add(onCoins = _ => PlayCoin(true));
    }

    private void Unsubscribe()
    {
        var e = events;
        if (e == null) return;
        e.Started.Remove(onStarted!); e.CountdownOver.Remove(onCountdownOver!); e.Jumped.Remove(onJumped!);
        e.Slid.Remove(onSlid!); e.Landed.Remove(onLanded!); e.Turned.Remove(onTurned!); e.Resurrected.Remove(onResurrected!);
        e.Ended.Remove(onEnded!); e.Paused.Remove(onPaused!); e.PromptsStarted.Remove(onPrompts!); e.CountdownCounted.Remove(onCounted!);
        e.PowerReady.Remove(onPowerReady!); e.EnvironmentChanged.Remove(onEnvironment!); e.BalloonBoarded.Remove(onBalloonBoarded!);
        e.BalloonHit.Remove(onBalloonHit!); e.BalloonFell.Remove(onBalloonFell!); e.BalloonLeft.Remove(onBalloonLeft!);
        e.BoostStarted.Remove(onBoostStarted!); e.BoostEnded.Remove(onBoostEnded!); e.MagnetStarted.Remove(onMagnetStarted!); e.MagnetEnded.Remove(onMagnetEnded!);
        e.PoofStarted.Remove(onPoofStarted!); e.PoofEnded.Remove(onPoofEnded!); e.BubbleStarted.Remove(onBubble!);
        e.CrystalHit.Remove(onCrystal!); e.WhiteoutStarted.Remove(onWhiteout!); e.CoinCollected.Remove(onCoins!);
        events = null;
    }

    /// <summary>True from the title until a run starts, and again once a run is over.</summary>
    public bool IsInMenus { get; private set; } = true;

    /// <summary>The title: the opening's own music while it flies, else the menu music.</summary>
    private void OnTitle()
    {
        IsInMenus = true;
        if (State is { InOpening: true }) { StartLaunchMusic(); openingHeard = true; }
        else OnMenus();
    }

    private bool openingHeard;

    /// <summary>Once the opening has flown, its music gives way to the menu music.</summary>
    private void StepOpening()
    {
        if (!openingHeard || State is { InOpening: true }) return;
        openingHeard = false;
        if (IsInMenus) OnMenus();
    }

    /// <summary>The title and the menus: the opening's music gives way to the menu music.</summary>
    public void OnMenus()
    {
        IsInMenus = true;
        StopLoops();
        Voice.Stop();
        SetMusicMultiplier(1f);
        SwitchToMainMenuMusic(1f);
    }

    private int runsHeard;

    private void OnRunStarted()
    {
        IsInMenus = false;
        RefreshCharacter();
        // Each run draws its steps and picks from a stream of its own, started from the run's seed.
        random = KestanRun.Engine.GameRandom.StateFor(unchecked((State?.Seed ?? 1) * 31 + 0x5EED + runsHeard++));
        Voice.Stop();
        StopLoops();
        // A poof that was still up when the last run ended closes with its sound, if it went anywhere.
        if (!float.IsNaN(poofStartedAt) && (State?.Distance ?? 0f) > poofStartedAt + 10f) PlayFX(SoundEffect.PoofDeactivate);
        poofStartedAt = float.NaN;
        if (IsGameMusicPlaying) FadeMusicMultiplier(1f, RunMusicMultiplier);
        else { SetMusicMultiplier(RunMusicMultiplier); SwitchToGameMusic(0f); }
    }

    private void OnPaused()
    {
        FadeMusicMultiplier(PauseFade, PausedMusicMultiplier);
        StopLoops();
    }

    private void OnCounted(int number)
    {
        if (number == 3) StopLoops();
        PlayFX(SoundEffect.CountDown);
    }

    /// <summary>Play again: the music comes back up and the loops the runner still has sound again.</summary>
    private void OnCountdownOver()
    {
        if (IsGameMusicPlaying) FadeMusicMultiplier(1f, RunMusicMultiplier);
        else { SetMusicMultiplier(RunMusicMultiplier); SwitchToGameMusic(MusicSwapTime); }
        var s = State;
        if (s == null) return;
        if (s.HasBubble) PlayFX(SoundEffect.BubbleOn);
        if (s.IsOnBalloon) StartBalloonMotor();
        else if (s.HasMagnet) PlayMagnet();
        else if (s.HasPoof) PlayPoof();
        else if (s.NoStumble) StartStumbleProof();
    }

    /// <summary>A death: the music dips under the save-me offer and the loops stop.</summary>
    public void OnDied()
    {
        FadeMusicMultiplier(DeathFade, DeathMusicMultiplier);
        StopLoops();
    }

    private void OnRunEnded()
    {
        StopLoops();
        IsInMenus = true;
        SetMusicMultiplier(1f);
        SwitchToMainMenuMusic(1f);
    }

    private void OnBalloonBoarded()
    {
        PlayCharacterSound(CharacterSounds.EnterBalloon);
        StartBalloonMotor();
        SwitchMusic(BalloonMusic, MusicSwapTime);
    }

    private void OnPoofStarted()
    {
        poofStartedAt = State?.Distance ?? 0f;
        PlayFX(SoundEffect.PoofActivate);
        PlayPoof();
    }

    private void OnPoofEnded()
    {
        poofStartedAt = float.NaN;
        PlayFX(SoundEffect.PoofDeactivate);
        StopPoof();
        if (State is { NoStumble: true }) StartStumbleProof();
    }
}
