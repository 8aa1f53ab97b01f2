using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Input;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// Starts runs: the screen manager's play event (the title's Play, "Play again"), Enter when no button
/// has the focus, or a click on the world before the first run and after one. Never while the save-me
/// offer is open.
/// </summary>
public sealed class RunLauncher : Component
{
    public DesktopControls? Desktop { get; set; }
    /// <summary>The screens; play goes through them so the HUD comes up with the run.</summary>
    public ScreenManager? Manager { get; set; }
    private readonly Action onPlay, onPlayEvent;
    private ScreenManager? listening;
    private RunContext run = null!;

    public RunLauncher() { onPlay = Play; onPlayEvent = StartRun; }

    protected override void Awake() => run = RunContext.Of(this);

    private DesktopControls? subscribed;

    // The scene sets Desktop after creating this component, so the hook is made at Start.
    protected override void Start()
    {
        Subscribe();
        if (Manager != null) { Manager.onPlayClickedHandler += onPlayEvent; listening = Manager; }
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.onPlayClickedHandler -= onPlayEvent;
        listening = null;
    }
    protected override void OnEnable() { if (subscribed == null && Desktop != null && gameObject.activeInHierarchy) Subscribe(); }
    protected override void OnDisable() { if (subscribed != null) { subscribed.PlayPressed -= onPlay; subscribed = null; } }

    private void Subscribe()
    {
        if (subscribed != null || Desktop == null) return;
        Desktop.PlayPressed += onPlay;
        subscribed = Desktop;
    }

    /// <summary>Before the first run, or once the end-of-run flow has finished (banked, run-over panel up).</summary>
    public static bool CanPlay(GameController c) => !c.IsGameStarted || c.IsRunOver;

    public void Play()
    {
        var c = run.Controller;
        if (c == null || !CanPlay(c)) return;
        // An open question (leave the game?) is answered first.
        if (Manager != null && !Manager.NoModalDialogsCurrentlyShowing()) return;
        // On a menu page Enter and a click belong to the page: a run starts from the title or the run-over panel.
        if (Manager != null && Manager.PageDepth > 0) return;
        if (Manager != null && Manager.isActiveAndEnabled) Manager.OnPlayClicked();
        else StartRun();
    }

    private void StartRun()
    {
        var c = run.Controller;
        if (c == null || !CanPlay(c)) return;
        c.OnRestartClickedUI();
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    protected override void Update()
    {
        var c = run.Controller;
        if (c == null || !CanPlay(c)) return;
        var ui = UIRoot.For(scene);
        if (scene.Input.GetMouseButtonDown(MouseButton.Left) && (ui == null || !ui.IsPointerOverUI)) Play();
    }
}
