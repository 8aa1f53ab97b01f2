/*
 * Turns a sound effect's enum value into a finished audio clip, rendering it on first request and
 * keeping it for the life of the object. Requests go through Clip, which reads the cache without a
 * lock and, on a miss, takes that effect's own lock before calling Design. Design picks the recipe
 * in PowerSounds, WorldSounds or InterfaceSounds and hands it a name and a seed. RenderAll fills
 * the cache ahead of need through the same path, while IsReady and AllReady only look at it and
 * start no rendering.
 */
using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>
/// The one-shot and looped effects, synthesised the first time each is needed and kept. Any thread may
/// ask; an effect is rendered once however many ask at once. Each has its own fixed seed, so it sounds
/// the same every time the game starts.
/// </summary>
public sealed class EffectSounds
{
    /// <summary>
    /// Indexed by the enum's numeric value, with Max as the length. A slot goes from null to a clip
    /// once and is not cleared or replaced after that, which is what lets readers skip the lock.
    /// </summary>
    private readonly AudioClip?[] clips = new AudioClip?[(int)SoundEffect.Max];
    /// <summary>
    /// One lock per effect, so a slow render holds up only threads wanting that same effect.
    /// </summary>
    private readonly object[] gates = new object[(int)SoundEffect.Max];

    public EffectSounds()
    {
        // Filled before any request can arrive, because locking on a null gate would throw.
        for (int i = 0; i < gates.Length; i++) gates[i] = new object();
    }

    /// <summary>
    /// Renders on the calling thread when the clip is missing, so a first request can take far
    /// longer than later ones. If Design throws, the slot stays null and the next request tries
    /// again.
    /// </summary>
    public AudioClip? Clip(SoundEffect effect)
    {
        int i = (int)effect;
        // Max itself and anything outside the range give null rather than an exception.
        if (i < 0 || i >= clips.Length) return null;
        // The volatile read pairs with the volatile write below, so a thread that sees the
        // reference also sees the clip's finished contents.
        var ready = Volatile.Read(ref clips[i]);
        if (ready != null) return ready;
        lock (gates[i])
        {
            // Looks again under the lock. If two threads both find Coin missing, the second waits
            // here while the first renders, then finds the slot filled and returns the same clip.
            ready = clips[i];
            if (ready == null) Volatile.Write(ref clips[i], ready = Design(effect));
            return ready;
        }
    }

    /// <summary>
    /// An effect out of range counts as not ready, unlike CharacterVoices.IsReady, which answers
    /// true there, so waiting on such a value would not end.
    /// </summary>
    public bool IsReady(SoundEffect effect) => (int)effect >= 0 && (int)effect < clips.Length && Volatile.Read(ref clips[(int)effect]) != null;

    /// <summary>Renders every effect not rendered yet, on the calling thread.</summary>
    public void RenderAll()
    {
        // Goes through Clip, so finished effects cost only a read and one being rendered elsewhere
        // is waited for. An exception from one effect leaves the later ones unrendered.
        for (int i = 0; i < clips.Length; i++) Clip((SoundEffect)i);
    }

    /// <summary>
    /// Once true it stays true, since slots are not emptied; a false answer may be out of date as
    /// soon as it is returned.
    /// </summary>
    public bool AllReady
    {
        get
        {
            for (int i = 0; i < clips.Length; i++) if (Volatile.Read(ref clips[i]) == null) return false;
            return true;
        }
    }

