namespace Krellbrook.Desktop.Tests.Window;

/// <summary>A test that opens the real window: skipped, saying why, where there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSession.SkipReason is { } reason)
            Skip = reason;
    }
}
