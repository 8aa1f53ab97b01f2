using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>Fitting a line of text into a width: cut at a word, with an ellipsis to say so.</summary>
public static class UITextFit
{
    public const string Ellipsis = "\u2026";

    /// <summary>
    /// <paramref name="text"/> when it fits in <paramref name="maxWidth"/>; otherwise its longest run of
    /// whole words that fits with an ellipsis after it (trailing spaces and punctuation dropped). A
    /// first word too long on its own is cut within the word; when not even the ellipsis fits, "".
    /// </summary>
    public static string CutAtWord(string text, float maxWidth, float fontSize, UITextMeasure measure)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f || Width(text, fontSize, measure) <= maxWidth) return text ?? "";
        // Longest whole-word prefix first: the word ends where a space begins.
        for (int end = text.LastIndexOf(' '); end > 0; end = text.LastIndexOf(' ', end - 1))
        {
            var cut = Trimmed(text, end);
            if (cut.Length == 0) break;
            var s = string.Concat(cut, Ellipsis);
            if (Width(s, fontSize, measure) <= maxWidth) return s;
        }
        // One word longer than the room: cut it where it must be.
        for (int end = text.Length - 1; end > 0; end--)
        {
            var cut = Trimmed(text, end);
            if (cut.Length == 0) continue;
            var s = string.Concat(cut, Ellipsis);
            if (Width(s, fontSize, measure) <= maxWidth) return s;
        }
        return Width(Ellipsis, fontSize, measure) <= maxWidth ? Ellipsis : "";
    }

    private static ReadOnlySpan<char> Trimmed(string text, int end) => text.AsSpan(0, end).TrimEnd(" ,;:.-\u2013\u2014");

    private static float Width(ReadOnlySpan<char> s, float fontSize, UITextMeasure measure) => measure(s, fontSize).X;
}
