using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// A dialog: a screen that blocks everything under it while shown (a modal), with a message and up to
/// two buttons. What a button does is given when the dialog is shown, and is forgotten once it closes,
/// so a handler left from one question never answers the next.
/// </summary>
public abstract class ModalDialog : ScreenBase
{
    private Action? onPositive, onNegative;

    /// <summary>Raised when the dialog opens and closes (the screen manager keeps its list of modals).</summary>
    public event Action<ModalDialog, bool>? ShownChanged;

    protected ModalDialog(UIRoot ui) : base(ui) { }

    /// <summary>The message and button texts (already localised) for this showing.</summary>
    protected abstract void Fill(string message, string? negative, string? positive);

    /// <summary>Shows the dialog; a null <paramref name="negative"/> text leaves one button.</summary>
    public void Ask(string message, string? negative, Action? onNegative, string positive, Action? onPositive)
    {
        this.onNegative = onNegative;
        this.onPositive = onPositive;
        // Built before it is filled: the first showing makes the widgets.
        Root.Modal = true;
        Fill(message, negative, positive);
        appear();
        ShownChanged?.Invoke(this, true);
    }

    /// <summary>The positive button (or confirm) was chosen.</summary>
    public void Positive() => Close(onPositive);

    /// <summary>The negative button (or back) was chosen.</summary>
    public void Negative() => Close(onNegative);

    private void Close(Action? then)
    {
        if (!IsShown) return;
        onPositive = onNegative = null;
        disappear();
        ShownChanged?.Invoke(this, false);
        then?.Invoke();
    }
}
