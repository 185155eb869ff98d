/*
 * Checks the game's sounds from single effects up to a minute captured to a file. Most tests make
 * a sound from a template or through GameSounds, step a headless host and read the AudioSource for
 * its clip, pitch, playback time and state. Looping sounds are tied to a pause menu by
 * AudioSourceEnable, which the pause tests drive. The capture test mixes both kinds and measures
 * the written samples with the helpers at the end of the class.
 */
using System.Buffers.Binary;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.City;

[Collection("Game")]
public sealed class SoundTests
{
    /// <summary>
    /// 441 samples at 22050 per second last exactly 0.02 s, a little over one frame at 60 frames a
    /// second.
    /// </summary>
    private static readonly AudioClip Tick = new("Tick", Enumerable.Repeat(0.5f, 441).ToArray(), 22050);

    [Fact]
    public void A_one_shot_sound_with_one_clip_plays_it_at_a_pitch_within_its_range_and_is_gone_after_its_length()
    {
        var host = NewHost();
        var template = new Template("Sound", root =>
        {
            root.AddComponent<AudioSource>().PlayOnAwake = false;
            root.AddComponent<RndSoundEffect>().sfx = [Tick];
        });
        // So many copies are made that their pitches should come close to both ends of the range,
        // which is checked below.
        var sounds = Enumerable.Range(0, 200).Select(_ => host.World.Instantiate(template)).ToArray();
        host.Step();

        var pitches = sounds.Select(s => s.GetComponent<AudioSource>()!).Select(a => a.Pitch).ToArray();
        Assert.All(sounds, s => Assert.Same(Tick, s.GetComponent<AudioSource>()!.Clip));
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        Assert.True(pitches.Min() < 0.82f && pitches.Max() > 1.18f, "the pitches should spread over the whole range");
        Assert.All(sounds, s => Assert.True(s.Alive()));

        // Two more steps bring the time to about 0.033 s. That is past the clip's end even at the
        // lowest pitch, where 0.02 s stretches to 0.025 s.
        host.Step(2); // the clip lasts 0.02 s
        Assert.All(sounds, s => Assert.False(s.Alive()));
    }

    [Fact]
    public void A_one_shot_sound_picks_each_of_its_clips()
    {
        var host = NewHost();
        var template = GameSounds.TemplateOf(GameSound.Bite);
        var picked = Enumerable.Range(0, 60).Select(_ => host.World.Instantiate(template).GetComponent<AudioSource>()!).ToArray();
        host.Step();

        // The number of different clips among the 60 copies must equal the number there are to
        // pick from, so a clip that is never chosen fails the test.
        Assert.Equal(GeneratedClips.Bites.Count, picked.Select(s => s.Clip).Distinct().Count());
    }

    [Fact]
    public void A_game_sound_whose_clip_is_over_plays_again_from_the_start_as_the_next_one()
    {
        var host = NewHost();
        var first = host.World.Instantiate(GameSounds.TemplateOf(GameSound.Death), new Vector3(1f, 0f, 1f), Quaternion.Identity);
        var source = first.GetComponent<AudioSource>()!;
        host.Step();
        float firstPitch = source.Pitch;
        // The clip's length is turned into frames. The cast drops a part frame and the 2 makes up
        // for it with some to spare: a clip of 1 s gets 62 steps.
        host.Step((int)(source.Clip!.Length * 60f) + 2);
        // The finished sound is switched off but not destroyed, which is what lets the next
        // request take it up again.
        Assert.False(first.ActiveSelf);
        Assert.False(source.IsPlaying);

        var pitches = new List<float> { firstPitch };
        for (int i = 0; i < 5; i++)
        {
            var again = host.World.Instantiate(GameSounds.TemplateOf(GameSound.Death), new Vector3(4f, 0f, i), Quaternion.Identity);
            // Instantiate hands back the very same object, so a reference held from an earlier
            // life now points at the new sound. Its position, playback time and pitch must all be
            // set afresh.
            Assert.Same(first, again);
            Assert.Equal(new Vector3(4f, 0f, i), source.Transform.Position);
            Assert.True(source.IsPlaying);
            Assert.Equal(0f, source.PlaybackTime);
            Assert.Contains(source.Clip, GeneratedClips.Deaths);
            pitches.Add(source.Pitch);
            host.Step((int)(source.Clip!.Length * 60f) + 2);
        }
        // The first play and the five from the loop make six. A higher count would mean that
        // waking the object started it twice.
        Assert.Equal(6, source.PlayCount); // one play per life
        Assert.True(pitches.Distinct().Count() > 1, "each life draws its own pitch");
    }

