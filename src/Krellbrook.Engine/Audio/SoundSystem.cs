namespace Krellbrook.Engine.Audio;

/// <summary>
/// Runs the sound sources: at the start of each frame it moves every playing source on by the frame's
/// real time and ends what has finished; after the frame's steps it hands changed volumes, pitches and
/// looping to the output.
/// </summary>
public sealed class SoundSystem(ISoundOutput? output = null) : IEngineSystem
{
    readonly List<SoundSource> _playing = new(32);

    /// <summary>Where the voices go; a <see cref="SilentSoundOutput"/> unless one was given.</summary>
    public ISoundOutput Output { get; } = output ?? new SilentSoundOutput();

    /// <summary>Sources with their clip or a one-shot sounding.</summary>
    public int PlayingSourceCount => _playing.Count;

    internal void Track(SoundSource source)
    {
        if (source.Tracked)
            return;
        source.Tracked = true;
        _playing.Add(source);
    }

    void IEngineSystem.BeginFrame(GameHost host)
    {
        var seconds = (double)host.Time.UnscaledDeltaTime;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            if (source.IsDestroyed || !source.Advance(seconds))
                Untrack(i);
        }
    }

    void IEngineSystem.LateFrame(GameHost host)
    {
        for (var i = 0; i < _playing.Count; i++)
            _playing[i].SendSettings();
    }

    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is not SoundSource { Tracked: true } source)
            return;
        source.Stop();
        var index = _playing.IndexOfSame(source);
        if (index >= 0)
            Untrack(index);
    }

    void Untrack(int index)
    {
        _playing[index].Tracked = false;
        _playing.RemoveAt(index);
    }
}
