using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// The odds of generation, at the levels where they turn: the thresholds themselves, and how often
/// each piece and each dark block comes out of many seeded levels against what those odds give.
/// </summary>
public class GenerationOddsTests
{
    /// <summary>The thresholds T1 to T7 at the levels where one of them starts or stops moving.</summary>
    private static readonly Dictionary<int, float[]> OddsAt = new()
    {
        [1] = [0.9325f, 0.9425f, 0.935f, 0.95f, 0.95f, 0.95f, 0.86f],
        [10] = [0.775f, 0.875f, 0.8f, 0.95f, 0.95f, 0.95f, 0.5f],
        [11] = [0.7575f, 0.8675f, 0.8f, 0.925f, 0.935f, 0.95f, 0.5f],
        [20] = [0.6f, 0.8f, 0.8f, 0.7f, 0.8f, 0.95f, 0.5f],
        [21] = [0.6f, 0.8f, 0.8f, 0.7f, 0.8f, 0.935f, 0.5f],
        [30] = [0.6f, 0.8f, 0.8f, 0.7f, 0.8f, 0.8f, 0.5f],
        [45] = [0.6f, 0.8f, 0.8f, 0.7f, 0.8f, 0.8f, 0.5f],
    };

    public static TheoryData<int> TurningLevels() => new(OddsAt.Keys);

    /// <summary>Levels 10 and 11 bound the band without sliding pieces, 20 and 21 the band without dark ones.</summary>
    public static TheoryData<int> BandEdges() => new(1, 10, 11, 20, 21, 30);

    [Theory]
    [MemberData(nameof(TurningLevels))]
    public void The_odds_of_a_level_are_those_of_its_number(int level)
    {
        var t = new GenerationThresholds(level);
        var actual = new[] { t.T1, t.T2, t.T3, t.T4, t.T5, t.T6, t.T7 };
        for (var i = 0; i < actual.Length; i++)
            Assert.True(MathF.Abs(OddsAt[level][i] - actual[i]) < 1e-5f, $"T{i + 1} at level {level} is {actual[i]}, expected {OddsAt[level][i]}");
    }

    /// <summary>
    /// The last piece of a row is never turned into a hole, so the fourth pieces of generated rows
    /// are exactly what the piece choice made. Counted over some 4000 of them, every kind of piece
    /// (its type and which dark blocks it carries) comes out within 4.5 standard deviations of
    /// what the level's odds give.
    /// </summary>
    [Theory]
    [MemberData(nameof(BandEdges))]
    public void Every_piece_and_dark_block_comes_as_often_as_the_odds_of_its_level_say(int level)
    {
        using var game = new HeadlessGame(seed: 9000 + level);
        game.Step();
        var counts = new Dictionary<string, int>();
        var pieces = 0;
        while (pieces < 4000)
        {
            Globals.currentLevel = level;
            Globals.level.Clear();
            Globals.level.Generate();
            foreach (var row in Globals.level.rows.Skip(1))
            {
                var kind = KindOf(row.elements[3]);
                counts[kind] = counts.GetValueOrDefault(kind) + 1;
                pieces++;
            }
        }

        var expected = ExpectedKinds(OddsAt[level], level);
        var failures = counts.Keys.Except(expected.Keys).Select(kind => $"{kind}: {counts[kind]} of {pieces}, expected none").ToList();
        foreach (var (kind, p) in expected)
        {
            var mean = pieces * p;
            var bound = 4.5 * Math.Sqrt(mean * (1 - p)) + 2;
            var seen = counts.GetValueOrDefault(kind);
            if (Math.Abs(seen - mean) > bound) failures.Add($"{kind}: {seen} of {pieces}, expected {mean:0.#} ± {bound:0.#}");
        }
        Assert.True(failures.Count == 0, $"at level {level}: " + string.Join("; ", failures));
    }

    /// <summary>A piece's type's constant and the indexes of the dark blocks generation switched on, such as "standard 0+2".</summary>
    private static string KindOf(RowElement e)
    {
        var type = PieceCatalogue.Types[LevelGenerationTests.TypeOf(e)];
        // A sliding piece's dark part is on in its template already; only what differs from the template was chosen.
        var template = PieceCatalogue.TemplateOf(Globals.data, type.Type).Require<RowElement>();
        var dark = Enumerable.Range(0, e.darkBlock.Length).Where(i => e.darkBlock[i].ActiveSelf != template.darkBlock[i].ActiveSelf).ToArray();
        return dark.Length == 0 ? type.Constant : type.Constant + " " + string.Join("+", dark);
    }

    /// <summary>The chance of every kind of piece at a level with odds t (T1 first), a draw passing a threshold T with 1 − T.</summary>
    private static Dictionary<string, double> ExpectedKinds(float[] t, int level)
    {
        double T1 = t[0], T2 = t[1], T3 = t[2], T4 = t[3], T5 = t[4], T6 = t[5];
        var kinds = new Dictionary<string, double>();

        // A half of the pieces are half pieces or the sliding tries, the other half standard at once.
        kinds["plat01"] = 0.25 * 0.6 * T4 * T4;
        kinds["plat01 2"] = kinds["plat01 3"] = 0.25 * 0.6 * (1 - T4) / 2;
        kinds["plat01 0"] = kinds["plat01 1"] = 0.25 * 0.6 * T4 * (1 - T4) / 2;
        kinds["plat10"] = 0.25 * 0.4;

        // The sliding tries, each a fresh draw, in order; what none takes is a standard piece.
        var tries = new List<(string Name, double Threshold)>();
        if (level >= 11) tries.AddRange([("sliderSimple", T5), ("sliderDarkSmall", T5)]);
        if (level >= 21) tries.AddRange([("sliderDark", T6), ("sliderDarkPlatShort", T6), ("sliderPlatWSliderDark", T6)]);
        var left = 0.25;
        foreach (var (name, threshold) in tries)
        {
            kinds[name] = left * (1 - threshold);
            left *= threshold;
        }

        var standard = 0.5 + left;
        kinds["standard 0"] = standard * (1 - T1) * T2;
        kinds["standard 0+2"] = standard * (1 - T1) * (1 - T2);
        kinds["standard 1"] = standard * T1 * (1 - T3);
        kinds["standard 2"] = standard * T1 * T3 * (1 - T3);
        kinds["standard 3"] = kinds["standard 4"] = standard * T1 * T3 * T3 * (1 - T2) / 2;
        kinds["standard"] = standard * T1 * T3 * T3 * T2;
        return kinds;
    }
}
