namespace Krellbrook.Engine.Input;

/// <summary>
/// An on-screen control the player holds with a finger (or the mouse). It feeds input only while it is
/// switched on and its object shown; switching it off or hiding it lets go of whatever it held.
/// </summary>
public abstract class TouchControl : Behaviour
{
    /// <summary>True while a pointer holds the control.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>A pointer goes down on the control; false (and nothing changes) while it is switched off or hidden.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled)
            return false;
        IsPressed = true;
        return true;
    }

    /// <summary>The pointer lets go.</summary>
    public void Release()
    {
        IsPressed = false;
        OnReleased();
    }

    /// <summary>Lets go of the control's own state when released.</summary>
    private protected virtual void OnReleased()
    {
    }

    /// <summary>What the control holds when it stops feeding input: nothing at all.</summary>
    private protected virtual void Reset() => Release();

    protected override void OnSwitchedOff() => Reset();

    /// <summary>Writes what the control holds this frame into the on-screen source; only while switched on.</summary>
    internal void Feed(InputState state, float unscaledDelta)
    {
        if (IsActiveAndEnabled)
            FeedInput(state, unscaledDelta);
    }

    private protected abstract void FeedInput(InputState state, float unscaledDelta);
}
