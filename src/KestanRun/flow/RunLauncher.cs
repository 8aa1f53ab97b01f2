using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Flow;

/// <summary>
/// Until the menus exist: Enter or a click presses play, before the first run and after a run has ended.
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

    public static bool CanPlay(MyGameController c) =>
        !c.IsGameStarted || c.gameState == GameState.POST_RUN || (c.IsGameOver && c.IsHandlingEndGame);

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
