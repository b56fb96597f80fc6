/*
 * These tests check playback state, the event log and the computed gain and pan of audio sources,
 * without listening to any output. AudioScene turns a build callback into a loaded headless scene,
 * and Setup uses it to place one configured source and to fetch the engine's audio system. Tests
 * then act on the source, let time pass with RunSeconds, and compare the source's own state with
 * what the system recorded.
 */
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Audio;

internal sealed class AudioScene : SceneDefinition
{
    private readonly Action<Scene> _build;
    private AudioScene(Action<Scene> build) => _build = build;
    public override string Name => "audio";

    /// <summary>
    /// As an iterator, this runs the build callback only once the caller starts enumerating, and
    /// then reports full progress.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        _build(scene);
        yield return 1f;
    }

    /// <summary>
    /// Scene 1 is registered empty so that a test can switch away from scene 0. The scene is
    /// already loaded on return, so objects made by the callback exist by then.
    /// </summary>
    public static HeadlessHost Load(Action<Scene> build, EngineOptions? options = null)
    {
        var host = new HeadlessHost(options);
        host.Engine.Scenes.Register(0, new AudioScene(build));
        host.Engine.Scenes.Register(1, new AudioScene(_ => { }));
        host.LoadScene(0);
        return host;
    }
}

public class AudioSourceTests
{
    private static readonly AudioClip Beep = new("beep", new short[44100 / 2]); // 0.5 s
    /// <summary>
    /// 441 samples at 44100 per second last 10 ms. A second clip lets a test tell a one-shot from
    /// the source's own clip.
    /// </summary>
    private static readonly AudioClip Tick = new("tick", new short[441]);

    /// <summary>
    /// The local is filled inside the build callback, which runs while Load loads the scene, so it
    /// is set before the return. The caller's setup runs after Clip is assigned and may replace it,
    /// and flags such as PlayOnStart are in place before the scene starts.
    /// </summary>
    private static (HeadlessHost host, AudioSource source, AudioSystem audio) Setup(Action<AudioSource>? setup = null, EngineOptions? options = null)
    {
        AudioSource? src = null;
        var host = AudioScene.Load(s =>
        {
            src = s.CreateObject("speaker").AddComponent<AudioSource>(a =>
            {
                a.Clip = Beep;
                setup?.Invoke(a);
            });
        }, options);
        return (host, src!, AudioSystem.Of(host.Engine));
    }

