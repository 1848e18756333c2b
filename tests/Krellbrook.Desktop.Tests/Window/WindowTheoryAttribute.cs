namespace Krellbrook.Desktop.Tests.Window;

/// <summary>A table of window tests: skipped, saying why, where there is neither a display nor Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowSession.SkipReason is { } reason)
            Skip = reason;
    }
}
