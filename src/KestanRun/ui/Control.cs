using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// The save-me offer's one timer: "Continue? 5" counts the whole seconds left to decide, and the bar
/// under it drains over the same five seconds; when it is empty the offer has run out. Runs in real
/// time, and holds while the game is in the background or paused, so a player who looks away does
/// not come back to a lost offer.
/// </summary>
public sealed class Control : Component
{
    private RunContext run = null!;

    /// <summary>True at start; set when a continue could not be paid for.</summary>
    public bool CanWatchAd { get; set; } = true;

    /// <summary>
    /// A rewarded-video service exists to offer a free continue. There is none on the desktop, so this stays false.
    /// </summary>
    public bool RewardedVideoAvailable { get; set; }

    public const string WaitTextPrefix = "Continue? ";
    public const string WatchAdText = "WATCH AD TO GET A NEW LIFE";
    /// <summary>Seconds the player has to decide.</summary>
    public const float OfferSeconds = 5f;
    /// <summary>How fast the dimmed background comes up, per second.</summary>
    public const float BackgroundFadePerSecond = 0.9f;

    public UIWidget? GameOverPanel { get; set; }
    public UIWidget? SliderGO { get; set; }
    public UIWidget? WaitGo { get; set; }
    public UIWidget? Bg { get; set; }
    public UIButton? PlayNowBtn { get; set; }
    public UISlider? Slider { get; set; }
    public UILabel? CostLabel { get; set; }
    public UILabel? CostTxt { get; set; }
    public UILabel? WaitText { get; set; }
    public UILabel? AdsText { get; set; }
    /// <summary>Seconds left to decide.</summary>
    public float Timer { get; set; } = OfferSeconds;
    public int TimeInt { get; set; }
    public bool ShowAd { get; set; }
    public bool SliderPause { get; set; }
    public ResurrectMenu? Menu { get; set; }

    private bool open, away;
    private readonly Action<bool> onFocus;
    private readonly Action<float> onSlider;

    public Control()
    {
        onFocus = OnApplicationPause;
        onSlider = OnSliderChanged;
    }

    /// <summary>True while the overlay counts (the offer is up).</summary>
    public bool IsCounting => open;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        scene.Application.FocusOrPauseChanged += onFocus;
    }

    protected override void OnDestroy() => scene.Application.FocusOrPauseChanged -= onFocus;

    /// <summary>Hooks the bar once its widgets are set.</summary>
    public void Wire()
    {
        if (Slider == null) return;
        Slider.OnValueChanged -= onSlider;
        Slider.OnValueChanged += onSlider;
    }

    /// <summary>The offer opened: the time to decide starts from the top.</summary>
    public void Open()
    {
        Timer = OfferSeconds;
        ShowAd = false;
        SliderPause = away;
        ScreenBase.Show(WaitGo);
        ScreenBase.Show(SliderGO);
        if (Slider != null) Slider.Value = 1f;
        if (Bg != null) Bg.Alpha = 0f;
        AdsText?.SetText("");
        TimeInt = -1;
        ShowSecondsLeft();
        open = true;
    }

    public void Close() => open = false;

    /// <summary>Hides the draining bar and fills it again.</summary>
    public void HideSlider()
    {
        ScreenBase.Hide(SliderGO);
        if (Slider != null) Slider.Value = 1f;
    }

    private void OnApplicationPause(bool paused)
    {
        away = paused;
        SliderPause = paused;
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        // A player's pause holds the offer's time; a bare time stop (time scale 0) does not.
        if (!open || away || (Menu?.Controller?.IsPaused ?? false)) return;
        // Real time: a paused game (time scale 0) must not hold the offer open for ever.
        float dt = Time.unscaledDeltaTime;
        if (CostTxt != null && CostLabel != null) CostTxt.SetText(CostLabel.Text);

        if (Bg != null) Bg.Alpha = MathF.Min(1f, Bg.Alpha + BackgroundFadePerSecond * dt);
        if (Slider == null || SliderGO == null || !SliderGO.ActiveInHierarchy || Slider.Value <= 0f || SliderPause) return;
        Timer = MathF.Max(0f, Timer - dt);
        ShowSecondsLeft();
        var profile = run.Profile;
        int banked = profile?.Player.SpecialCurrencyCount ?? 0;
        int cost = profile?.GetResurrectionCost() ?? 1;
        if (banked < cost && CanWatchAd && RewardedVideoAvailable)
        {
            AdsText?.SetText(WatchAdText);
            ShowAd = true;
        }
        else
        {
            AdsText?.SetText("");
            ShowAd = false;
        }
        // Last: an empty bar ends the offer, and nothing above should run after that.
        Slider.Value = Timer / OfferSeconds;
    }

    // The whole seconds left, written only when they change.
    private void ShowSecondsLeft()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(Timer));
        if (left == TimeInt) return;
        TimeInt = left;
        WaitText?.SetNumber(left, default, WaitTextPrefix);
    }

    // An empty bar: the offer has run out and the run goes to the post-run flow.
    private void OnSliderChanged(float value)
    {
        if (!open || value > 0f) return;
        AdsText?.SetText("");
        open = false;
        Menu?.restart();
    }
}
