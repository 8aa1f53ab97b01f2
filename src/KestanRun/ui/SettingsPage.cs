using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Services;
using KestanRun.Services.Audio;

namespace KestanRun.UI;

/// <summary>
/// The settings page ("settings"): music and sound volumes, the tutorial switch, the graphics quality,
/// the language, and the rate, support, terms and privacy pages where the settings give their
/// addresses. Changes go into the preferences at once; the file is written once when the page is left,
/// or when the game closes while it shows. The tutorial and the quality are written at once, as the
/// run reads them.
/// </summary>
public sealed class SettingsPage : InfoPage
{
    public const string MusicVolumePref = "MusicVolume", SoundVolumePref = "SoundVolume", LanguagePref = "Language";
    public const string AutoPostPref = "AutoPostToFacebook";
    /// <summary>How far a press of − or + moves a volume.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>The languages the string table has; the first is the default.</summary>
    public static readonly string[] Languages = { "en" };

    private UISlider? music, sound;
    private UILabel? musicValue, soundValue, version, linksCaption;
    private UIButton? musicDown, musicUp, soundDown, soundUp, tutorialOn, tutorialOff, language;
    private readonly UIButton[] quality = new UIButton[3];
    private readonly UIButton[] links = new UIButton[4];
    private static readonly string[] linkKeys = { LinkOpener.RateKey, LinkOpener.SupportKey, LinkOpener.TermsKey, LinkOpener.PrivacyKey };
    private readonly string[] linkAddresses = { "", "", "", "" };
    private readonly Action onQuit;
    private readonly Action<float> onMusic, onSound;
    private bool dirty, refreshing;
    private int autoPost = 1;
    private int pendingQuality = -1;

    public SettingsPage(UIRoot ui) : base(ui, "Ttl_Settings")
    {
        onQuit = OnQuitting;
        onMusic = v => OnVolumeChanged(MusicVolumePref, v, musicValue);
        onSound = v => OnVolumeChanged(SoundVolumePref, v, soundValue);
    }

    /// <summary>How many times leaving the page (or closing the game on it) wrote the preferences.</summary>
    public int SavesMade { get; private set; }
    public UISlider? MusicSlider => music;
    public UISlider? SoundSlider => sound;
    public UIButton? MusicUp => musicUp;
    public UIButton? MusicDown => musicDown;
    public UIButton? SoundUp => soundUp;
    public UIButton? TutorialOnBox => tutorialOn;
    public UIButton? TutorialOffBox => tutorialOff;
    public UIButton? LanguageButton => language;
    public UIButton QualityBox(int id) => quality[id];
    /// <summary>The link buttons in the order rate, support, terms, privacy.</summary>
    public UIButton LinkButton(int i) => links[i];
    public bool TutorialOnChecked { get; private set; }
    public bool TutorialOffChecked { get; private set; }
    /// <summary>The quality box checked (0 low, 1 medium, 2 high), −1 for none.</summary>
    public int QualityChecked { get; private set; } = -1;
    public string LanguageShown { get; private set; } = "en";

    /// <summary>The music volume the audio will play at, 0 to 1.</summary>
    public static float MusicVolume => PlayerPrefs.GetFloat(MusicVolumePref, AudioManager.DefaultVolume, 0f, 1f);
    public static float SoundVolume => PlayerPrefs.GetFloat(SoundVolumePref, AudioManager.DefaultVolume, 0f, 1f);

    /// <summary>The saved language when it is one of <see cref="Languages"/>, else the default.</summary>
    public static string CurrentLanguage()
    {
        var saved = PlayerPrefs.GetString(LanguagePref, Languages[0]);
        foreach (var l in Languages) if (l == saved) return l;
        KestanRun.Engine.Log.Warning($"Settings: unknown language '{KestanRun.Engine.Log.Clip(saved)}'; using {Languages[0]}");
        return Languages[0];
    }