    [Fact]
    public void Sounds_made_when_the_level_loads_play_and_draw_as_sounds_built_when_they_are_heard()
    {
        // A crowd of fire and death cries, more than are made ahead, some over before the next
        // ones start, in a world with sounds made ahead and in one without.
        static List<string> Play(bool ahead)
        {
            var host = NewHost();
            var world = host.World;
            // This is the only difference between the two runs, so any mismatch in the lists comes
            // from the sounds made ahead.
            if (ahead)
                GameSounds.PrepareFor(world);
            var heard = new List<string>();
            for (int wave = 0; wave < 3; wave++)
            {
                var sounds = new List<AudioSource>();
                for (int i = 0; i < 100; i++)
                {
                    // Every third sound is a death cry, which gives 34 of them and 66 fires in
                    // each wave.
                    var sound = i % 3 == 0 ? GameSound.Death : GameSound.Fire;
                    var copy = world.Instantiate(GameSounds.TemplateOf(sound), new Vector3(i, 0f, wave), Quaternion.Identity);
                    sounds.Add(copy.GetComponent<AudioSource>()!);
                    // A plain object is made after every tenth sound and its id noted. Sounds made
                    // ahead must therefore not shift the ids that other objects get.
                    if (i % 10 == 0)
                        heard.Add($"between {new GameObject(world, "Between").Id}");
                }
                host.Step();
                foreach (var source in sounds)
                    heard.Add($"{source.GameObject.Id} {source.GameObject.Name} {source.Clip?.Name} {source.Pitch} {source.IsPlaying} {source.PlayCount} {source.Transform.Position}");
                // 200 steps are over three seconds, so the second wave can take up finished
                // sounds. After the second wave only one step passes, so the third starts while
                // those sounds are still new and more copies are needed.
                host.Step(wave == 0 ? 200 : 1); // the first crowd is over before the second starts
            }
            // The next number from each generator matches only if both runs have drawn equally
            // often, so this catches an extra draw that changed nothing else in the list.
            heard.Add($"next draw {world.Audio.Random.NextUInt()} game draw {world.Random.NextUInt()}");
            return heard;
        }

        Assert.Equal(Play(ahead: false), Play(ahead: true));
    }

    [Theory]
    [MemberData(nameof(EverySound))]
    public void Every_game_sound_plays_an_audible_clip_in_its_group(GameSound sound)
    {
        var host = NewHost();
        GameSounds.Play(host.World, sound, Vector3.Zero);
        host.Step();

        // Playing a sound must leave exactly one source in the world; none or a second one fails
        // here.
        var source = Assert.Single(host.World.Audio.Sources);
        Assert.True(source.IsPlaying);
        Assert.True(source.IsHeard);
        Assert.Equal(sound == GameSound.Birds ? AudioGroup.Ambience : AudioGroup.Effects, source.Group);
    }

    /// <summary>
    /// The list is taken from the enum itself, so a newly added sound is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<GameSound> EverySound() => [.. Enum.GetValues<GameSound>()];

