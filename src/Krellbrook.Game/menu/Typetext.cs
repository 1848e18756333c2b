using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Menu;

/// <summary>Types the text of the text widget on its object one character at a time.</summary>
/// <remarks>
/// Each character is appended to what the widget holds at that moment, so another writer's change stays;
/// after each one the routine waits a frame and then <see cref="letterPause"/> seconds of game time. Hiding
/// the object stops the typing; showing it again types on from the next character.
/// </remarks>
public sealed class Typetext : Behaviour
{
    /// <summary>The pause after each character, in seconds of game time.</summary>
    public float letterPause;

    /// <summary>The whole text to type, taken from the widget at start.</summary>
    [NotStored] public string message = "";

    /// <summary>The text widget on this object.</summary>
    [NotStored] public TextWidget? textComp;

    // The next character to type; a routine cut short by hiding the object goes on from here when it is shown again.
    int _next;
    bool _started;
    Routine? _typing;

    protected override void Start()
    {
        textComp = GetComponent<TextWidget>();
        if (textComp is null)
        {
            Host.Log.Error($"{this}: no text widget on its object; nothing is typed.");
            return;
        }
        message = textComp.Text;
        textComp.Text = "";
        _started = true;
        _typing = StartRoutine(TypeText(), nameof(TypeText));
    }

    protected override void OnSwitchedOn()
    {
        if (_started && _next < message.Length && _typing is { IsDone: true })
            _typing = StartRoutine(TypeText(), nameof(TypeText));
    }

    IEnumerator TypeText()
    {
        while (_next < message.Length)
        {
            if (!textComp.IsAlive())
                yield break;
            textComp.Text = string.Concat(textComp.Text, message.AsSpan(_next, 1));
            _next++;
            yield return null;
            // A zero pause is no wait at all: one character a frame.
            if (letterPause > 0f)
                yield return new WaitSeconds(letterPause);
        }
    }
}