    protected override UIButton? FirstFocus => musicUp;

    protected override void BuildPage(UIWidget into)
    {
        var panel = into.Add(new UIPanel("Rows") { Position = new Vector2(0, -20), Size = new Vector2(900, 540), color = UIArt.PanelColor, CornerRadius = 22f });
        (music, musicDown, musicUp, musicValue) = VolumeRow(panel, "Music", "Lbl_MusicVolume", 215);
        (sound, soundDown, soundUp, soundValue) = VolumeRow(panel, "Sound", "Lbl_SoundVolume", 145);
        music.OnValueChanged += onMusic;
        sound.OnValueChanged += onSound;
        musicDown.OnClick += () => Step(music, -VolumeStep);
        musicUp.OnClick += () => Step(music, VolumeStep);
        soundDown.OnClick += () => Step(sound, -VolumeStep);
        soundUp.OnClick += () => Step(sound, VolumeStep);

        Caption(panel, "Lbl_Tutorial", 75);
        tutorialOn = Box(panel, "TutorialOn", "Btn_On", new Vector2(-90, 75), 140);
        tutorialOff = Box(panel, "TutorialOff", "Btn_Off", new Vector2(70, 75), 140);
        tutorialOn.OnClick += () => SetTutorial(true);
        tutorialOff.OnClick += () => SetTutorial(false);

        Caption(panel, "Lbl_Quality", 5);
        string[] names = { "Btn_QualityLow", "Btn_QualityMedium", "Btn_QualityHigh" };
        for (int i = 0; i < 3; i++)
        {
            int id = i;
            quality[i] = Box(panel, "Quality" + i, names[i], new Vector2(-90 + 160 * i, 5), 140);
            quality[i].OnClick += () => AskQuality(id);
        }

        Caption(panel, "Lbl_Language", -65);
        language = Box(panel, "Language", "Lbl_Lang_English", new Vector2(-90, -65), 460);
        language.OnClick += OnLanguageClick;

        linksCaption = Caption(panel, "Lbl_Links", -150);
        string[] linkNames = { "Btn_Rate", "Btn_Support", "Btn_Terms", "Btn_Privacy" };
        for (int i = 0; i < links.Length; i++)
        {
            int at = i;
            links[i] = panel.Add(UIArt.Button("Link" + i, linkNames[i], new Vector2(150, 58), 1, 24f));
            links[i].OnClick += () => OpenLink(at);
        }
        version = panel.Add(UIArt.Text("Version", "v" + Application.version, 18f, new Color(0.6f, 0.65f, 0.78f)));
        version.Anchor = UIAnchor.BottomRight; version.Pivot = new Vector2(1f, 0f); version.Position = new Vector2(-20, 14);
    }

    private static UILabel Caption(UIWidget panel, string key, float y)
    {
        var l = panel.Add(UIArt.Text("Caption" + key, Strings.Get(key), 28f, new Color(0.8f, 0.85f, 0.95f)));
        l.Anchor = UIAnchor.Left; l.Pivot = new Vector2(0f, 0.5f); l.Position = new Vector2(36, y);
        return l;
    }

    private static (UISlider, UIButton, UIButton, UILabel) VolumeRow(UIWidget panel, string name, string key, float y)
    {
        Caption(panel, key, y);
        var down = panel.Add(UIArt.Button(name + "Down", "Btn_Minus", new Vector2(58, 52), 1, 30f));
        down.Position = new Vector2(-70, y);
        var slider = panel.Add(new UISlider(name + "Slider")
        {
            Position = new Vector2(115, y), Size = new Vector2(280, 22), CornerRadius = 11f, FillColor = UIArt.Gold, ThumbColor = Color.White,
            ThumbSize = new Vector2(30, 30), BackgroundColor = new Color(0.2f, 0.22f, 0.32f),
        });
        var up = panel.Add(UIArt.Button(name + "Up", "Btn_Plus", new Vector2(58, 52), 1, 30f));
        up.Position = new Vector2(300, y);
        var value = panel.Add(UIArt.Text(name + "Value", "100%", 26f, Color.White));
        value.Anchor = UIAnchor.Right; value.Pivot = new Vector2(1f, 0.5f); value.Position = new Vector2(-36, y);
        return (slider, down, up, value);
    }

