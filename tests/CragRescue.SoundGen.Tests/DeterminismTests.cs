/*
 * Checks that sound generation is repeatable, from whole clips down to the parts they rest on.
 * Clips are rebuilt together and singly and compared with the bytes of the shared fixture, the
 * DetMath functions are held against System.Math, and the seeded noise is compared with itself. A
 * change to DetMath or Rng can alter the clips' bytes, so the committed sounds may then need
 * regenerating.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Tests;

/// <summary>The same bytes every run, on every machine: fixed seeds, no shared state, and maths of our own.</summary>
[Collection(GeneratedCollection.Name)]
public sealed class DeterminismTests(GeneratedClips generated)
{
    [Fact]
    public void Building_everything_again_gives_the_same_bytes()
    {
        var again = Generator.BuildAll();
        Assert.All(Catalogue.All, r => Assert.True(again[r.Name].AsSpan().SequenceEqual(generated.Files[r.Name]), r.Name));
    }

    [Theory]
    [InlineData("s2_snd")]
    [InlineData("dragonattack_snd")]
    [InlineData("Lc_snd")]
    public void A_clip_built_on_its_own_matches_one_built_among_the_others(string name)
    {
        // Recipes run in parallel: one must not depend on another having run first.
        Assert.True(Generator.Build(Catalogue.Find(name)).AsSpan().SequenceEqual(generated.Files[name]));
    }

    /// <summary>
    /// Exp and log appear twice: a very wide range for extreme arguments and a narrow one that puts
    /// many samples near everyday values.
    /// </summary>
    public static TheoryData<string, double, double> MathCases => new()
    {
        { "sin", -40, 40 },
        { "cos", -40, 40 },
        { "exp", -700, 700 },
        { "exp", -2, 2 },
        { "log", 1e-300, 1e300 },
        { "log", 0.01, 10 },
        { "tanh", -25, 25 },
        { "pow2", -30, 30 },
    };

    [Theory]
    [MemberData(nameof(MathCases))]
    public void Our_maths_agrees_with_the_platforms_to_the_last_few_bits(string fn, double from, double to)
    {
        // A fixed seed makes a failing argument come up again on the next run.
        var rng = new Rng(7);
        for (int i = 0; i < 20000; i++)
        {
            // Log's arguments are spread evenly over their exponents. An even spread from 1e-300
            // to 1e300 would yield almost nothing but huge numbers.
            double x = fn == "log" && from > 0
                ? Math.Exp(Math.Log(from) + rng.NextDouble() * (Math.Log(to) - Math.Log(from)))
                : from + (to - from) * rng.NextDouble();
            // The pow2 case goes through Semitones, where 12 steps double the value: x = 1 becomes
            // 12 and must give 2.
            var (ours, theirs) = fn switch
            {
                "sin" => (DetMath.Sin(x), Math.Sin(x)),
                "cos" => (DetMath.Cos(x), Math.Cos(x)),
                "exp" => (DetMath.Exp(x), Math.Exp(x)),
                "log" => (DetMath.Log(x), Math.Log(x)),
                "tanh" => (DetMath.Tanh(x), Math.Tanh(x)),
                _ => (DetMath.Semitones(12 * x), Math.Pow(2, x)),
            };
            // Results of sin, cos and tanh stay within 1, so their error is absolute; the others
            // are judged relative to their size. For exp(2), about 7.39, the allowance is about
            // 7.4e-13.
            double scale = fn is "sin" or "cos" or "tanh" ? 1 : Math.Max(1e-300, Math.Abs(theirs));
            Assert.True(Math.Abs(ours - theirs) <= 1e-13 * scale, $"{fn}({x:R}) = {ours:R}, platform {theirs:R}");
        }
    }

    [Fact]
    public void Seeded_noise_is_the_same_sequence_every_time()
    {
        var a = Rng.For("fire_snd", 3);
        var b = Rng.For("fire_snd", 3);
        var c = Rng.For("fire_snd", 4);
        // ToArray draws the numbers once. Left lazy, the second comparison would advance the
        // generator and compare numbers 101 to 200.
        var first = Enumerable.Range(0, 100).Select(_ => a.NextULong()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextULong()));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => c.NextULong()));
        // The hash is ours, not the runtime's randomised string hash: pinned.
        Assert.Equal(0xAF63DC4C8601EC8CUL, Rng.Hash("a"));
    }
}
