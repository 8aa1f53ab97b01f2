using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Input;

namespace KestanRun.UI;

/// <summary>Interface sizes, by the screen height they were drawn for.</summary>
public enum UIResolutionType
{
    kResolution480 = 0, kResolution960 = 1, kResolution1024 = 2, kResolution1136 = 3, kResolution2048 = 4, kResolutionCount = 5,
}

/// <summary>
/// The one owner of the interface's screens and dialogs: it builds them hidden at start, decides which
/// shows from the run's state, keeps the list of open modal dialogs, carries the play, pause and
/// un-pause buttons' events to the controller, and picks the interface size from the window's height.
/// </summary>
public sealed class ScreenManager : Component
{
    private RunContext run = null!;

    private static readonly Notify notify = new("ScreenManager");

    /// <summary>Input layer a modal dialog sits on; while one shows, only it takes the pointer.</summary>
    public const int ModalLayer = 20;
    /// <summary>The solid colour behind menus that hide the world.</summary>
    public static readonly Color SolidBackground = new(0.47058824f, 0.39215687f, 0.23529412f, 1f);
    public const string PromptCounterPref = "DownloadPromptCounter";
    public const string LastPromptedLevelPref = "LastPromptedLevel";

    public UIRoot? Ui { get; private set; }

    // Screens and dialogs.
    public TitleScreen? IdolMenuVC { get; set; }
    public HudScreen? InGameVC { get; set; }
    public ConfirmDialog? ConfirmDialog { get; set; }
    // The menu's own pages; other pages (settings, records, statistics...) register themselves by name.
    public MainMenuPage? MainVC { get; set; }
    public UpgradesScreen? InventoryVC { get; set; }
    public ObjectivesScreen? ObjectivesVC { get; set; }
    public WorldScreen? WorldVC { get; set; }
    public StatisticsPage? StatsVC { get; set; }
    public SettingsPage? SettingsVC { get; set; }
    /// <summary>The local records page, where online boards would be.</summary>
    public RecordsPage? LeaderboardVC { get; set; }
    /// <summary>The save-me offer; the scene hands it over, the manager shows and hides it.</summary>
    public ResurrectMenu? UIResurrectMenu { get; set; }
    public PostRunScreen? postGameVC => UIResurrectMenu?.RunOver;

    /// <summary>Open modal dialogs, oldest first; other parts wait while any shows.</summary>
    public List<ModalDialog> ActiveModals { get; } = new(4);
    public int NormalEventLayerMask { get; set; } = -1;
    public int ModalEventLayerMask { get; } = 1 << ModalLayer;

    // The three buttons the controller listens to.
    public event Action? onPlayClickedHandler, onPauseClicked, onUnPauseClicked;
    /// <summary>Raised when a prompt sequence has run to its end.</summary>
    public event Action? PromptSequenceDone;

    // Prompt sequence state.
    public int PromptID { get; set; } = -1;
    public bool IsStarting { get; set; } = true;
    public int ShowCounter { get; set; } = -1;
    public int HiPromptInterval { get; set; } = int.MaxValue;
    public int LastPromptedLevel { get; set; } = -1;
    public bool ForceDFDownloadPrompt { get; set; }
    public bool ForceUIDownloadPrompt { get; set; }
    public bool NoDownloadOKPrompt { get; set; }
    public bool FirstPassOnUpdateDialogCompleted { get; set; }
    /// <summary>Set while the back key's press has been handled this frame, so two screens never both take it.</summary>
    public bool EscapeHandled { get; set; }

    public UIResolutionType ChosenUIResType { get; set; } = UIResolutionType.kResolution960;
    public bool DeviceSupportsHiRes { get; set; } = true;

    private readonly Action onRunStarted, earlyHook;
    private readonly Action<ModalDialog, bool> onDialogShown;
    private Scene? hooked;

