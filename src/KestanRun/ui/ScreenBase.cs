using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;

namespace KestanRun.UI;

/// <summary>
/// A screen of the game's interface: one widget tree under the scene's UI, shown with <see cref="appear"/>
/// and hidden with <see cref="disappear"/>. The screen manager owns the screens and decides which shows;
/// a screen only builds and fills its own tree. Concrete screens end in "Screen" or "Page".
/// </summary>
public abstract class ScreenBase
{
    /// <summary>Seconds a screen's fades take.</summary>
    public const float fadeTime = 1.0f;

    /// <summary>The screen's root widget, built on first need.</summary>
    public UIWidget Root => root ??= BuildRoot();
    private UIWidget? root;
    private Notify? notify;

    /// <summary>The UI this screen lives in.</summary>
    public UIRoot Ui { get; }
    /// <summary>The services of the scene the screen's UI belongs to.</summary>
    protected readonly RunContext run;

    protected ScreenBase(UIRoot ui)
    {
        Ui = ui;
        run = RunContext.Of(ui.Scene);
    }

    /// <summary>The clock of the scene this screen is in (named after its type, so Time.deltaTime reads it).</summary>
    protected Time Time => Ui.Scene.Time;

    /// <summary>A logger named after the concrete screen, made on first use.</summary>
    protected Notify Log => notify ??= new Notify(GetType().Name);

    public bool IsShown => root != null && root.active;

    private UIWidget BuildRoot()
    {
        var w = new UIWidget(GetType().Name) { Anchor = UIAnchor.Stretch };
        w.SetActive(false);
        Ui.Add(w);
        Build(w);
        return w;
    }

    /// <summary>Makes the screen's widgets under <paramref name="into"/>; runs once.</summary>
    protected abstract void Build(UIWidget into);

    /// <summary>Shows the screen (screens fill their data here).</summary>
    public virtual void appear() => Show(Root);

    /// <summary>Hides the screen.</summary>
    public virtual void disappear()
    {
        if (root != null) Hide(root);
    }

    public static void Show(UIWidget? w) => w?.SetActive(true);

    public static void Hide(UIWidget? w) => w?.SetActive(false);
}
