using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Content;

public class SoundsTests
{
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
            var limit = 0.9f * i / ramp + 0.001f;
            Assert.True(MathF.Abs(s[i]) <= limit, $"{name} starts abruptly: sample {i} is {s[i]}");
            Assert.True(MathF.Abs(s[^(i + 1)]) <= limit, $"{name} stops abruptly: sample {i} from the end is {s[^(i + 1)]}");
        }
    }

    public static TheoryData<string> Names() =>
        new(Clips().Select(row => row.Data.Item1));

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_sounds_the_same_every_time(string name) =>
        Assert.Equal(Make(name).Samples, Make(name).Samples);
}
