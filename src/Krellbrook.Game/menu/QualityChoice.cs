using Krellbrook.Engine;

namespace Krellbrook.Game.Menu;

/// <summary>The listener of the menu's quality dropdown: sets the quality level of the chosen option.</summary>
public sealed class QualityChoice : Behaviour
{
    /// <summary>Sets quality level <paramref name="level"/> (0 "Very Low" to 5 "Ultra"), with its expensive settings.</summary>
    public void SetQuality(int level) => Host.Platform.Quality.SetLevel(level, true);
}
