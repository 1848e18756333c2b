namespace Krellbrook.Game.Services;

/// <summary>A controller with settings rows (the menu's or a level's): it puts each saved setting onto its own widgets.</summary>
public interface ISettingsChecks
{
    /// <summary>Shows the saved steering choice.</summary>
    void ControlChange();

    /// <summary>Shows the saved music choice and switches the music.</summary>
    void MusicCheck();

    /// <summary>Shows the saved sound choice and switches the sound.</summary>
    void SoundCheck();
}
