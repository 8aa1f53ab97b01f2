using KestanRun.Desktop;

namespace KestanRun.Tests.Desktop;

/// <summary>A fact that runs only when an X display answers (under xvfb-run, or on a desktop); skipped otherwise.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!XDisplay.IsAvailable()) Skip = "no X display (run under xvfb-run to include the window tests)";
    }
}

/// <summary>A theory that runs only when an X display answers; skipped otherwise.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!XDisplay.IsAvailable()) Skip = "no X display (run under xvfb-run to include the window tests)";
    }
}