    [Fact]
    public void Play_on_start_plays_at_scene_start_and_a_clip_ends_after_its_length_also_while_paused()
    {
        var (host, source, audio) = Setup(a => a.PlayOnStart = true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, audio.CountEvents(AudioEventKind.Play, Beep, source));
        Assert.Contains(source, audio.Sources);

        host.Engine.Time.TimeScale = 0f; // audio runs on real time
        // 0.4 s is still inside the 0.5 s clip and the next 0.2 s passes its end, although scaled
        // time stands still throughout.
        host.RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var (host, source, audio) = Setup(a => { a.Loop = true; a.Pitch = 2f; });
        source.Play();
        // Three seconds outlast the half-second clip several times over, so only looping can keep
        // the source playing, and the position must wrap to stay within the clip.
        host.RunSeconds(3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0f, Beep.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, audio.CountEvents(AudioEventKind.Stop, source: source));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("scene change")]
    public void Leaving_the_live_state_stops_the_source_and_removes_it(string how)
    {
        // Looping rules out that the clip simply ran to its end, so a stopped source can only be
        // the result of the action under test.
        var (host, source, audio) = Setup(a => a.Loop = true);
        var parent = host.Scene.CreateObject("car");
        source.Transform.SetParent(parent.Transform, false);
        source.Play();
        switch (how)
        {
            case "disable": source.Enabled = false; break;
            case "deactivate": source.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroying gets a frame to take effect before the checks, while disabling and
            // deactivating must stop the source at once.
            case "destroy": host.Scene.Destroy(source.SceneObject); host.RunFrame(); break;
            case "scene change": host.LoadScene(1); break;
        }
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, audio.Sources);
        // A scene switch also forgets the old scene's events, which would keep the scene alive.
        Assert.Equal(how == "scene change" ? 0 : 1, audio.CountEvents(AudioEventKind.Stop, source: source));
        if (how == "scene change") Assert.Equal(0, audio.CountEvents(AudioEventKind.Play, source: source));
    }

    [Fact]
    public void Enabling_with_play_on_start_plays_again_from_the_beginning()
    {
        var (host, source, audio) = Setup(a => { a.PlayOnStart = true; a.Loop = true; });
        host.RunSeconds(0.3f);
        int id = source.PlayId;
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        // Exactly 0 can be expected because no frame runs between enabling and this check, whereas
        // the source was 0.3 s into its clip before.
        Assert.Equal(0f, source.PlaybackTime);
        Assert.NotEqual(id, source.PlayId);
        Assert.Equal(2, audio.CountEvents(AudioEventKind.Play, source: source));
    }

    [Fact]
    public void A_disabled_source_plays_nothing_not_even_one_shots()
    {
        var (host, source, audio) = Setup();
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(Tick);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, audio.CountEvents(AudioEventKind.OneShot));

        source.Enabled = true;
        source.PlayOneShot(Tick, 0.5f);
        // A null clip must be ignored: the count stays at 1, and the newest event read below is
        // still the one for Tick.
        source.PlayOneShot(null);
        Assert.Equal(1, source.OneShotCount);
        Assert.Same(Tick, source.LastOneShot);
        Assert.False(source.IsPlaying); // one-shots do not make the source itself play
        Assert.True(audio.TryGetEvent(audio.LastSequence, out var e));
        Assert.Equal((AudioEventKind.OneShot, Tick, 0.5f), (e.Kind, e.Clip, e.Volume));
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_goes_on()
    {
        var (host, source, _) = Setup();
        source.Play();
        host.RunSeconds(0.2f);
        source.Pause();
        float at = source.PlaybackTime;
        // The pause lasts longer than the whole clip, so a position that kept running would show
        // up as a changed time or an ended clip.
        host.RunSeconds(1f);
        Assert.Equal((false, true, at), (source.IsPlaying, source.IsPaused, source.PlaybackTime));
        source.UnPause();
        Assert.True(source.IsPlaying);
        // 0.2 s before the pause plus 0.35 s now exceeds 0.5 s, so the clip ends. Had UnPause
        // restarted from 0, it would still be playing.
        host.RunSeconds(0.35f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Expected gain is the volume limited to 1, times the master volume, or 0 under either mute:
    /// 0.5 × 0.5 = 0.25 in the last row. NaN leaves the volume at its starting value of 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, false, false, 0.5f)]
    [InlineData(0.5f, true, false, false, 0f)]    // source muted
    [InlineData(0.5f, false, true, false, 0f)]    // everything muted
    [InlineData(1.5f, false, false, false, 1f)]   // clamped
    [InlineData(float.NaN, false, false, false, 1f)] // ignored
    [InlineData(0.5f, false, false, true, 0.25f)] // master volume 0.5
    public void Gain_combines_volume_mutes_and_master(float volume, bool mute, bool allMuted, bool halfMaster, float expected)
    {
        var (_, source, audio) = Setup();
        source.Volume = volume;
        source.Mute = mute;
        audio.Muted = allMuted;
        audio.MasterVolume = halfMaster ? 0.5f : 1f;
        Assert.Equal(expected, audio.Gain(source), 4);
    }

    [Fact]
    public void The_mute_option_silences_everything()
    {
        var options = new EngineOptions();
        // The option has to be set before Setup, because the host is constructed with these
        // options.
        options.Values["mute"] = "true";
        var (_, source, audio) = Setup(options: options);
        Assert.True(audio.Muted);
        Assert.Equal(0f, audio.Gain(source));
    }

    /// <summary>
    /// Gain falls in a straight line from MinDistance to MaxDistance: at 62.5 it is 1 - (62.5 - 5)
    /// / (120 - 5) = 0.5. Pan follows the direction and not the distance, and is 0 when the source
    /// sits on the listener, where there is no direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(4f, 0f, 1f, 1f)]        // near, to the right: full gain and pan
    [InlineData(-62.5f, 0f, 0.5f, -1f)] // half way to max distance, on the left
    [InlineData(0f, 200f, 0f, 0f)]      // beyond max distance, straight ahead
    public void A_3d_source_fades_with_distance_and_pans_around_the_listener(float x, float z, float gain, float pan)
    {
        var (host, source, audio) = Setup(a => { a.Is3D = true; a.MinDistance = 5f; a.MaxDistance = 120f; });
        // The listener stays unrotated at the origin, so x and z are directly the offsets to its
        // right and ahead.
        var listener = host.Scene.CreateObject("camera").AddComponent<AudioListener>();
        Assert.Same(listener, audio.Listener);
        source.Transform.Position = new System.Numerics.Vector3(x, 0, z);
        Assert.Equal(gain, audio.Gain(source), 2);
        Assert.Equal(pan, audio.Pan(source), 2);
    }

    [Fact]
    public void The_music_source_is_found_by_its_flag()
    {
        var (host, _, audio) = Setup();
        // The source from Setup is also in the scene without the flag, so returning just any
        // source would fail.
        var music = host.Scene.CreateObject("Main Camera").AddComponent<AudioSource>(a => { a.IsMusic = true; a.Clip = Beep; });
        Assert.Same(music, audio.MusicSource);
    }
}
