/*
 * Checks the game's synthesised sounds: their length, level, soft start and end, and sameness from
 * one making to the next. It also checks when samples exist: reading Samples makes them,
 * LetSamplesGo drops them, and HoldsSamples tells which state a clip is in. The theories pass clip
 * names, which Make turns into a new clip on each call. The last test runs a whole game without a
 * sound device.
 */
using Flimble.Content;
using Flimble.Platform;
using Flimble.Tests.Game;

namespace Flimble.Tests.Content;

public class SoundsTests
{
    /// <summary>
    /// Each row is a clip's name with its shortest and longest length in seconds. Names draws on
    /// the same rows, so a clip added here enters every theory and needs its own arm in Make, which
    /// otherwise throws.
    /// </summary>
    public static TheoryData<string, float, float> Clips() => new()
    {
        { nameof(Sounds.Bounce), 0.08f, 0.16f },
        { nameof(Sounds.Bonus), 0.1f, 0.2f },
        { nameof(Sounds.SpeedCrash), 0.25f, 0.45f },
        { nameof(Sounds.GameOver), 0.45f, 0.75f },
        { nameof(Sounds.Finish), 0.6f, 1.0f },
    };

    private static SoundClip Make(string name) => name switch
    {
        nameof(Sounds.Bounce) => Sounds.Bounce(),
        nameof(Sounds.Bonus) => Sounds.Bonus(),
        nameof(Sounds.SpeedCrash) => Sounds.SpeedCrash(),
        nameof(Sounds.GameOver) => Sounds.GameOver(),
        nameof(Sounds.Finish) => Sounds.Finish(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_short_clean_and_never_clips(string name, float minSeconds, float maxSeconds)
    {
        var clip = Make(name);
        var s = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.9f);

        // Starting or stopping away from zero is heard as a click: the clip must rise from and sink
        // to silence no faster than from nothing to full level in a millisecond.
        const int ramp = 44;
        for (var i = 0; i < ramp; i++)
        {
            // The limit grows from 0.001 at sample 0 through 0.451 at sample 22 to about 0.88 at
            // sample 43. The 0.001 lets the outermost sample be slightly off zero.
            var limit = 0.9f * i / ramp + 0.001f;
            Assert.True(MathF.Abs(s[i]) <= limit, $"{name} starts abruptly: sample {i} is {s[i]}");
            Assert.True(MathF.Abs(s[^(i + 1)]) <= limit, $"{name} stops abruptly: sample {i} from the end is {s[^(i + 1)]}");
        }
    }

    public static TheoryData<string> Names() =>
        new(Clips().Select(row => row.Data.Item1));

    /// <summary>
    /// Two separate clips are made, so synthesis that depended on state left by the first would
    /// show up as different samples.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_sounds_the_same_every_time(string name) =>
        Assert.Equal(Make(name).Samples, Make(name).Samples);

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_let_go_by_the_device_is_made_again_the_same(string name)
    {
        var clip = Make(name);
        // This has to come before the first read of Samples, since that read makes them.
        Assert.False(clip.HoldsSamples, $"{name} was synthesised before anything asked for it");
        var first = clip.Samples;

        clip.LetSamplesGo();

        Assert.False(clip.HoldsSamples);
        // Equal compares the contents, so a new array passes as long as its values match.
        Assert.Equal(first, clip.Samples);
    }

    [Fact]
    public void A_clip_given_as_samples_keeps_them()
    {
        float[] samples = [0f, 0.5f, 0f];
        var clip = new SoundClip("given", samples, 44100);
        clip.LetSamplesGo();
        // Same, not Equal: the very array handed in must come back, so letting go changes nothing
        // for such a clip.
        Assert.Same(samples, clip.Samples);
    }

    [Fact]
    public void A_game_with_nothing_to_play_on_plays_its_sounds_without_making_them()
    {
        using var game = new HeadlessGame();
        var played = new List<SoundPlay>();
        game.Engine.Audio.Played += played.Add;
        var player = Globals.player;

        // Waiting for a real bounce gives the check below its meaning: clips that were never
        // played would hold no samples anyway.
        game.StepUntil("a bounce to be played", () => played.Any(p => p.Clip == player.ballSound));

        SoundClip[] clips = [player.ballSound, player.bonusSound, player.speedCrash, player.gameOverSound, player.finishSound];
        Assert.All(clips, c => Assert.False(c.HoldsSamples, $"{c} was synthesised for a device that cannot play it"));
    }
}
