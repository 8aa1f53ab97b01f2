using KestanRun.Engine.UI;

namespace KestanRun.Services.Audio;

/// <summary>The interface's sounds: every button press says what kind of press it was.</summary>
public sealed partial class AudioManager
{
    private PlaySound? click, back, tab, play;
    private UIRoot? ui;
    private Action<UIButton>? onButton;

    protected override void Start()
    {
        click = new PlaySound(this, SoundEffect.MenuClick);
        back = new PlaySound(this, SoundEffect.MenuBack);
        tab = new PlaySound(this, SoundEffect.MenuTab);
        play = new PlaySound(this, SoundEffect.MenuPlay);
        ui = UIRoot.For(gameObject.Scene);
        if (ui != null) ui.ButtonClicked += onButton = OnButton;
    }

    private void StopHearingButtons()
    {
        if (ui != null && onButton != null) ui.ButtonClicked -= onButton;
        ui = null;
    }

    /// <summary>The sound a button of this name makes: backing out, a tab, play, or a plain click.</summary>
    public PlaySound? SoundOf(string name)
    {
        // In-run buttons sound through what they do (the power, the landing).
        if (name is "PowerMeter" || name.StartsWith("Land", StringComparison.Ordinal)) return null;
        if (name is "Back" or "No" or "Decline") return back;
        if (name.StartsWith("Tab", StringComparison.Ordinal)) return tab;
        if (name is "Play" or "PlayAgain") return play;
        return click;
    }

    private void OnButton(UIButton button) => SoundOf(button.Name)?.Play();
}
