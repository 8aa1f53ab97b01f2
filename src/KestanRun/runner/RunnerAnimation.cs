/*
 * Holds the clip names for each action and plays them on the runner's AnimateObject. The lists
 * start empty, so FillInAnimTypes has to run before an action can play anything. Playing by type
 * picks a variant and passes its index to the second overload, which starts the clip and then
 * offers the same clip name to the balloon prop. The playing check and the speed setter walk the
 * same lists, so they cover every variant of an action.
 */
using System.Numerics;
using KestanRun.Engine;
using AnimType = KestanRun.Runner.PlayerRunner.AnimType;

namespace KestanRun.Runner;

/// <summary>The animation layer every action plays through: clip names by action, playing them, their speed.</summary>
public sealed class RunnerAnimation
{
    private readonly PlayerRunner runner;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => runner.Time;
    private KestanRun.Engine.GameRandom GameRandom => runner.GameRandom;

    public RunnerAnimation(PlayerRunner runner) { this.runner = runner; }

    public float AnimationPlaybackRateMin { get; set; } = 0.75f;
    public float AnimationPlaybackRateMax { get; set; } = 1f;

    public List<string>[] AnimTypeMap { get; } = CreateAnimMap();

    private static List<string>[] CreateAnimMap()
    {
        var m = new List<string>[(int)AnimType.kAnimTypeTotal];
        // Every action gets its own empty list, so one without clips reads as Count 0 rather than
        // null.
        for (int i = 0; i < m.Length; i++) m[i] = new List<string>();
        return m;
    }

    /// <summary>The clip names each action plays; several under one type are variants picked at random.</summary>
    public void FillInAnimTypes()
    {
        // Names are appended, so a second call would list each clip twice. Their order matters: it
        // is the index the second PlayAnimation overload takes.
        void Add(AnimType t, params string[] clips) => AnimTypeMap[(int)t].AddRange(clips);
        Add(AnimType.kRun, "Run01");
        Add(AnimType.kJump, "Jump01", "Jump02");
        Add(AnimType.kDeathFall, "Fall01");
        Add(AnimType.kSlide, "SlideEnter01", "SlideEnter02");
        Add(AnimType.kSlideIdle, "Slide01", "Slide02");
        Add(AnimType.kStumble, "RunStumble01");
        Add(AnimType.kTurnRight, "RightTurnSlide01");
        Add(AnimType.kTurnLeft, "LeftTurnSlide01");
        Add(AnimType.kWallFail, "WallFail01");
        Add(AnimType.kBalloonEnter, "EnterBalloon01");
        Add(AnimType.kBalloonIdle, "IdleBalloon01");
        Add(AnimType.kBalloonExit, "ExitBalloon01");
        Add(AnimType.kBalloonExitFail, "BalloonExitFail01");
        Add(AnimType.kPickedUp, "Grab01");
        Add(AnimType.kPutDown, "Release01");
        Add(AnimType.kFlying, "Flying01");
        Add(AnimType.kFloating, "Float");
        Add(AnimType.kFloatingEnd, "FloatFall");
        Add(AnimType.kBalloonStumble, "StumbleBalloon01");
        Add(AnimType.kBalloonStumbleFail, "SlideBalloon01");
        Add(AnimType.kBalloonPanic, "PanicBalloon01");
        Add(AnimType.kBalloonLeanLeft, "LeanLeftIdle");
        Add(AnimType.kBalloonLeanRight, "LeanRightIdle");
        Add(AnimType.kLeftLedge, "LeanLeftLedge");
        Add(AnimType.kRightLedge, "LeanRightLedge");
        Add(AnimType.kFloatingJump, "BubbleJump");
    }

    /// <summary>
    /// LeaveBalloon starts kBalloonExitFail whether or not the ride failed, so true does not tell
    /// how the ride ended.
    /// </summary>
    public bool IsPlayingBalloonExitAnimation() =>
        runner.AnimateObject != null && (IsPlaying(AnimType.kBalloonExit) || IsPlaying(AnimType.kBalloonExitFail));

    internal bool IsPlaying(AnimType t)
    {
        if (runner.AnimateObject == null) return false;
        foreach (var c in AnimTypeMap[(int)t]) if (runner.AnimateObject.IsPlaying(c)) return true;
        return false;
    }

    /// <summary>
    /// Returns the variant index, but also 0 when nothing could be played, so 0 is no proof that a
    /// clip started.
    /// </summary>
    public int PlayAnimation(AnimType type, bool queued, bool blend, float fadeTime, bool rewind)
    {
        int t = (int)type;
        // This limit is a literal, separate from the kAnimTypeTotal that sizes the map; a type
        // above 35 is refused here and in the other overload.
        if (t < 0 || t > 35) return 0;
        var clips = AnimTypeMap[t];
        if (clips.Count == 0) return 0;
        // A random number is drawn only when there is a choice to make.
        int index = clips.Count == 1 ? 0 : GameRandom.Range(0, clips.Count);
        return PlayAnimation(type, index, queued, blend, fadeTime, rewind);
    }

    public int PlayAnimation(AnimType type, int index, bool queued, bool blend, float fadeTime, bool rewind)
    {
        int t = (int)type;
        if (t < 0 || t > 35) return 0;
        var clips = AnimTypeMap[t];
        if (index < 0 || index >= clips.Count) return 0;
        if (runner.AnimateObject == null)
        {
            // The index is still returned, but the balloon prop is not reached.
            runner.Notify?.Debug("no anim!");
            return index;
        }
        var name = clips[index];
        if (queued) runner.AnimateObject.PlayQueued(name, blend ? fadeTime : 0f, blend);
        else if (blend) runner.AnimateObject.CrossFade(name, fadeTime, rewind: false);
        else
        {
            if (rewind && runner.AnimateObject.IsPlaying(name)) { var st = runner.AnimateObject[name]; if (st != null) st.Time = 0; }
            // An unblended play with a fade restarts the clip even when rewind is false.
            if (fadeTime > 0f) runner.AnimateObject.CrossFade(name, fadeTime, rewind: true);
            else runner.AnimateObject.Play(name);
        }
        runner.Balloon.PlayOnBalloonProp(type, name, queued, blend, fadeTime);
        return index;
    }

    /// <summary>Run clips play faster the closer the runner is to its top speed.</summary>
    public void AdjustAnimationSpeed(AnimType type)
    {
        // A top speed of zero gives the minimum rate instead of a division by zero. At half of top
        // speed the default rates give 0.75 + 0.25 * 0.5 = 0.875.
        float frac = runner.MaxRunVelocity > 0 ? MathUtil.Clamp01(runner.getRunVelocity() / runner.MaxRunVelocity) : 0f;
        AdjustAnimationSpeed(type, MathUtil.LerpUnclamped(AnimationPlaybackRateMin, AnimationPlaybackRateMax, frac));
    }

    public void AdjustAnimationSpeed(AnimType type, float speed)
    {
        if (runner.AnimateObject == null) return;
        // Sets all variants, playing or not, since the one picked is not remembered.
        foreach (var c in AnimTypeMap[(int)type]) { var st = runner.AnimateObject[c]; if (st != null) st.Speed = speed; }
    }
}