    [Theory]
    [InlineData(true, "Explosion")]
    [InlineData(false, "Blast")]
    public void A_blast_or_a_torchs_fire_is_heard_where_it_goes_off(bool explodes, string clip)
    {
        var host = NewHost();
        // The template sets CanExplode as the object is built, before its first step, since that
        // flag decides which clip is heard.
        var blast = new Template("Blast", root => root.AddComponent<Shamble.Game.Townsfolk.TorchlightExplosion>().CanExplode = explodes);
        host.World.Instantiate(blast, new Vector3(3f, 0f, 4f), Quaternion.Identity);
        host.Step();

        var source = Assert.Single(host.World.Audio.Sources);
        Assert.Equal(clip, source.Clip!.Name);
        Assert.Equal(new Vector3(3f, 0f, 4f), source.Transform.Position);
    }

    [Fact]
    public void A_looping_sound_pauses_with_the_pause_menu_and_resumes_where_it_stopped()
    {
        var host = NewHost();
        var pause = new GameObject(host.World, "Pause").AddComponent<PauseMenu>();
        var loop = Looping(host.World, pause);
        host.Step(30);
        // The place is noted before the pause. It must be unchanged after 100 paused steps, and 6
        // steps of 1/60 s after resuming it must be 0.1 s further on.
        float at = loop.PlaybackTime;

        pause.PauseON();
        Assert.True(loop.IsPaused);
        host.Step(100);
        Assert.Equal(at, loop.PlaybackTime);

        pause.PauseOff();
        Assert.True(loop.IsPlaying);
        host.Step(6);
        Assert.Equal(at + 0.1f, loop.PlaybackTime, 3);
    }

