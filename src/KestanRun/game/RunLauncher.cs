using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun;

/// <summary>
/// Until the menus exist: Enter or a click presses play, before the first run and after a run has ended.
/// </summary>
public sealed class RunLauncher : Component
{
    public DesktopControls? Desktop;
    private readonly Action onPlay;

    public RunLauncher() { onPlay = Play; }

    protected override void OnEnable() { if (Desktop != null) Desktop.PlayPressed += onPlay; }
    protected override void OnDisable() { if (Desktop != null) Desktop.PlayPressed -= onPlay; }

    public static bool CanPlay(MyGameController c) =>
        !c.IsGameStarted || c.gameState == GameState.POST_RUN || (c.IsGameOver && c.IsHandlingEndGame);

    public void Play()
    {
        var c = MyGameController.SharedInstance;
        if (c == null || !CanPlay(c)) return;
        c.OnRestartClickedUI();
    }

    protected override void Update()
    {
        var c = MyGameController.SharedInstance;
        if (c == null || !CanPlay(c)) return;
        var ui = UIRoot.For(scene);
        if (scene.Input.GetMouseButtonDown(MouseButton.Left) && (ui == null || !ui.IsPointerOverUI)) Play();
    }
}
