/*
 * Exercises audio clips, sources and the listener without sound output, by stepping the host's
 * clock and reading each source's time. The Source helper makes a source with a silent clip of a
 * given length, and the test starts it with Play. Playback time moves only with stepped time, so
 * the expected positions can be worked out by hand.
 */
using Corvane.Testing;
using Corvane.Engine.Audio;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Audio;

public sealed class AudioSourceTests : HostedTest
{
    private AudioSource Source(double seconds, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Decode(Wav.Silence(seconds), "clip")!;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_decoded_clip_knows_its_length_and_garbage_decodes_to_nothing()
    {
        var clip = AudioClip.Decode(Wav.Silence(0.5, rate: 22050), "half")!;

        Assert.Equal(0.5f, clip.length, 4);
        // Half a second at 22050 samples per second is 11025 samples.
        Assert.Equal((11025, 1, 22050), (clip.samples, clip.channels, clip.frequency));
        Assert.Null(AudioClip.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]));
        // The header is right, but only four bytes follow it, too few for a chunk's name and size.
        // The result is null, not an exception.
        Assert.Null(AudioClip.Decode("RIFF\0\0\0\0WAVEjunk"u8.ToArray()));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_after_its_length_of_stepped_time()
    {
        var source = Source(0.5);
        source.Play();

        Host.StepSeconds(0.45);
        Assert.True(source.isPlaying);
        Assert.Equal(0.45f, source.time, 3);

        // This brings the total to 0.5, the clip's full length. The source then stops and its time
        // goes back to zero.
        Host.StepSeconds(0.05);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var source = Source(0.5, loop: true);
        source.Play();

        Host.StepSeconds(1.2);

        Assert.True(source.isPlaying);
        // 1.2 seconds is two full rounds of 0.5 with 0.2 left over.
        Assert.Equal(0.2f, source.time, 3);
    }

    [Fact]
    public void Listener_pause_stops_the_clock_of_every_source_until_it_is_lifted()
    {
        var source = Source(1.0);
        source.Play();
        Host.StepSeconds(0.25);

        AudioListener.pause = true;
        Host.StepSeconds(2.0);
        // Unlike Pause on the source itself, the listener's pause leaves isPlaying true and only
        // holds the time.
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        AudioListener.pause = false;
        Host.StepSeconds(0.25);
        Assert.Equal(0.5f, source.time, 3);
    }

    [Fact]
    public void Pause_holds_the_time_stop_rewinds_and_play_restarts()
    {
        var source = Source(1.0);
        source.Play();
        Host.StepSeconds(0.3);

        source.Pause();
        Host.StepSeconds(0.5);
        Assert.False(source.isPlaying);
        Assert.Equal(0.3f, source.time, 3);

        source.UnPause();
        Host.StepSeconds(0.2);
        // The half second spent paused does not count: 0.3 before it and 0.2 after it make 0.5.
        Assert.Equal(0.5f, source.time, 3);

        source.Stop();
        Assert.Equal((false, 0f), (source.isPlaying, source.time));
        source.Play();
        Host.StepSeconds(0.1);
        Assert.Equal(0.1f, source.time, 3);
    }

    [Fact]
    public void Listener_volume_is_clamped_and_belongs_to_the_engine()
    {
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0.25f;

        using var other = new HeadlessHost();
        // The new host's engine has become the current one, and the static property now reads that
        // engine's volume, still at its default.
        Assert.Equal(1f, AudioListener.volume);
        Host.Engine.MakeCurrent();
        Assert.Equal(0.25f, AudioListener.volume);
    }

    [Fact]
    public void A_copy_keeps_the_settings_but_starts_its_own_playback()
    {
        var source = Source(1.0, loop: true);
        source.volume = 0.3f;
        source.Play();
        Host.StepSeconds(0.5);

        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        // The source was 0.5 in when copied. After this step it stands at 0.75 and the copy at
        // 0.25, so the position was not copied.
        Host.StepSeconds(0.25);

        Assert.Equal((source.clip, 0.3f, true), (copy.clip, copy.volume, copy.loop));
        Assert.True(copy.isPlaying); // it plays on awake, from the start
        Assert.Equal(0.25f, copy.time, 3);
        Assert.Equal(0.75f, source.time, 3);
    }
}