    [Fact]
    public void A_looping_sound_without_a_pause_menu_says_so_and_plays_on()
    {
        var host = NewHost();
        var loop = Looping(host.World, pause: null);

        // The missing menu is reported in the log as soon as the object becomes active, without a
        // step being run.
        Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("no pause menu", StringComparison.Ordinal));
        // A pause request passed straight to the component must leave the sound playing when there
        // is no menu.
        loop.GetComponent<AudioSourceEnable>()!.AudioOnPause(true);
        Assert.True(loop.IsPlaying);
    }

    /// <summary>
    /// A scripted minute under a quiet ambience: a bite at 5 s, a shot at 12 s, a collapse at 20 s,
    /// and a pause from 30 s to 40 s. The captured file has each sound's onset at its time, the
    /// short ones over before the next, and nothing at all while paused.
    /// </summary>
    [Fact]
    public void A_captured_minute_holds_each_sound_at_its_time_and_silence_through_the_pause()
    {
        var folder = Directory.CreateTempSubdirectory("shamble-minute");
        try
        {
            string path = Path.Combine(folder.FullName, "minute.wav");
            var host = NewHost();
            var world = host.World;
            GameSounds.Attach(world);
            new GameObject(world, "Ears").AddComponent<AudioListener>();
            var pause = new GameObject(world, "Pause").AddComponent<PauseMenu>();
            var ambience = Looping(world, pause);
            // Quiet enough to stay under the 0.15 level that marks an onset, so that only the
            // scripted sounds are found.
            ambience.Volume = 0.05f;
            // The block ends before the file is read, so the capture has been disposed of and the
            // file is finished.
            using (var capture = new WavCapture(path))
            {
                world.Audio.AddSink(capture);
                // The keys are frame numbers at 60 frames a second, so 5 * 60 is the frame at 5 s.
                var script = new SortedList<int, Action>
                {
                    [5 * 60] = () => GameSounds.Play(world, GameSound.Bite, Vector3.Zero),
                    [12 * 60] = () => GameSounds.Play(world, GameSound.Shot, Vector3.Zero),
                    [20 * 60] = () => GameSounds.Play(world, GameSound.Collapse, Vector3.Zero),
                    [30 * 60] = pause.PauseON,
                    [40 * 60] = pause.PauseOff,
                };
                for (int frame = 0; frame < 60 * 60; frame++)
                {
                    // The action runs before the step of its frame, so its sound falls into the
                    // audio of that same frame and the onset is not a frame late.
                    if (script.TryGetValue(frame, out var step))
                        step();
                    host.Step();
                }
                world.Audio.RemoveSink(capture);
            }

            // A minute in windows of 0.05 s makes 1200 levels, and a time in seconds divided by
            // 0.05 gives its index.
            var level = LevelsOf(File.ReadAllBytes(path), window: 0.05);
            Assert.Equal(60.0, level.Length * 0.05, 1);
            // The first 90 windows cover 4.5 s and end before the bite at 5 s, so they hold the
            // ambience alone.
            double ambient = level.Take(90).Max();
            Assert.True(ambient is > 0.001 and < 0.1, $"the ambience should be quiet but there ({ambient})");
            double[] onsets = Onsets(level, above: 0.15).Select(i => i * 0.05).ToArray();
            Assert.Equal([5.0, 12.0, 20.0], onsets);
            Assert.True(level[(int)(5.4 / 0.05)] < 0.1, "a bite is short");
            Assert.True(level[(int)(20.5 / 0.05)] > 0.15, "a collapse rumbles on");
            // A tenth of a second is left out at each end of the pause, so the switch itself is
            // not measured. Between them the samples must be exactly zero, not just quiet.
            for (int i = (int)(30.1 / 0.05); i < (int)(39.9 / 0.05); i++)
                Assert.Equal(0.0, level[i]);
            Assert.True(level[(int)(41.0 / 0.05)] > 0.001, "the ambience comes back after the pause");
        }
        finally
        {
            // Runs even when an assertion fails, so no captured file is left behind.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The fixed seed makes the random picks and pitches the same on each run. It also gives the
    /// two worlds compared above the same starting point.
    /// </summary>
    private static HeadlessHost NewHost() => new(new WorldOptions { RethrowExceptions = true, Seed = 3 });

    /// <summary>
    /// The object stays switched off until the source and its follower are filled in, because the
    /// follower looks for its menu on becoming active. Passing null for the menu is allowed and
    /// gives the case that logs a message.
    /// </summary>
    private static AudioSource Looping(World world, PauseMenu? pause)
    {
        var obj = new GameObject(world, "Ambience");
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = GeneratedClips.CityAmbience;
        audio.Loop = true;
        audio.Group = AudioGroup.Ambience;
        var follow = obj.AddComponent<AudioSourceEnable>();
        follow._pauseMenu = pause;
        follow._audio = audio;
        obj.SetActive(true);
        return audio;
    }

    /// <summary>The loudest sample of each window of a 16-bit mono WAV file, from 0 to 1.</summary>
    private static double[] LevelsOf(byte[] wav, double window)
    {
        // In a WAV file with the plain 44-byte header the sample rate is stored at byte 24 and the
        // samples begin at byte 44.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        var data = wav.AsSpan(44);
        int per = (int)(rate * window);
        // Two bytes make a sample, hence the division by 2. A last window that is not full is
        // dropped: 5000 samples in windows of 2205 give 2 levels.
        var levels = new double[data.Length / 2 / per];
        for (int w = 0; w < levels.Length; w++)
            for (int i = 0; i < per; i++)
                levels[w] = Math.Max(levels[w], Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(data[(2 * (w * per + i))..])) / 32767.0);
        return levels;
    }

    /// <summary>Windows that rise above <paramref name="above"/> after half a second below it (a new sound, not a bump in one).</summary>
    private static IEnumerable<int> Onsets(double[] level, double above)
    {
        // Counts the quiet windows in a row just before the current one. It starts at 0, so a
        // sound within the first ten windows is not reported.
        int quiet = 0;
        for (int i = 0; i < level.Length; i++)
        {
            // Ten windows are half a second only when each lasts 0.05 s, so a different window
            // length needs a different number here. The test comes before the count is updated,
            // because a loud window sets it back to 0.
            if (level[i] > above && quiet >= 10)
                yield return i;
            quiet = level[i] > above ? 0 : quiet + 1;
        }
    }
}
