namespace Krellbrook.Engine.Audio;

/// <summary>
/// Plays sound clips on its object: one clip of its own (<see cref="Play"/>, <see cref="Stop"/>), and
/// one-shots that overlap it and each other. Playback runs in real time, like a device, at
/// <see cref="Pitch"/> times normal speed, so a clip plays for its length over the pitch; time scale 0
/// does not stop it.
/// </summary>
/// <remarks>
/// Switched off (or its object hidden) the source falls silent; with <see cref="PlayOnStart"/> it plays
/// its clip each time it is switched on, its first start included. Needs the <see cref="SoundSystem"/>.
/// </remarks>
public sealed class SoundSource : Behaviour
{
    /// <summary>One-shots that can overlap on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    /// <summary>The highest speed a source plays at.</summary>
    /// <remarks>
    /// Set by what the window's output can play: it speeds a voice up by resampling, and a looping voice is
    /// a stream refilled once a frame, so the output sizes its stream buffers (a third of a second of clip
    /// each) to outlast a frame of 1/30 s at this speed. 8 is above every engine note of the cars, the
    /// strongest car's in power mode included (1 + 2600 × 2.5 × 0.001 = 7.5), so none stops rising early.
    /// </remarks>
    public const float MaxPitch = 8f;

    public SoundClip? Clip;

    /// <summary>Loudness, 0 to 1 (outside that, the nearest bound); one-shots are scaled by it too.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed, 0 (held still) to <see cref="MaxPitch"/>; higher sounds higher and ends sooner.</summary>
    public float Pitch = 1f;

    /// <summary>Silences the source (clip and one-shots) without stopping them.</summary>
    public bool Mute;

    /// <summary>The clip starts over when it ends.</summary>
    public bool Loop;

    /// <summary>The clip plays whenever the source is switched on.</summary>
    public bool PlayOnStart = true;

    readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    int _oneShotCount;
    SoundClip? _playing;
    double _position;
    int _voice;
    VoiceSettings _sent;
    SoundSystem? _system;
    bool _missingSystemReported;

    internal bool Tracked;

    /// <summary>True while the source's own clip plays (one-shots not counted).</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>Seconds into the playing clip; 0 when nothing plays.</summary>
    public double Position => _playing is null ? 0.0 : _position;

    /// <summary>The clip that plays now (it stops if <see cref="Clip"/> is changed to another).</summary>
    public SoundClip? PlayingClip => _playing;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>The clip's voice at the output, 0 when none.</summary>
    public int Voice => _voice;

    /// <summary>Plays <see cref="Clip"/> from its start (again, if it was playing). Ignored while switched off or without a clip.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null || Connect() is not { } system)
            return;
        if (Clip.Problem() is { } problem)
        {
            Host.Log.Error($"'{this}' cannot play {problem}.");
            return;
        }
        StopClip();
        _playing = Clip;
        _position = 0.0;
        _sent = Settings(1f, Loop);
        _voice = system.Output.StartVoice(Clip, _sent);
        system.Track(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopClip();
        StopOneShots();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source's volume. Ignored while switched off.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null || Connect() is not { } system)
            return;
        if (clip.Problem() is { } problem)
        {
            Host.Log.Error($"'{this}' cannot play {problem}.");
            return;
        }
        if (_oneShotCount == MaxOneShots)
            EndOneShot(0);
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        var settings = Settings(scale, loop: false);
        _oneShots[_oneShotCount++] = new OneShot(clip, scale, system.Output.StartVoice(clip, settings), settings);
        system.Track(this);
    }

    protected override void OnSwitchedOn()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnSwitchedOff() => Stop();

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time; false once nothing plays.</summary>
    internal bool Advance(double seconds)
    {
        var speed = seconds * EffectivePitch;
        if (_playing is not null)
        {
            if (!ReferenceEquals(Clip, _playing))
            {
                StopClip();
            }
            else
            {
                var length = _playing.Length;
                _position += speed;
                if (_position >= length - 1e-9)
                {
                    if (Loop)
                        _position %= length;
                    else
                        StopClip();
                }
            }
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            shot.Position += speed;
            if (shot.Position >= shot.Clip.Length - 1e-9)
                EndOneShot(i);
        }
        return _playing is not null || _oneShotCount > 0;
    }

    /// <summary>Hands changed volume, pitch, mute or looping to the output.</summary>
    internal void SendSettings()
    {
        if (_system is not { } system)
            return;
        if (_playing is not null && !ReferenceEquals(Clip, _playing))
            StopClip();
        if (_voice != 0)
        {
            var settings = Settings(1f, Loop);
            if (settings != _sent)
            {
                _sent = settings;
                system.Output.UpdateVoice(_voice, settings);
            }
        }
        for (var i = 0; i < _oneShotCount; i++)
        {
            ref var shot = ref _oneShots[i];
            var settings = Settings(shot.Scale, loop: false);
            if (settings != shot.Sent)
            {
                shot.Sent = settings;
                system.Output.UpdateVoice(shot.Voice, settings);
            }
        }
    }

    float EffectivePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0f, MaxPitch) : 0f;

    VoiceSettings Settings(float scale, bool loop)
    {
        var volume = Mute || !float.IsFinite(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f);
        return new VoiceSettings(Math.Clamp(volume * scale, 0f, 1f), EffectivePitch, loop);
    }

    SoundSystem? Connect()
    {
        _system ??= Host.GetSystem<SoundSystem>();
        if (_system is null && !_missingSystemReported)
        {
            _missingSystemReported = true;
            Host.Log.Error($"'{this}' cannot play: the host has no sound system.");
        }
        return _system;
    }

    void StopClip()
    {
        if (_voice != 0)
            _system?.Output.StopVoice(_voice);
        _voice = 0;
        _playing = null;
        _position = 0.0;
    }

    void StopOneShots()
    {
        while (_oneShotCount > 0)
            EndOneShot(_oneShotCount - 1);
    }

    void EndOneShot(int index)
    {
        _system?.Output.StopVoice(_oneShots[index].Voice);
        Array.Copy(_oneShots, index + 1, _oneShots, index, _oneShotCount - index - 1);
        _oneShots[--_oneShotCount] = default;
    }

    struct OneShot(SoundClip clip, float scale, int voice, VoiceSettings sent)
    {
        public readonly SoundClip Clip = clip;
        public readonly float Scale = scale;
        public readonly int Voice = voice;
        public double Position;
        public VoiceSettings Sent = sent;
    }
}