    /// <summary>
    /// Called only from Clip with the effect's gate held. A value below Max with no case here
    /// throws, so a new effect needs its own line.
    /// </summary>
    private static AudioClip Design(SoundEffect e)
    {
        string name = e.ToString();
        // The seed follows the enum's number: value 3 gives 0x5EED0003. Reordering the enum
        // therefore changes the seeds of the effects that move.
        ulong seed = 0x5EED_0000UL + (ulong)e;
        return e switch
        {
            SoundEffect.BoostLoop => PowerSounds.BoostLoop(name, seed),
            SoundEffect.Coin => PowerSounds.Coin(name, seed),
            SoundEffect.MonkeyDie => WorldSounds.MonkeyDie(name, seed),
            SoundEffect.Monkeys => WorldSounds.Monkeys(name, seed),
            SoundEffect.MagnetLoop => PowerSounds.MagnetLoop(name, seed),
            SoundEffect.PoofActivate => PowerSounds.PoofActivate(name, seed),
            SoundEffect.PoofDeactivate => PowerSounds.PoofDeactivate(name, seed),
            SoundEffect.Apprentice => PowerSounds.Apprentice(name, seed),
            SoundEffect.BubbleOn => PowerSounds.BubbleOn(name, seed),
            SoundEffect.BubbleOff => PowerSounds.BubbleOff(name, seed),
            SoundEffect.Wand => PowerSounds.Wand(name, seed),
            SoundEffect.MegaCoin => PowerSounds.MegaCoin(name, seed),
            SoundEffect.ScoreMultiplier => PowerSounds.ScoreMultiplier(name, seed),
            SoundEffect.TimeClock => PowerSounds.TimeClock(name, seed),
            SoundEffect.CountDown => PowerSounds.CountDown(name, seed),
            SoundEffect.StumbleProofLoop => PowerSounds.StumbleProofLoop(name, seed),
            SoundEffect.StumbleProofOff => PowerSounds.StumbleProofOff(name, seed),
            SoundEffect.CrystalHit1 => WorldSounds.CrystalHit(name, seed, 0),
            SoundEffect.CrystalHit2 => WorldSounds.CrystalHit(name, seed, 1),
            SoundEffect.CrystalHit3 => WorldSounds.CrystalHit(name, seed, 2),
            SoundEffect.BasketTurn1 => WorldSounds.BasketTurn(name, seed, rising: true),
            SoundEffect.BasketTurn2 => WorldSounds.BasketTurn(name, seed, rising: false),
            SoundEffect.BasketImpact => WorldSounds.BasketImpact(name, seed),
            SoundEffect.BalloonMotorLoop => WorldSounds.BalloonMotorLoop(name, seed),
            SoundEffect.CoinMeterFull => InterfaceSounds.CoinMeterFull(name, seed),
            SoundEffect.GemMeter => InterfaceSounds.GemMeter(name, seed),
            SoundEffect.LevelMultiplier => InterfaceSounds.LevelMultiplier(name, seed),
            SoundEffect.Menu => InterfaceSounds.Menu(name, seed),
            SoundEffect.MenuBack => InterfaceSounds.MenuBack(name, seed),
            SoundEffect.MenuClick => InterfaceSounds.MenuClick(name, seed),
            SoundEffect.MenuDialog => InterfaceSounds.MenuDialog(name, seed),
            SoundEffect.MenuLevelMax => InterfaceSounds.MenuLevelMax(name, seed),
            SoundEffect.MenuLevelUp => InterfaceSounds.MenuLevelUp(name, seed),
            SoundEffect.MenuPlay => InterfaceSounds.MenuPlay(name, seed),
            SoundEffect.MenuPurchase => InterfaceSounds.MenuPurchase(name, seed),
            SoundEffect.MenuTab => InterfaceSounds.MenuTab(name, seed),
            SoundEffect.MeterFull1 => InterfaceSounds.MeterFull(name, seed, 0),
            SoundEffect.MeterFull2 => InterfaceSounds.MeterFull(name, seed, 1),
            SoundEffect.MeterFull3 => InterfaceSounds.MeterFull(name, seed, 2),
            SoundEffect.TallyFireworks1 => InterfaceSounds.TallyFireworks(name, seed, 0),
            SoundEffect.TallyFireworks2 => InterfaceSounds.TallyFireworks(name, seed, 1),
            SoundEffect.TallyFireworks3 => InterfaceSounds.TallyFireworks(name, seed, 2),
            SoundEffect.FireworkBig => InterfaceSounds.FireworkBig(name, seed),
            SoundEffect.Firework => InterfaceSounds.Firework(name, seed),
            SoundEffect.TallyBar => InterfaceSounds.TallyBar(name, seed),
            SoundEffect.PrizeCard => InterfaceSounds.PrizeCard(name, seed),
            SoundEffect.PrizeCardDeal => InterfaceSounds.PrizeCardDeal(name, seed),
            SoundEffect.PassFriend => WorldSounds.PassFriend(name, seed),
            SoundEffect.CompanionWings1 => WorldSounds.CompanionWings(name, seed, 0),
            SoundEffect.CompanionWings2 => WorldSounds.CompanionWings(name, seed, 1),
            SoundEffect.CompanionWings3 => WorldSounds.CompanionWings(name, seed, 2),
            SoundEffect.CompanionWings4 => WorldSounds.CompanionWings(name, seed, 3),
            SoundEffect.WandImpact => PowerSounds.WandImpact(name, seed),
            SoundEffect.ChaserBoss => WorldSounds.ChaserBoss(name, seed),
            SoundEffect.PoofLoop => PowerSounds.PoofLoop(name, seed),
            SoundEffect.WeeklyChallenge => WorldSounds.WeeklyChallenge(name, seed),
            SoundEffect.Whiteout => WorldSounds.Whiteout(name, seed),
            SoundEffect.Lightning => WorldSounds.Lightning(name, seed),
            SoundEffect.Gem => WorldSounds.Gem(name, seed),
            SoundEffect.MusicBox => WorldSounds.MusicBox(name, seed),
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    /// <summary>The effects that loop; the rest play once.</summary>
    public static bool Loops(SoundEffect e) => e is SoundEffect.BoostLoop or SoundEffect.MagnetLoop or SoundEffect.StumbleProofLoop
        or SoundEffect.BalloonMotorLoop or SoundEffect.PoofLoop;
}
