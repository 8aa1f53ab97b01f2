using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// The title screen's news line: a strip under the logo whose text stands still in the middle when it is
/// short and otherwise scrolls from right to left, round and round. Languages with wide characters fit fewer.
/// </summary>
public sealed class NewsLineLabel
{
    public int MaxCharsToShow { get; set; } = 40;
    /// <summary>Width of one character in interface units at the line's size.</summary>
    public float AverageCharWidth { get; set; } = 15f;
    /// <summary>Units per second: slow enough to read a line as it passes.</summary>
    public float Speed { get; set; } = 150f;

    public int realMaxCharsToShow { get; private set; } = 40;
    public float realaverageCharWidth { get; private set; } = 15f;
    public float startPosition { get; private set; } = 800f;
    public float endPosition { get; private set; } = -800f;
    public float TotalTime { get; private set; }
    /// <summary>Seconds into the current pass; negative when the line stands still.</summary>
    public float curTime { get; private set; } = -1f;

    public UIPanel Strip { get; }
    public UILabel Label { get; }
    private string fullString = "";
    private readonly float oldy;
    private readonly Func<string> language;

    /// <param name="language">The game's language code, asked at each new text.</param>
    public NewsLineLabel(UIWidget into, Func<string> language)
    {
        this.language = language;
        Strip = into.Add(new UIPanel("NewsFeed")
        {
            Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -222), Size = new Vector2(980, 40),
            color = new Color(0.06f, 0.08f, 0.14f, 0.72f), CornerRadius = 12f, ClipChildren = true, BlocksPointer = false,
        });
        Label = Strip.Add(new UILabel("NewsLine", "", 24f) { color = Color.Hex("#f2ead2"), Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 1.5f, BlocksPointer = false });
        oldy = Label.Position.Y;
        Strip.Visible = false;
    }

    /// <summary>The text shown; setting it trims it and starts the line again.</summary>
    public string FullString
    {
        get => fullString;
        set
        {
            fullString = (value ?? "").Trim();
            Label.text = fullString;
            Strip.Visible = fullString.Length > 0;
            StartScrollIfNeeded();
        }
    }

    /// <summary>Chinese, Japanese and Korean characters are about twice as wide: fewer fit before it must scroll.</summary>
    public static bool IsWideScript(string code) => code is "zh" or "zht" or "ja" or "ko";

    public void StartScrollIfNeeded()
    {
        realMaxCharsToShow = MaxCharsToShow;
        realaverageCharWidth = AverageCharWidth;
        if (IsWideScript(language()))
        {
            realMaxCharsToShow = (int)(MaxCharsToShow * 0.55f);
            realaverageCharWidth = 2f * AverageCharWidth;
        }
        float h = realaverageCharWidth * fullString.Length * 0.5f + Strip.Size.X * 0.5f;
        startPosition = h;
        endPosition = -h;
        TotalTime = 2f * h / Speed;
        if (fullString.Length > realMaxCharsToShow) curTime = 0f;
        else curTime = -1f;
        Label.Position = new Vector2(curTime < 0 ? 0 : startPosition, oldy);
    }

    /// <summary>Moves the scrolling text on; allocates nothing.</summary>
    public void Tick(float dt)
    {
        if (curTime < 0f || TotalTime <= 0f) return;
        curTime += dt;
        if (curTime >= TotalTime) curTime -= TotalTime * MathF.Floor(curTime / TotalTime);
        Label.Position = new Vector2(startPosition + (endPosition - startPosition) * curTime / TotalTime, oldy);
    }
}
