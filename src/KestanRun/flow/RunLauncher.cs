using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Flow;

/// <summary>
/// Until the menus exist: Enter or a click presses play before the first run, and "Play again" (or
/// Enter) on the run-over panel after a run. Never while the save-me offer is open.
/// </summary>
public sealed class RunLauncher : Component
{
    public DesktopControls? Desktop;
    private readonly Action onPlay;

    public RunLauncher() { onPlay = Play; }

    private DesktopControls? subscribed;

    // The scene sets Desktop after creating this component, so the hook is made at Start.
    protected override void Start() => Subscribe();
    protected override void OnEnable() { if (subscribed == null && Desktop != null && gameObject.activeInHierarchy) Subscribe(); }
    protected override void OnDisable() { if (subscribed != null) { subscribed.PlayPressed -= onPlay; subscribed = null; } }

    private void Subscribe()
    {
        if (subscribed != null || Desktop == null) return;
        Desktop.PlayPressed += onPlay;
        subscribed = Desktop;
    }

    /// <summary>Before the first run, or once the end-of-run flow has finished (banked, run-over panel up).</summary>
    public static bool CanPlay(MyGameController c) => !c.IsGameStarted || c.IsRunOver;

    public void Play()
    {
        var c = MyGameController.SharedInstance;
        if (c == null || !CanPlay(c)) return;
        c.OnRestartClickedUI();
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var c = MyGameController.SharedInstance;
        if (c == null || !CanPlay(c)) return;
        var ui = UIRoot.For(scene);
        if (scene.Input.GetMouseButtonDown(MouseButton.Left) && (ui == null || !ui.IsPointerOverUI)) Play();
    }
}
