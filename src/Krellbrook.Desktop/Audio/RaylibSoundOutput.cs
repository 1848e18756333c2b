using System.Runtime.InteropServices;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Platform;
using Raylib_cs;

namespace Krellbrook.Desktop.Audio;

/// <summary>
/// The engine's voices on raylib's audio device. Each clip is made into samples once; one-shots play on
/// copies that share those samples (several at once per clip), looping voices on a stream of their own
/// that loops without a gap. Without an audio device every call is accepted and nothing sounds.
/// </summary>
/// <remarks>Main thread only, like the engine's calls.</remarks>
public sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>Copies of one clip that may sound together; a further one-shot cuts off the oldest.</summary>
    public const int MaxCopiesPerClip = 8;

    /// <summary>
    /// Frames of clip in each half of a looping voice's stream buffer. A stream is refilled once a frame,
    /// and one half must last while the other waits: at <see cref="SoundSource.MaxPitch"/> times speed and
    /// a frame of 1/30 s that takes 22050 × 8 / 30 = 5880 frames; raylib's own size, a thirtieth of a second
    /// at the device's rate, runs dry above about twice speed.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    readonly ILog _log;
    readonly Dictionary<SoundClip, ClipSounds> _clips = [];
    readonly List<Voice> _voices = new(64);
    int _nextId;
    long _started;
    bool _ready;

    public RaylibSoundOutput(ILog log) => _log = log;

    /// <summary>True once the audio device is open: only then does anything sound.</summary>
    public bool IsReady => _ready;

    /// <summary>Voices the output holds now (playing, paused or finished but not yet stopped by the engine).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Opens the default audio device; without one the output stays silent.</summary>
    public void Open()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (_ready)
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        if (_ready)
            _log.Info("Audio device open.");
        else
            _log.Info("No audio device: the game runs silently.");
    }

    public int StartVoice(SoundClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = NextId();
        if (!_ready || Sounds(clip) is not { } sounds)
            return id;
        var voice = new Voice { Id = id, Clip = sounds, Copy = -1, Started = ++_started, Settings = settings };
        if (settings.Loop)
        {
            var wav = sounds.Wav(out var wavSize);
            voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)Utf8.WavType, wav, wavSize);
            voice.Music.Looping = true;
            voice.IsMusic = true;
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Copy = FreeCopy(sounds);
            sounds.Owners[voice.Copy] = id;
            Raylib.PlaySound(sounds.Copies[voice.Copy]);
        }
        Apply(ref voice, settings, first: true);
        _voices.Add(voice);
        return id;
    }

    public void UpdateVoice(int voice, VoiceSettings settings)
    {
        var index = Find(voice);
        if (index < 0)
            return;
        var entry = _voices[index];
        Apply(ref entry, settings, first: false);
        _voices[index] = entry;
    }

    public void StopVoice(int voice)
    {
        var index = Find(voice);
        if (index >= 0)
            Remove(index);
    }

    /// <summary>Keeps the looping streams fed and restarts one-shots that were switched to looping; once a frame.</summary>
    public void Update()
    {
        if (!_ready)
            return;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Paused)
                continue;
            if (voice.IsMusic)
                Raylib.UpdateMusicStream(voice.Music);
            else if (voice.RestartWhenDone && !Raylib.IsSoundPlaying(voice.Clip.Copies[voice.Copy]))
                Raylib.PlaySound(voice.Clip.Copies[voice.Copy]);
        }
    }

    public void Dispose()
    {
        while (_voices.Count > 0)
            Remove(_voices.Count - 1);
        foreach (var sounds in _clips.Values)
            sounds.Unload();
        _clips.Clear();
        if (_ready)
            Raylib.CloseAudioDevice();
        _ready = false;
    }

    int NextId()
    {
        if (_nextId == int.MaxValue)
            _nextId = 0;
        return ++_nextId;
    }

    ClipSounds? Sounds(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds))
            return sounds;
        try
        {
            sounds = ClipSounds.Make(clip);
        }
        catch (InvalidOperationException e)
        {
            _log.Error($"Sound '{clip.Name}' could not be made: {e.Message}");
            sounds = null;
        }
        if (sounds is not null)
            _clips.Add(clip, sounds);
        return sounds;
    }

    /// <summary>A copy of the clip that is silent now, a new one while there is room, or else the oldest one cut off.</summary>
    int FreeCopy(ClipSounds sounds)
    {
        for (var i = 0; i < sounds.CopyCount; i++)
        {
            if (sounds.Owners[i] == 0)
                return i;
            if (!Raylib.IsSoundPlaying(sounds.Copies[i]) && !IsHeld(sounds.Owners[i]))
            {
                // Its voice ended on its own; the engine has not stopped it yet and won't miss it.
                var stale = Find(sounds.Owners[i]);
                if (stale >= 0)
                    _voices.RemoveAt(stale);
                sounds.Owners[i] = 0;
                return i;
            }
        }
        if (sounds.CopyCount < MaxCopiesPerClip)
            return sounds.AddCopy();
        var oldest = -1;
        for (var i = 0; i < _voices.Count; i++)
            if (!_voices[i].IsMusic && _voices[i].Clip == sounds && (oldest < 0 || _voices[i].Started < _voices[oldest].Started))
                oldest = i;
        var copy = _voices[oldest].Copy;
        Remove(oldest);
        return copy;
    }

    bool IsHeld(int id)
    {
        var index = Find(id);
        return index >= 0 && (_voices[index].Paused || _voices[index].RestartWhenDone);
    }

    int Find(int id)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id)
                return i;
        return -1;
    }

    void Remove(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
            return;
        }
        Raylib.StopSound(voice.Clip.Copies[voice.Copy]);
        if (voice.Clip.Owners[voice.Copy] == voice.Id)
            voice.Clip.Owners[voice.Copy] = 0;
    }

    static void Apply(ref Voice voice, VoiceSettings settings, bool first)
    {
        var volume = Math.Clamp(settings.Volume, 0f, 1f);
        // raylib ignores a pitch of 0 or less: a voice held still is paused instead.
        var still = !(settings.Pitch > 0f);
        if (voice.IsMusic)
        {
            if (first || volume != voice.Settings.Volume)
                Raylib.SetMusicVolume(voice.Music, volume);
            if (!still && (first || settings.Pitch != voice.Settings.Pitch))
                Raylib.SetMusicPitch(voice.Music, settings.Pitch);
            voice.Music.Looping = settings.Loop;
            if (still != voice.Paused)
            {
                if (still)
                    Raylib.PauseMusicStream(voice.Music);
                else
                    Raylib.ResumeMusicStream(voice.Music);
            }
        }
        else
        {
            var sound = voice.Clip.Copies[voice.Copy];
            if (first || volume != voice.Settings.Volume)
                Raylib.SetSoundVolume(sound, volume);
            if (!still && (first || settings.Pitch != voice.Settings.Pitch))
                Raylib.SetSoundPitch(sound, settings.Pitch);
            voice.RestartWhenDone = settings.Loop;
            if (still != voice.Paused)
            {
                if (still)
                    Raylib.PauseSound(sound);
                else
                    Raylib.ResumeSound(sound);
            }
        }
        voice.Paused = still;
        voice.Settings = settings;
    }

    struct Voice
    {
        public int Id;
        public ClipSounds Clip;
        public int Copy;
        public bool IsMusic;
        public Music Music;
        public VoiceSettings Settings;
        public bool Paused;
        public bool RestartWhenDone;
        public long Started;
    }

    /// <summary>The device's copies of one clip: the sound made from its samples and aliases of it.</summary>
    sealed class ClipSounds
    {
        public readonly Sound[] Copies = new Sound[MaxCopiesPerClip];
        public readonly int[] Owners = new int[MaxCopiesPerClip];
        public int CopyCount;
        short[] _pcm = [];
        byte* _wav;
        int _wavSize;

        public static ClipSounds Make(SoundClip clip)
        {
            var samples = clip.Synthesize();
            var sounds = new ClipSounds { _pcm = new short[samples.Length] };
            Pcm.ToPcm16(samples, sounds._pcm);
            fixed (short* data = sounds._pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundClip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                // The device keeps its own converted copy of the samples.
                sounds.Copies[0] = Raylib.LoadSoundFromWave(wave);
            }
            sounds.CopyCount = 1;
            return sounds;
        }

        public int AddCopy()
        {
            Copies[CopyCount] = Raylib.LoadSoundAlias(Copies[0]);
            return CopyCount++;
        }

        /// <summary>The clip as a WAV file in native memory, for looping streams, which read it while they play.</summary>
        public byte* Wav(out int size)
        {
            if (_wav is null)
            {
                var file = Pcm.ToWav(_pcm, SoundClip.SampleRate);
                _wav = (byte*)NativeMemory.Alloc((nuint)file.Length);
                file.CopyTo(new Span<byte>(_wav, file.Length));
                _wavSize = file.Length;
            }
            size = _wavSize;
            return _wav;
        }

        public void Unload()
        {
            for (var i = CopyCount - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(Copies[i]);
            if (CopyCount > 0)
                Raylib.UnloadSound(Copies[0]);
            CopyCount = 0;
            if (_wav is not null)
                NativeMemory.Free(_wav);
            _wav = null;
        }
    }

    static class Utf8
    {
        public static readonly byte* WavType = Make(".wav"u8);

        static byte* Make(ReadOnlySpan<byte> text)
        {
            var memory = (byte*)NativeMemory.Alloc((nuint)text.Length + 1);
            text.CopyTo(new Span<byte>(memory, text.Length));
            memory[text.Length] = 0;
            return memory;
        }
    }
}
