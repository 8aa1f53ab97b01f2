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
    public bool canWatchAd = true;

    /// <summary>
    /// A rewarded-video service exists to offer a free continue. There is none on the desktop, so this stays false.
    /// </summary>
    public bool RewardedVideoAvailable;

    public const string WaitTextPrefix = "Continue? ";
    public const string WatchAdText = "WATCH AD TO GET A NEW LIFE";
    /// <summary>Seconds the player has to decide.</summary>
    public const float OfferSeconds = 5f;
    /// <summary>How fast the dimmed background comes up, per second.</summary>
    public const float BackgroundFadePerSecond = 0.9f;

    public UIWidget? gameOverPanel, sliderGO, waitGo, bg;
    public UIButton? playNowBtn;
    public UISlider? slider;
    public UILabel? costLabel, costTxt, waitText, adsText;
    /// <summary>Seconds left to decide.</summary>
    public float timer = OfferSeconds;
    public int timeInt;
    public bool showAd, sliderPause;
    public ResurrectMenu? Menu;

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
        if (slider == null) return;
        slider.OnValueChanged -= onSlider;
        slider.OnValueChanged += onSlider;
    }

    /// <summary>The offer opened: the time to decide starts from the top.</summary>
    public void Open()
    {
        timer = OfferSeconds;
        showAd = false;
        sliderPause = away;
        ScreenBase.Show(waitGo);
        ScreenBase.Show(sliderGO);
        if (slider != null) slider.Value = 1f;
        if (bg != null) bg.alpha = 0f;
        adsText?.SetText("");
        timeInt = -1;
        ShowSecondsLeft();
        open = true;
    }

    public void Close() => open = false;

    /// <summary>Hides the draining bar and fills it again.</summary>
    public void HideSlider()
    {
        ScreenBase.Hide(sliderGO);
        if (slider != null) slider.Value = 1f;
    }

    private void OnApplicationPause(bool paused)
    {
        away = paused;
        sliderPause = paused;
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        // A player's pause holds the offer's time; a bare time stop (time scale 0) does not.
        if (!open || away || (Menu?.Controller?.IsPaused ?? false)) return;
        // Real time: a paused game (time scale 0) must not hold the offer open for ever.
        float dt = Time.unscaledDeltaTime;
        if (costTxt != null && costLabel != null) costTxt.SetText(costLabel.Text);

        if (bg != null) bg.alpha = MathF.Min(1f, bg.alpha + BackgroundFadePerSecond * dt);
        if (slider == null || sliderGO == null || !sliderGO.ActiveInHierarchy || slider.Value <= 0f || sliderPause) return;
        timer = MathF.Max(0f, timer - dt);
        ShowSecondsLeft();
        var profile = run.Profile;
        int banked = profile?.Player.specialCurrencyCount ?? 0;
        int cost = profile?.GetResurrectionCost() ?? 1;
        if (banked < cost && canWatchAd && RewardedVideoAvailable)
        {
            adsText?.SetText(WatchAdText);
            showAd = true;
        }
        else
        {
            adsText?.SetText("");
            showAd = false;
        }
        // Last: an empty bar ends the offer, and nothing above should run after that.
        slider.Value = timer / OfferSeconds;
    }

    // The whole seconds left, written only when they change.
    private void ShowSecondsLeft()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(timer));
        if (left == timeInt) return;
        timeInt = left;
        waitText?.SetNumber(left, default, WaitTextPrefix);
    }

    // An empty bar: the offer has run out and the run goes to the post-run flow.
    private void OnSliderChanged(float value)
    {
        if (!open || value > 0f) return;
        adsText?.SetText("");
        open = false;
        Menu?.restart();
    }
}
