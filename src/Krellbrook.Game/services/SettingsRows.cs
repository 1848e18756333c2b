using Krellbrook.Engine;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Services;

/// <summary>
/// The settings that the menu and a level both keep: the steering choice, music and sound with their
/// on and off buttons, the tyre on display and the quality chosen by the device's memory. Each controller
/// switches its own music, sound and control widgets by what these report.
/// </summary>
public readonly struct SettingsRows
{
    const int LastControl = 2;

    readonly GameHost _host;
    readonly SceneObject? _musicOffBtn;
    readonly SceneObject? _musicOnBtn;
    readonly SceneObject? _soundOffBtn;
    readonly SceneObject? _soundOnBtn;

    /// <param name="host">The host whose saved settings and scene hold the rows.</param>
    /// <param name="musicOffBtn">The button that switches music off, shown while music is on.</param>
    /// <param name="musicOnBtn">The button that switches music on, shown while music is off.</param>
    /// <param name="soundOffBtn">The button that switches sound off, shown while sound is on.</param>
    /// <param name="soundOnBtn">The button that switches sound on, shown while sound is off.</param>
    public SettingsRows(GameHost host, SceneObject? musicOffBtn, SceneObject? musicOnBtn, SceneObject? soundOffBtn, SceneObject? soundOnBtn)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _musicOffBtn = musicOffBtn;
        _musicOnBtn = musicOnBtn;
        _soundOffBtn = soundOffBtn;
        _soundOnBtn = soundOnBtn;
    }

    /// <summary>The saved steering choice, 0 on-screen wheel, 1 buttons, 2 tilt; null for any other value.</summary>
    public int? Control => _host.Settings.GetInt(SettingKeys.Control) is var control and >= 0 and <= LastControl ? control : null;

    /// <summary>
    /// The settings buttons' rows: "steer", "button" and "accelo" save the steering choice; "musicoff",
    /// "musicon", "soundoff" and "soundon" switch their two buttons and save the choice. Then the
    /// controller's own check of that setting runs. Any other name changes nothing.
    /// </summary>
    /// <returns>True when <paramref name="btn"/> is one of these rows.</returns>
    public bool Click(string btn, ISettingsChecks checks)
    {
        ArgumentNullException.ThrowIfNull(checks);
        var control = btn switch { "steer" => 0, "button" => 1, "accelo" => 2, _ => -1 };
        if (control >= 0)
        {
            _host.Settings.SetInt(SettingKeys.Control, control);
            checks.ControlChange();
            return true;
        }
        switch (btn)
        {
            case "musicoff" or "musicon":
                Switch(SettingKeys.Music, _musicOffBtn, _musicOnBtn, on: btn == "musicon");
                checks.MusicCheck();
                return true;
            case "soundoff" or "soundon":
                Switch(SettingKeys.Sound, _soundOffBtn, _soundOnBtn, on: btn == "soundon");
                checks.SoundCheck();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Shows the music buttons by the saved "music"; true while music is on.</summary>
    public bool MusicCheck() => Check(SettingKeys.Music, _musicOffBtn, _musicOnBtn);

    /// <summary>Shows the sound buttons by the saved "sound"; true while sound is on.</summary>
    public bool SoundCheck() => Check(SettingKeys.Sound, _soundOffBtn, _soundOnBtn);

    /// <summary>
    /// Shows the model (child 0) of the saved tyre on every active object tagged "tyre1" to "tyre6" and hides
    /// the others; a first display saves tyre 1. A saved tyre outside 1 to 6 (a hand-edited file) shows tyre 1
    /// and stays saved as it is.
    /// </summary>
    /// <param name="found">A reused buffer for the search by tag.</param>
    /// <param name="owner">Who asks, for the log line of a tyre out of range.</param>
    /// <returns>The tyre shown, 1 to 6.</returns>
    public int ShowTyre(List<SceneObject> found, object owner)
    {
        foreach (var tag in TyreModels.Tags)
            TyreModels.Show(_host, tag, false, found);
        var settings = _host.Settings;
        if (settings.GetInt(SettingKeys.Tyre) == 0)
            settings.SetInt(SettingKeys.Tyre, 1);
        var tyre = settings.GetInt(SettingKeys.Tyre);
        if (tyre < 1 || tyre > TyreModels.Tags.Length)
        {
            _host.Log.Error($"{owner}: the saved tyre {tyre} is not one of 1 to {TyreModels.Tags.Length}; tyre 1 is shown.");
            tyre = 1;
        }
        TyreModels.Show(_host, TyreModels.Tags[tyre - 1], true, found);
        return tyre;
    }

    /// <summary>The "gear" button's value, kept and never read: 0 becomes 1, 1 becomes 0, any other stays.</summary>
    public static int ToggledGear(int value) => value switch { 0 => 1, 1 => 0, _ => value };

    /// <summary>The quality level for a device of <paramref name="memoryMb"/> MB: up to 512 level 0, 1024 to 2048 level 1, above 2048 level 2; null between 512 and 1024, where it stays.</summary>
    public static int? QualityByMemory(int memoryMb) => memoryMb switch
    {
        <= 512 => 0,
        >= 1024 and <= 2048 => 1,
        > 2048 => 2,
        _ => null,
    };

    bool Check(string key, SceneObject? offBtn, SceneObject? onBtn)
    {
        var on = !SettingKeys.IsSwitchedOff(_host.Settings.GetInt(key));
        offBtn?.SetActive(on);
        onBtn?.SetActive(!on);
        return on;
    }

    void Switch(string key, SceneObject? offBtn, SceneObject? onBtn, bool on)
    {
        offBtn?.SetActive(on);
        onBtn?.SetActive(!on);
        _host.Settings.SetInt(key, on ? 0 : SettingKeys.SwitchedOff);
    }
}
