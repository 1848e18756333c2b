using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Menu;

/// <summary>Types the text of the text widget on its object one character at a time.</summary>
/// <remarks>
/// Each character is appended to what the widget holds at that moment, so another writer's change stays;
/// after each one the routine waits a frame and then <see cref="letterPause"/> seconds of game time.
/// </remarks>
public sealed class Typetext : Behaviour
{
    /// <summary>The pause after each character, in seconds of game time.</summary>
    public float letterPause;

    /// <summary>The whole text to type, taken from the widget at start.</summary>
    [NotStored] public string message = "";

    /// <summary>The text widget on this object.</summary>
    [NotStored] public TextWidget? textComp;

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
        StartRoutine(TypeText(), nameof(TypeText));
    }

    IEnumerator TypeText()
    {
        for (var n = 0; n < message.Length; n++)
        {
            if (!textComp.IsAlive())
                yield break;
            textComp.Text = string.Concat(textComp.Text, message.AsSpan(n, 1));
            yield return null;
            // A zero pause is no wait at all: one character a frame.
            if (letterPause > 0f)
                yield return new WaitSeconds(letterPause);
        }
    }
}
