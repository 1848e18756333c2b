/*
 * Runs SoundSource components inside an EngineHost and checks what a game can see, such as
 * IsPlaying and Position, against what the host's output counts as sounding. Most tests build a
 * source through Source and Clip, call Play or PlayOneShot, and step time with Frames. Playback
 * moves on only as frames run, so a check after a pitch, volume or clip change comes after at
 * least one frame. Settings and SettingsOf look up the output's voices to read the values that
 * arrived there.
 */
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Tests.Rendering;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    // Frames of an eighth of a second add up exactly, so the boundaries below are exact too.
    const float Frame = 0.125f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so voices and counts such as
    /// StartedCount begin from nothing each time.
    /// </summary>
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    static SoundClip Clip(float seconds, string name = "clip") => new(name, SoundKind.Tone, 440f, seconds);

    /// <summary>
    /// PlayOnStart is off unless a test asks for it, so nothing sounds before the test's own Play
    /// and the counts stay predictable.
    /// </summary>
    SoundSource Source(SoundClip? clip = null, bool playOnStart = false)
    {
        var source = new SoundSource { Clip = clip, PlayOnStart = playOnStart };
        return _e.Create("Speaker").AddComponent(source);
    }

    /// <summary>
    /// The frame count is length / pitch / 0.125: 0.75 s at pitch 1.5 lasts 0.5 s, which is 4
    /// frames. The last row asks for pitch 20 but gets SoundSource.MaxPitch. Uncapped, 2 s of sound
    /// would be over in the first frame, while the row expects it to last into the second.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(1f, 2f, 4)]
    [InlineData(1f, 0.5f, 16)]
    [InlineData(0.75f, 1.5f, 4)]
    [InlineData(2f, 20f, 2)]
    public void A_clip_plays_for_its_length_over_the_pitch_and_not_after(float length, float pitch, int frames)
    {
        var source = Source(Clip(length));
        source.Pitch = pitch;
        source.Play();

        // Stopping one frame short pins the end from both sides: still playing at frames - 1,
        // silent at frames.
        _e.Frames(frames - 1, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, _e.Output.PlayingCount);

        _e.Frames(1, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _e.Output.PlayingCount);
    }

    [Fact]
    public void Playback_runs_in_real_time_when_the_game_clock_stands_still()
    {
        // Four frames of 0.125 s are the clip's whole 0.5 s, so it must end although TimeScale 0
        // holds game time still.
        var source = Source(Clip(0.5f));
        _e.Host.Time.TimeScale = 0f;
        source.Play();
        _e.Frames(4, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_midway_changes_the_rest_of_the_clip_only()
    {
        var source = Source(Clip(1f));
        source.Play();
        _e.Frames(4, Frame);
        source.Pitch = 2f;
        _e.Frames(1, Frame);
        Assert.True(source.IsPlaying);
        // Four frames at pitch 1 give 0.5 s and one at pitch 2 adds 0.25 s, hence 0.75. Had the
        // new pitch applied to the part already played, the position would be 1.25.
        Assert.Equal(0.75, source.Position, 6);
        _e.Frames(2, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_goes_on_past_its_length()
    {
        var source = Source(Clip(0.5f));
        source.Loop = true;
        source.Play();
        _e.Frames(10, Frame);
        Assert.True(source.IsPlaying);
        // Ten frames are 1.25 s, two full rounds of 0.5 s and 0.25 s into the third. With Loop
        // cleared, the next two frames finish that round and the source stops.
        Assert.Equal(0.25, source.Position, 6);
        source.Loop = false;
        _e.Frames(2, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_overlaps_the_clip_without_stopping_it()
    {
        var engine = Clip(1f, "engine");
        var brake = Clip(0.25f, "brake");
        var source = Source(engine);
        source.Play();
        source.PlayOneShot(brake);
        source.PlayOneShot(brake, 0.5f);

        Assert.True(source.IsPlaying);
        // In order: two one-shots, one voice for the engine clip, three voices in all. IsPlaying
        // speaks for the main clip, not the one-shots.
        Assert.Equal((2, 1, 3), (source.OneShotCount, _e.Output.CountPlaying(engine), _e.Output.PlayingCount));

        // Two frames are the brake's full 0.25 s, so both one-shots end by themselves while the 1
        // s engine clip goes on.
        _e.Frames(2, Frame);
        Assert.Equal((true, 0, 0), (source.IsPlaying, source.OneShotCount, _e.Output.CountPlaying(brake)));

        // Play on a source that already plays must leave one engine voice, not two, and must not
        // cut off the one-shot just begun.
        source.PlayOneShot(brake);
        source.Play();
        Assert.Equal((1, 1), (source.OneShotCount, _e.Output.CountPlaying(engine)));
    }

    [Fact]
    public void Stop_silences_the_clip_and_every_one_shot()
    {
        var source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(Clip(1f, "other"));
        source.Stop();
        Assert.Equal((false, 0, 0), (source.IsPlaying, source.OneShotCount, _e.Output.PlayingCount));
    }

    [Fact]
    public void Too_many_one_shots_replace_the_oldest()
    {
        // One-shots bring their own clip, so the source needs none. Three more than the limit are
        // started: StartedCount includes them, while the playing count stays at MaxOneShots.
        var source = Source();
        for (var i = 0; i < SoundSource.MaxOneShots + 3; i++)
            source.PlayOneShot(Clip(1f, $"ting {i}"));
        Assert.Equal(SoundSource.MaxOneShots, source.OneShotCount);
        Assert.Equal(SoundSource.MaxOneShots, _e.Output.PlayingCount);
        Assert.Equal(SoundSource.MaxOneShots + 3, _e.Output.StartedCount);
    }

    /// <summary>
    /// Music leaves PlayOnStart out and is expected to play, so a scene gets it switched on by
    /// default. Quiet turns it off, and Hidden starts on an inactive object.
    /// </summary>
    const string Scene = """
    {
      "format": 1,
      "objects": [
        { "name": "Music", "components": [ { "type": "SoundSource", "fields": { "Clip": { "asset": "tune" }, "Loop": true } } ] },
        { "name": "Quiet", "components": [ { "type": "SoundSource", "fields": { "Clip": { "asset": "tune" }, "PlayOnStart": false } } ] },
        { "name": "Hidden", "active": false, "components": [ { "type": "SoundSource", "fields": { "Clip": { "asset": "tune" } } } ] }
      ]
    }
    """;

    [Fact]
    public void A_source_plays_on_start_and_again_each_time_it_is_switched_on()
    {
        // The scene names its clip only by the key "tune", so the asset is registered before the
        // load.
        _e.Host.Assets.Add("tune", Clip(2f, "tune"));
        _e.Load("level", Scene);
        var music = _e.Find("Music").GetComponent<SoundSource>()!;
        var hidden = _e.Find("Hidden");

        Assert.True(music.IsPlaying);
        Assert.False(_e.Find("Quiet").GetComponent<SoundSource>()!.IsPlaying);
        Assert.False(hidden.GetComponent<SoundSource>()!.IsPlaying);

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        music.Enabled = true;
        Assert.True(music.IsPlaying);
        // Switching on again starts the clip from the beginning and does not resume where it fell
        // silent.
        Assert.Equal(0.0, music.Position);

        hidden.SetActive(true);
        Assert.True(hidden.GetComponent<SoundSource>()!.IsPlaying);
    }

    [Fact]
    public void A_switched_off_source_ignores_play_and_falls_silent()
    {
        var source = Source(Clip(1f));
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(Clip(1f));
        // StartedCount is checked here, not PlayingCount, to show that no voice was begun at all,
        // even briefly.
        Assert.Equal((false, 0, 0), (source.IsPlaying, source.OneShotCount, _e.Output.StartedCount));

        source.Enabled = true;
        source.Play();
        source.PlayOneShot(Clip(1f));
        // Deactivating the object must silence the source just as clearing Enabled does, one-shots
        // included.
        source.Object.SetActive(false);
        Assert.Equal((false, 0, 0), (source.IsPlaying, source.OneShotCount, _e.Output.PlayingCount));
    }

    [Fact]
    public void A_source_added_at_run_time_plays()
    {
        var source = _e.Create("Peg").AddComponent<SoundSource>();
        source.Clip = Clip(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        _e.Frames(4, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_the_output_one_shots_included()
    {
        var engine = Clip(1f, "engine");
        // Long enough to sound for several frames at the highest speed.
        var coin = Clip(4f, "coin");
        var source = Source(engine);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(coin, 0.5f);

        source.Volume = 0.8f;
        source.Pitch = 20f;
        _e.Frames(1, Frame);
        Assert.Equal(new VoiceSettings(0.8f, SoundSource.MaxPitch, true), Settings(source.Voice));
        // A one-shot's volume is its own scale times the source's, 0.5 * 0.8 = 0.4. It shares the
        // capped pitch but never the loop flag.
        Assert.Equal(new VoiceSettings(0.4f, SoundSource.MaxPitch, false), SettingsOf(coin));

        source.Mute = true;
        // Volume is set out of range while muted, so the output must still get 0. After unmuting,
        // the 3 arrives as 1, the top of the range.
        source.Volume = 3f;
        _e.Frames(1, Frame);
        Assert.Equal(0f, Settings(source.Voice).Volume);
        Assert.Equal(0f, SettingsOf(coin).Volume);

        source.Mute = false;
        _e.Frames(1, Frame);
        Assert.Equal(1f, Settings(source.Voice).Volume);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_that_plays()
    {
        var source = Source(Clip(1f, "a"));
        source.Play();
        source.Clip = Clip(1f, "b");
        _e.Frames(1, Frame);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal("b", source.PlayingClip!.Name);
    }

    [Fact]
    public void A_clip_that_cannot_be_made_is_reported_and_not_played()
    {
        // A length of zero seconds makes the clip impossible to build; the error must carry the
        // clip's name.
        var source = Source(new SoundClip("broken", SoundKind.Tone, 440f, 0f));
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_e.Errors(), e => e.Contains("broken"));
    }

    [Fact]
    public void Without_a_sound_system_playing_is_reported_once()
    {
        // This host is built without a sound output. Play is called twice to show that the error
        // is not repeated.
        using var bare = HeadlessHost.Builder().Build();
        var source = bare.Create("Speaker").AddComponent<SoundSource>();
        source.Clip = Clip(1f);
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(bare.Errors(), e => e.Contains("no sound system"));
    }

    /// <summary>
    /// Fails the test when the output does not know the voice, so a caller never compares default
    /// settings by mistake.
    /// </summary>
    VoiceSettings Settings(int voice)
    {
        Assert.True(_e.Output.TryGetVoice(voice, out _, out var settings));
        return settings;
    }

    /// <summary>
    /// Finds a clip's voice by trying the ids from 1 up to StartedCount, which relies on the output
    /// numbering its voices in that way. The first match wins, so use it with a clip that sounds
    /// only once.
    /// </summary>
    VoiceSettings SettingsOf(SoundClip clip)
    {
        for (var voice = 1; voice <= _e.Output.StartedCount; voice++)
            if (_e.Output.TryGetVoice(voice, out var playing, out var settings) && playing == clip)
                return settings;
        throw new InvalidOperationException("not playing");
    }
}