    public ScreenManager()
    {
        onRunStarted = OnRunStarted;
        earlyHook = EarlyFrame;
        onDialogShown = OnDialogShown;
    }

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Screens = this;
    }

    protected override void Start()
    {
        var ui = Ui = UIRoot.For(scene) ?? UIRoot.Attach(scene);
        NormalEventLayerMask = ui.InputLayerMask;
        ShowCounter = PlayerPrefs.GetInt(PromptCounterPref, -1);
        LastPromptedLevel = PlayerPrefs.GetInt(LastPromptedLevelPref, -1);
        UIArt.Register(ui);
        UIIcons.Register(ui);

        InGameVC = new HudScreen(ui) { Manager = this };
        IdolMenuVC = new TitleScreen(ui) { Manager = this };
        ConfirmDialog = new ConfirmDialog(ui);
        ConfirmDialog.ShownChanged += onDialogShown;
        MainVC = new MainMenuPage(ui) { Manager = this };
        InventoryVC = new UpgradesScreen(ui) { Manager = this };
        ObjectivesVC = new ObjectivesScreen(ui) { Manager = this };
        WorldVC = new WorldScreen(ui) { Manager = this };
        RegisterPage(MainMenuPage.PageName, MainVC);
        RegisterPage(UpgradesScreen.PageName, InventoryVC);
        RegisterPage(ObjectivesScreen.PageName, ObjectivesVC);
        RegisterPage(WorldScreen.PageName, WorldVC);
        StatsVC = new StatisticsPage(ui) { Manager = this };
        SettingsVC = new SettingsPage(ui) { Manager = this };
        LeaderboardVC = new RecordsPage(ui) { Manager = this };
        RegisterPage("stats", StatsVC);
        RegisterPage("settings", SettingsVC);
        RegisterPage("records", LeaderboardVC);
        // Built now and hidden, so showing one in play builds nothing.
        foreach (var root in new[] { InGameVC.Root, IdolMenuVC.Root, ConfirmDialog.Root, MainVC.Root, InventoryVC.Root, ObjectivesVC.Root, WorldVC.Root, StatsVC.Root, SettingsVC.Root, LeaderboardVC.Root })
        {
            root.SetActive(true);
            ui.Refresh();
            root.SetActive(false);
        }
        ui.Refresh();
        ChooseAtlasBasedOnScreenResolution();

        var c = run.Controller;
        if (c != null)
        {
            onPauseClicked += c.OnPauseClickedUI;
            onUnPauseClicked += c.OnUnPauseClickedUI;
        }
        run.Events?.Started.Add(onRunStarted);
        // Before the interface's own dispatch in the next frame: the back key is read here.
        hooked = scene;
        scene.EarlyFrameHooks.Add(earlyHook);
        StartDownloadPrompts(false, false, false);
    }

    protected override void OnDestroy()
    {
        run.Events?.Started.Remove(onRunStarted);
        hooked?.EarlyFrameHooks.Remove(earlyHook);
        hooked = null;
        if (run.Screens == this) run.Screens = null;
    }

    // ---------------------------------------------------------------- buttons

    public void Pause()
    {
        onPauseClicked?.Invoke();
    }

    public void Unpause() => onUnPauseClicked?.Invoke();

    /// <summary>Play: starts a run, unless the HUD already shows one.</summary>
    public void OnPlayClicked()
    {
        notify?.Debug("PlayClick");
        if (InGameVC != null && InGameVC.IsShown) return;
        HideAllViewControllersExceptInGameAndIdol();
        SetUICameraClearFlagToSolidColorBG(false);
        InGameVC?.appear();
        onPlayClickedHandler?.Invoke();
    }

    /// <summary>A death: the save-me offer's timer starts.</summary>
    public void EndGame() => UIResurrectMenu?.StartResurrectTimer(EndOfRun.ResurrectTimerStart);

    public void enableResurrectMenu() => UIResurrectMenu?.enableResurrectMenu();
    public void disableResurrectMenu() => UIResurrectMenu?.hideResurrectMenu();
    public void SetPowerProgress(float progress) => InGameVC?.SetPowerProgress(progress);
    public void SetDistanceTotal(float distance) => InGameVC?.SetDistanceTotal(distance);

    // ---------------------------------------------------------------- modals

    public bool NoModalDialogsCurrentlyShowing() => ActiveModals.Count == 0;

    public void AddToActiveList(ModalDialog dialog)
    {
        if (!ActiveModals.Contains(dialog)) ActiveModals.Add(dialog);
        SetUICameraLayerMask(true);
    }

    public void RemoveFromActiveList(ModalDialog dialog)
    {
        ActiveModals.Remove(dialog);
        if (ActiveModals.Count == 0) SetUICameraLayerMask(false);
    }

    private void OnDialogShown(ModalDialog dialog, bool shown)
    {
        if (shown) AddToActiveList(dialog);
        else RemoveFromActiveList(dialog);
    }

    /// <summary>While a modal shows, only its layer takes the pointer.</summary>
    public void SetUICameraLayerMask(bool toModal)
    {
        if (Ui != null) Ui.InputLayerMask = toModal ? ModalEventLayerMask : NormalEventLayerMask;
    }

    /// <summary>Solid: menus hide the world behind a plain colour; otherwise the world shows through.</summary>
    public void SetUICameraClearFlagToSolidColorBG(bool solid)
    {
        if (Ui != null) Ui.ClearColor = solid ? SolidBackground : null;
    }

    public static void HideIfShowing(ScreenBase? screen)
    {
        if (screen != null && screen.IsShown) screen.disappear();
    }

    /// <summary>The menu pages and the run-over panel go; the HUD and the title stay as they are.</summary>
    public void HideAllViewControllersExceptInGameAndIdol() => HideIfShowing(postGameVC);

    public static void HideUIItem(UIWidget? item, bool hide) => item?.SetActive(!hide);

    // ---------------------------------------------------------------- menu pages

    // The menu's pages by name ("main", "upgrades", "settings"...): each registers itself once, so the title's
    // menu button, the back key and the head's --screen reach any page without the pages knowing each other.
    private readonly Dictionary<string, ScreenBase> pages = new(StringComparer.Ordinal);
    private readonly List<ScreenBase> pageStack = new(8);

    /// <summary>Registers a page under a name; a second page under the same name replaces the first.</summary>
    public void RegisterPage(string name, ScreenBase page) => pages[name] = page;

    public ScreenBase? Page(string name) => pages.TryGetValue(name, out var p) ? p : null;

    public IReadOnlyCollection<string> PageNames => pages.Keys;

    /// <summary>The page on top of the menu's stack, or null when no page shows.</summary>
    public ScreenBase? CurrentPage => pageStack.Count > 0 ? pageStack[^1] : null;

    public int PageDepth => pageStack.Count;

    /// <summary>
    /// Opens a page over the title (or over the page showing, which comes back with <see cref="BackPage"/>).
    /// False for an unknown name or during a run.
    /// </summary>
    public bool OpenPage(string name)
    {
        var c = run.Controller;
        if (c != null && c.IsGameStarted) return false;
        if (!pages.TryGetValue(name, out var page)) { notify?.Warning($"no menu page named {name}"); return false; }
        if (pageStack.Count > 0 && pageStack[^1] == page) return true;
        if (pageStack.Count > 0) pageStack[^1].disappear();
        else HideIfShowing(IdolMenuVC);
        pageStack.Remove(page);
        pageStack.Add(page);
        page.appear();
        return true;
    }

    /// <summary>Back from the page showing: the page under it, else the title.</summary>
    public bool BackPage()
    {
        if (pageStack.Count == 0) return false;
        var top = pageStack[^1];
        pageStack.RemoveAt(pageStack.Count - 1);
        top.disappear();
        if (pageStack.Count > 0) pageStack[^1].appear();
        else if (IdolMenuVC != null && !IdolMenuVC.IsShown) IdolMenuVC.appear();
        return true;
    }

    /// <summary>Closes every page; the title is not shown again (a run or another screen follows).</summary>
    public void CloseAllPages()
    {
        for (int i = pageStack.Count - 1; i >= 0; i--) pageStack[i].disappear();
        pageStack.Clear();
    }

    // ---------------------------------------------------------------- resolution

    /// <summary>A small interface for small or weak machines.</summary>
    public static bool UseLowResUI(int screenHeight, long memoryMb, bool lowEndDevice, float dpi) =>
        screenHeight <= 480 || (memoryMb >= 0 && memoryMb < 300) || (lowEndDevice && dpi > 160f);

    /// <summary>The interface size for a screen height; the lowest quality never takes the two largest.</summary>
    public static UIResolutionType ResolutionTypeFor(int screenHeight, bool lowRes, int userSelectedQuality)
    {
        UIResolutionType t;
        if (lowRes) t = UIResolutionType.kResolution480;
        else t = screenHeight switch
        {
            480 => UIResolutionType.kResolution480,
            960 => UIResolutionType.kResolution960,
            1024 => UIResolutionType.kResolution1024,
            1136 => UIResolutionType.kResolution1136,
            2048 => UIResolutionType.kResolution2048,
            > 2048 => UIResolutionType.kResolution2048,
            < 1136 => UIResolutionType.kResolution960,
            _ => UIResolutionType.kResolution1136,
        };
        if (userSelectedQuality == 0 && t is UIResolutionType.kResolution1136 or UIResolutionType.kResolution2048)
            t = UIResolutionType.kResolution1024;
        return t;
    }

    /// <summary>Picks the interface size from the window; the art is drawn at start-up for it.</summary>
    public void ChooseAtlasBasedOnScreenResolution()
    {
        var input = scene.Input;
        var c = run.Controller;
        bool lowEnd = c != null && c.Device.Tier == QualityTier.Low;
        int h = input.ScreenHeight > 0 ? input.ScreenHeight : 720;
        var t = ResolutionTypeFor(h, UseLowResUI(h, -1, lowEnd, input.ScreenDpi), c?.Device.UserSelectedQuality ?? -1);
        ChosenUIResType = t;
        // Every size is drawn in code, so none is ever missing and nothing needs downloading.
        DeviceSupportsHiRes = false;
    }

    // ---------------------------------------------------------------- prompts

    public bool IsPromptSequenceInProgress() => PromptID != -1;

    /// <summary>The start-up questions (language, interface and environment packages); one at a time.</summary>
    public void StartDownloadPrompts(bool forceDF, bool forceUI, bool noOKPrompt)
    {
        if (PromptID != -1) return;
        ForceDFDownloadPrompt = forceDF;
        ForceUIDownloadPrompt = forceUI;
        NoDownloadOKPrompt = noOKPrompt;
        ShowCounter++;
        PlayerPrefs.SetInt(PromptCounterPref, ShowCounter);
        NextPrompt();
    }

    /// <summary>Moves the sequence on; a prompt's dialog calls it when answered.</summary>
    public void NextPrompt()
    {
        while (true)
        {
            int step = PromptID++;
            switch (step)
            {
                case -1:
                    // The server's check-in goes out at start-up and whenever the weekly list is read (ServerCheckIn).
                    RunContext.Of(this).Events?.PromptsStarted.Raise();
                    continue;
                case 0:
                    // TODO(content packages, localisation): the language package prompt, subscribed to RunEvents.PromptsStarted; English is built in.
                    continue;
                case 1:
                    // The interface is drawn in code at every size: no package to offer.
                    continue;
                case 2:
                    // TODO(content packages): the environment package prompts, subscribed to RunEvents.PromptsStarted.
                    continue;
                case 3:
                    continue;
                default:
                    PromptID = -1;
                    // The first sequence hands over to the opening, which the controller already plays.
                    IsStarting = false;
                    FirstPassOnUpdateDialogCompleted = true;
                    titleWanted = true;
                    PromptSequenceDone?.Invoke();
                    return;
            }
        }
    }

    public void OnEnvDownloadCheckDone(bool ok) => NextPrompt();
    public void OnUIDownloadCheckDone(bool ok) => NextPrompt();
    public void OnProfileLoadCheckDone() => NextPrompt();
    public void OnLocalizationDownloadCheckDone(bool ok) => NextPrompt();

    public static void RsesetAllPrefs()
    {
        PlayerPrefs.SetInt(PromptCounterPref, -1);
        PlayerPrefs.SetInt("DownloadDFCancelCtr", 0);
        PlayerPrefs.SetInt("DownloadUICancelCtr", 0);
        PlayerPrefs.SetInt(LastPromptedLevelPref, -1);
        PlayerPrefs.Save();
    }

    // ---------------------------------------------------------------- frame

    private void OnRunStarted()
    {
        titleWanted = false;
        CloseAllPages();
        HideIfShowing(IdolMenuVC);
        HideAllViewControllersExceptInGameAndIdol();
        SetUICameraClearFlagToSolidColorBG(false);
        if (InGameVC != null && !InGameVC.IsShown) InGameVC.appear();
    }

    private void EarlyFrame()
    {
        EscapeHandled = false;
        var c = run.Controller;
        if (Ui == null || c == null) return;
        bool inPlay = c.IsGameStarted && !c.IsGameOver && !c.IsPaused;
        // In play the arrows are the runner's: no button takes the focus.
        Ui.KeyboardNavigation = !inPlay;
        if (inPlay && Ui.Focused != null) Ui.Focused = null;
        // The back key answers an open question first.
        var a = run.Actions;
        if (a != null && ConfirmDialog != null && ConfirmDialog.IsShown)
        {
            if (a.Consume(GameAction.Back)) { EscapeHandled = true; ConfirmDialog.Negative(); }
            return;
        }
        // The post-run screen reads its own keys: Back and Enter speed its presentation up.
        if (a != null && postGameVC != null && postGameVC.IsShown)
        {
            EscapeHandled = true;
            postGameVC.ReadActions(a);
            return;
        }
        // On a menu page the back key steps back a page; on the title it asks to quit.
        if (pageStack.Count > 0 && !c.IsGameStarted && a != null && a.Consume(GameAction.Back))
        {
            EscapeHandled = true;
            BackPage();
            return;
        }
        if (IdolMenuVC != null && IdolMenuVC.IsShown && !c.IsGameStarted && a != null && a.Consume(GameAction.Back))
            IdolMenuVC.OnEscapeButtonClicked();
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    /// <summary>Leaves the run for the title: the run is dropped, the camera goes back to the menu pose.</summary>
    public void QuitToTitle()
    {
        var c = run.Controller;
        SetUICameraClearFlagToSolidColorBG(false);
        Time.timeScale = 1f;
        if (c != null)
        {
            c.Starter.RestartGame();
            // Back to the world as the title first showed it: the runner reset on a fresh first piece.
            c.Starter.ResetLevelInformation();
            c.Starter.CreateInitialTrack();
            c.GameState = GameState.IN_MENUS;
        }
        HideIfShowing(InGameVC);
        titleWanted = true;
    }

    // The title shows once the start-up prompts are done, and again after a run is left for it.
    private bool titleWanted;

    protected override void LateUpdate()
    {
        var c = run.Controller;
        if (c == null) return;
        InGameVC?.Tick();
        IdolMenuVC?.Tick();
        postGameVC?.Tick();
        // A page opened on the way (upgrades from the post-run screen) shows in place of the title.
        if (titleWanted && pageStack.Count > 0) titleWanted = false;
        if (titleWanted && !c.IsGameStarted && IdolMenuVC != null)
        {
            titleWanted = false;
            if (!IdolMenuVC.IsShown) IdolMenuVC.appear();
        }
        // The run-over panel closes the run: the HUD goes with it, so the next Play starts one.
        if (c.IsRunOver) HideIfShowing(InGameVC);
        // Started by anything other than Play (a test, a replay): the title steps aside for the run.
        if (c.IsGameStarted) HideIfShowing(IdolMenuVC);
    }
}