    // A checkbox drawn as a button that turns gold when checked.
    private static UIButton Box(UIWidget panel, string name, string key, Vector2 at, float width)
    {
        var b = panel.Add(UIArt.Button(name, key, new Vector2(width, 52), 1, 24f));
        b.Pivot = new Vector2(0f, 0.5f);
        b.Position = at;
        return b;
    }

    private static void Check(UIButton? b, bool on)
    {
        if (b == null) return;
        b.NormalColor = on ? new Color(0.85f, 0.62f, 0.12f) : new Color(0.22f, 0.36f, 0.7f);
        b.HoverColor = on ? new Color(0.95f, 0.72f, 0.2f) : new Color(0.27f, 0.43f, 0.84f);
    }

    // ---------------------------------------------------------------- showing

    public override void appear()
    {
        base.appear();
        Ui.Scene.Application.Quitting -= onQuit;
        Ui.Scene.Application.Quitting += onQuit;
    }

    public override void disappear()
    {
        bool was = IsShown;
        base.disappear();
        Ui.Scene.Application.Quitting -= onQuit;
        if (was) SaveOnce();
    }

    private void OnQuitting()
    {
        Ui.Scene.Application.Quitting -= onQuit;
        if (IsShown) SaveOnce();
    }

    // The preferences go to the file once per visit, whatever changed.
    private void SaveOnce()
    {
        PlayerPrefs.SetInt(AutoPostPref, autoPost);
        if (!dirty && SavesMade > 0) return;
        dirty = false;
        PlayerPrefs.Save();
        SavesMade++;
    }

    public override void Refresh()
    {
        refreshing = true;
        try
        {
            if (music != null) music.Value = MusicVolume;
            if (sound != null) sound.Value = SoundVolume;
            ShowPercent(musicValue, MusicVolume);
            ShowPercent(soundValue, SoundVolume);
            ApplyTwoBoxRule(PlayerPrefs.GetInt(RunTutorial.ShowTutorialPref, Settings.GetInt("default-tutorial-status", 0)));
            // No posting box on the desktop; the stored choice is kept as it was.
            autoPost = PlayerPrefs.GetInt(AutoPostPref, 1);
            ShowQuality(SelectedQuality);
            LanguageShown = CurrentLanguage();
            language?.SetText(Strings.Get("Lbl_Lang_English"), 24f);
            RefreshLinks();
        }
        finally { refreshing = false; }
    }

    /// <summary>0 or 1: the tutorial is on; 2: off; any other stored value leaves the boxes as they were.</summary>
    public void ApplyTwoBoxRule(int stored)
    {
        if (stored is 0 or 1) { TutorialOnChecked = true; TutorialOffChecked = false; }
        else if (stored == 2) { TutorialOnChecked = false; TutorialOffChecked = true; }
        else return;
        Check(tutorialOn, TutorialOnChecked);
        Check(tutorialOff, TutorialOffChecked);
    }

    private void ShowQuality(int q)
    {
        if (q is < 0 or > 2) return;
        QualityChecked = q;
        for (int i = 0; i < quality.Length; i++) Check(quality[i], i == q);
    }

