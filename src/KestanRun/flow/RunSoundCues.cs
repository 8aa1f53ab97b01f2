/*
 * Turns events raised during a run into calls on the audio manager. The constructor subscribes one
 * handler per event and keeps every delegate in a field, and Dispose takes those same delegates
 * off again, so the sounds follow the run only between the two. The handlers keep no state between
 * events: each picks its sound from the event's argument alone, apart from piece changes, which
 * compare the old piece with the new. Pickups and powers arrive as plain integers and are cast
 * back to their enums here.
 */
using KestanRun.Enemies;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Services.Audio;
using KestanRun.Track;

namespace KestanRun.Flow;

/// <summary>
/// The sounds of the run's events that name the game's own kinds (deaths, pickups, powers, enemies,
/// pieces): each becomes the effect or the character's clip it calls for.
/// </summary>
public sealed class RunSoundCues : IDisposable
{
    private readonly RunEvents events;
    private readonly AudioManager audio;
    /// <summary>
    /// The delegates are kept because removal needs an equal one: a lambda written out again in
    /// Dispose would be a different delegate and would leave the first subscribed.
    /// </summary>
    private readonly Action<DeathTypes> onDied, onCrashed;
    private readonly Action<int> onPickup, onPower, onConsumable;
    private readonly Action<EnemySound> onEnemy;
    private readonly Action<EnemyKind> onDefeated;
    private readonly OnTrackPieceChangedHandler onPiece;

    public RunSoundCues(RunEvents events, AudioManager audio)
    {
        this.events = events;
        this.audio = audio;
        // The cause of death is ignored here; the clips that depend on it are chosen in OnCrashed.
        events.Died.Add(onDied = _ => audio.OnDied());
        events.Crashed.Add(onCrashed = OnCrashed);
        events.PickupCollected.Add(onPickup = OnPickup);
        events.PowerUsed.Add(onPower = OnPowerUsed);
        events.ConsumableUsed.Add(onConsumable = OnConsumableUsed);
        events.EnemySounded.Add(onEnemy = OnEnemySound);
        events.EnemyDefeated.Add(onDefeated = _ => audio.PlayFX(SoundEffect.MonkeyDie));
        events.PieceEntered.Add(onPiece = OnPieceEntered);
    }

    public void Dispose()
    {
        events.Died.Remove(onDied);
        events.Crashed.Remove(onCrashed);
        events.PickupCollected.Remove(onPickup);
        events.PowerUsed.Remove(onPower);
        events.ConsumableUsed.Remove(onConsumable);
        events.EnemySounded.Remove(onEnemy);
        events.EnemyDefeated.Remove(onDefeated);
        events.PieceEntered.Remove(onPiece);
    }

    /// <summary>
    /// Several causes share one clip: Fence and Mine both give FailRock, Ledge and WaterFall both
    /// give FailFall. A cause with no arm passes a null clip on.
    /// </summary>
    private void OnCrashed(DeathTypes death)
    {
        // Read at each crash rather than kept from construction, so the clips come from whatever
        // set the audio manager holds at that moment.
        var voice = audio.CharacterSounds;
        audio.PlayCharacterSound(death switch
        {
            DeathTypes.SceneryTree => voice.FailTree,
            DeathTypes.SceneryRock or DeathTypes.Fence or DeathTypes.Wheel or DeathTypes.Mine => voice.FailRock,
            DeathTypes.Fall or DeathTypes.Ledge or DeathTypes.MineLedge or DeathTypes.WaterFall => voice.FailFall,
            _ => null,
        });
    }

    /// <summary>
    /// The cast does not check its value: a number with no case here, even one outside the enum,
    /// plays nothing.
    /// </summary>
    private void OnPickup(int kind)
    {
        switch ((BonusItemType)kind)
        {
            case BonusItemType.Gem: audio.PlayFX(SoundEffect.Gem); break;
            case BonusItemType.MegaCoin: audio.PlayFX(SoundEffect.MegaCoin); break;
            case BonusItemType.ScoreBonus: audio.PlayFX(SoundEffect.ScoreMultiplier); break;
            case BonusItemType.TornadoToken: audio.PlayFX(SoundEffect.PrizeCard); break;
            case BonusItemType.Shield: audio.PlayFX(SoundEffect.StumbleProofOff); break;
            // The magnet, boost and poof sound as their powers start.
        }
    }

    private void OnPowerUsed(int kind)
    {
        switch ((PowerType)kind)
        {
            case PowerType.InstaScoreBonus: audio.PlayFX(SoundEffect.ScoreMultiplier); break;
            case PowerType.InstaCoinBonus: audio.PlayFX(SoundEffect.MegaCoin); break;
            case PowerType.InstaGemBonus: audio.PlayFX(SoundEffect.MenuLevelUp); break;
            case PowerType.InstaHypnosis: audio.PlayFX(SoundEffect.TimeClock); break;
            case PowerType.InstaMagicWandPower: audio.PlayFX(SoundEffect.Wand); break;
            case PowerType.InstaShieldPower: audio.PlayFX(SoundEffect.Apprentice); break;
            // The boost, magnet and poof sound as they start.
        }
    }

    private void OnConsumableUsed(int id)
    {
        // An id that yields no item still reaches the MusicBox effect, since null is also "not a
        // mega head start".
        var item = ConsumableStore.ConsumableFromID(id);
        // Not an alternative to the effect below: a no-stumble consumable starts its own sound and
        // then plays MusicBox too.
        if (item?.Kind == ConsumableType.NoStumbleConsumable) audio.StartStumbleProof();
        // The mega head start has its companion's sounds instead.
        if (item is not HeadStartConsumable { IsMega: true }) audio.PlayFX(SoundEffect.MusicBox);
    }

    private void OnEnemySound(EnemySound sound)
    {
        switch (sound)
        {
            case EnemySound.ChaserFlyIn: audio.PlayFX(SoundEffect.Monkeys); break;
            case EnemySound.ChaserGrab: audio.PlayCharacterSound(audio.CharacterSounds.ChaserGrab, 0.85f); break;
            case EnemySound.MonkeyWings: audio.PlayWings(); break;
            case EnemySound.MonkeyCry: audio.PlayFX(SoundEffect.ChaserBoss); break;
            case EnemySound.MonkeyCatch: audio.PlayFX(SoundEffect.Monkeys); break;
            case EnemySound.SnapDragonSnap: audio.PlayFX(SoundEffect.MonkeyDie, 0.8f); break;
            case EnemySound.WandImpact: audio.PlayFX(SoundEffect.WandImpact); break;
            case EnemySound.AttackerStrike: audio.PlayFX(SoundEffect.BasketImpact, 0.8f); break;
            case EnemySound.TileGiveWay: audio.PlayCrystalSound(); break;
            case EnemySound.CliffCollapse:
            case EnemySound.TreeFall: audio.PlayFX(SoundEffect.BasketImpact); break;
            case EnemySound.Lightning: audio.PlayFX(SoundEffect.Lightning); break;
        }
    }

    // The tunnel has its own music; out of it the new set's game music comes in with the set change.
    private void OnPieceEntered(TrackPiece? oldPiece, TrackPiece? newPiece)
    {
        // True only on the way in: going from one tunnel piece to the next does not switch the
        // music again. A missing old piece counts as outside, so a first piece that is already a
        // tunnel switches it.
        if (newPiece != null && newPiece.IsTransitionTunnel && (oldPiece == null || !oldPiece.IsTransitionTunnel))
            audio.SwitchMusic(audio.TunnelMusic, AudioManager.MusicSwapTime);
    }
}