    // Only the buttons with an address show, centred as a row.
    private void RefreshLinks()
    {
        int shown = 0;
        for (int i = 0; i < links.Length; i++)
        {
            var a = LinkOpener.AddressFor(linkKeys[i]);
            bool ok = a.Length > 0 && LinkOpener.IsOpenable(a);
            if (a.Length > 0 && !ok) Log.Warning($"{linkKeys[i]}: '{KestanRun.Engine.Log.Clip(a)}' is not an http or https address; its button is hidden");
            linkAddresses[i] = ok ? a : "";
            links[i].Visible = ok;
            if (ok) shown++;
        }
        if (linksCaption != null) linksCaption.Visible = shown > 0;
        float x = -(shown - 1) * 85f;
        foreach (var b in links)
            if (b.Visible) { b.Position = new Vector2(x + 100f, -150f); x += 170f; }
    }

    // ---------------------------------------------------------------- changes

    private void OnVolumeChanged(string pref, float v, UILabel? label)
    {
        ShowPercent(label, v);
        if (refreshing) return;
        // The sound follows the slider as it moves; the manager keeps the value in the preferences.
        if (run.Audio is { } audio)
        {
            if (pref == MusicVolumePref) audio.MusicVolume = v;
            else audio.SoundVolume = v;
            // A click at the new loudness says how loud the effects now are.
            if (pref == SoundVolumePref) audio.PlayFX(SoundEffect.MenuClick);
        }
        else PlayerPrefs.SetFloat(pref, v);
        dirty = true;
    }

    private static void ShowPercent(UILabel? label, float v) => label?.SetNumber((int)MathF.Round(v * 100f), "N0", default, "%");

    private static void Step(UISlider? s, float by)
    {
        if (s == null) return;
        // Steps land on tenths, so ten presses go from silent to full.
        s.Value = MathF.Round((s.Value + by) * 10f) / 10f;
    }

    private void SetTutorial(bool on)
    {
        if (!IsShown) return;
        var c = run.Controller;
        if (c != null) c.Tutorial.SetTutorialOn(on);
        else { PlayerPrefs.SetInt(RunTutorial.ShowTutorialPref, on ? 0 : RunTutorial.TutorialFinished); PlayerPrefs.Save(); }
        ApplyTwoBoxRule(on ? 0 : RunTutorial.TutorialFinished);
    }

    private void AskQuality(int id)
    {
        if (!IsShown || id == QualityChecked) return;
        var dialog = Manager?.ConfirmDialog;
        pendingQuality = id;
        if (dialog == null) { QualityYes(); return; }
        if (dialog.IsShown) return;
        dialog.Ask(Strings.Get("Msg_RestartQuality"), Strings.Get("Btn_No"), QualityNo, Strings.Get("Btn_Yes"), QualityYes);
    }

    // The scene's choice; with no controller (a page shown alone), the stored one.
    private int SelectedQuality => run.Controller?.Device.UserSelectedQuality ?? PlayerPrefs.GetInt(DeviceQuality.UserSetQualityPref, -1, -1, 2);

    private void QualityNo()
    {
        pendingQuality = -1;
        ShowQuality(SelectedQuality);
        Ui.Focused = quality[Math.Clamp(QualityChecked, 0, 2)];
    }

    private void QualityYes()
    {
        int id = pendingQuality;
        pendingQuality = -1;
        if (id is < 0 or > 2) return;
        var c = run.Controller;
        if (c != null) c.Device.SetUserQualityFromSaveID(id);
        else { PlayerPrefs.SetInt(DeviceQuality.UserSetQualityPref, id); PlayerPrefs.Save(); }
        ShowQuality(id);
        Ui.Focused = quality[id];
    }

    /// <summary>The next language of the table; with English alone it stays English.</summary>
    public void OnLanguageClick()
    {
        if (!IsShown) return;
        int i = Array.IndexOf(Languages, LanguageShown);
        LanguageShown = Languages[(i + 1) % Languages.Length];
        PlayerPrefs.SetString(LanguagePref, LanguageShown);
        dirty = true;
    }

    private void OpenLink(int i)
    {
        if (!IsShown || linkAddresses[i].Length == 0) return;
        LinkOpener.Open(linkAddresses[i], run.OpenLink);
    }
}
