/*
 * Pins down the easing curves and the names that designers use for them. One group of tests
 * compares Easing.Evaluate with a table of known values, with the relations between the In, Out
 * and InOut forms, and with a limit on how far a curve may move between close samples. The other
 * group runs names through Easing.TryParse, Easing.Parse and the converter used for scene values.
 * Several tests walk the Ease enum itself, so a newly added curve is tested at once and fails
 * until it has a row in the table.
 */
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Tweening;

namespace CragRescue.Engine.Tests.Tweening;

public class EasingTests
{
    // Worked out by hand from the curves' definitions, at a quarter, half and three quarters of the way.
    public static TheoryData<Ease, float, float, float> KnownValues => new()
    {
        { Ease.Linear, 0.250000f, 0.500000f, 0.750000f },
        { Ease.Spring, 1.161445f, 1.088388f, 0.985564f },
        { Ease.InQuad, 0.062500f, 0.250000f, 0.562500f },
        { Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f },
        { Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f },
        { Ease.InCubic, 0.015625f, 0.125000f, 0.421875f },
        { Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f },
        { Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f },
        { Ease.InQuart, 0.003906f, 0.062500f, 0.316406f },
        { Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f },
        { Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f },
        { Ease.InQuint, 0.000977f, 0.031250f, 0.237305f },
        { Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f },
        { Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f },
        { Ease.InSine, 0.076120f, 0.292893f, 0.617317f },
        { Ease.OutSine, 0.382683f, 0.707107f, 0.923880f },
        { Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f },
        { Ease.InExpo, 0.005524f, 0.031250f, 0.176777f },
        { Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f },
        { Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f },
        { Ease.InCirc, 0.031754f, 0.133975f, 0.338562f },
        { Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f },
        { Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f },
        { Ease.InBack, -0.064137f, -0.087698f, 0.182590f },
        { Ease.OutBack, 0.817410f, 1.087697f, 1.064137f },
        { Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f },
        { Ease.InElastic, -0.005524f, -0.015625f, 0.088388f },
        { Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f },
        { Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f },
        { Ease.InBounce, 0.027344f, 0.234375f, 0.527344f },
        { Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f },
        { Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f },
    };

    /// <summary>
    /// The three numbers belong to t = 0.25, 0.5 and 0.75. For InQuad, 0.25 * 0.25 = 0.0625; for
    /// OutQuad, 1 - 0.75 * 0.75 = 0.4375. The table is rounded to six decimals, hence the tolerance
    /// of 1e-5.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownValues))]
    public void CurvesPassThroughTheirKnownValuesAndLandExactlyOnTheirEnds(Ease ease, float quarter, float half, float threeQuarters)
    {
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 1e-5f);

        // Exact ends are what lets a finished tween sit precisely on its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time outside 0 to 1 is held at the nearer end, even for curves that overshoot in
        // between, and NaN counts as the start. These checks have no tolerance.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void TheTableCoversEveryCurve()
    {
        // Both sides are compared as sets, so the order of the rows does not matter, but a curve
        // without a row fails here.
        var listed = KnownValues.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), listed);
    }

    /// <summary>
    /// Each name is joined to "In", "Out" and "InOut" to find its enum members, so a family belongs
    /// here only if it has all three. Linear and Spring have no such forms.
    /// </summary>
    public static TheoryData<string> Families => new() { "Quad", "Cubic", "Quart", "Quint", "Sine", "Expo", "Circ", "Back", "Elastic", "Bounce" };

    [Theory]
    [MemberData(nameof(Families))]
    public void OutIsTheMirrorOfInAndInOutItsTwoHalves(string family)
    {
        var inE = Enum.Parse<Ease>("In" + family);
        var outE = Enum.Parse<Ease>("Out" + family);
        var inOutE = Enum.Parse<Ease>("InOut" + family);
        // Only points strictly between the ends are sampled, 0.005 to 0.995; the exact ends are
        // checked with the table.
        for (int i = 1; i < 200; i++)
        {
            float t = i / 200f;
            // Out is In turned half round: Out(t) = 1 - In(1 - t). For Quad at t = 0.25 that is 1
            // - 0.75 * 0.75 = 0.4375. Back and Elastic are held to this as well, since they are
            // skipped only afterwards.
            Assert.Equal(1f - Easing.Evaluate(inE, 1f - t), Easing.Evaluate(outE, t), 1e-5f);
            // The in-out back and elastic curves are drawn with their own overshoot and period.
            if (family is "Back" or "Elastic") continue;
            // The first half is In at double speed and half height, the second half its mirror.
            // For Quad, t = 0.25 gives In(0.5) / 2 = 0.125 and t = 0.75 gives 1 - In(0.5) / 2 =
            // 0.875, as in the table.
            float expected = t < 0.5f ? Easing.Evaluate(inE, 2f * t) / 2f : 1f - Easing.Evaluate(inE, 2f - 2f * t) / 2f;
            Assert.Equal(expected, Easing.Evaluate(inOutE, t), 1e-5f);
        }
    }

    [Fact]
    public void NoCurveJumps()
    {
        // A wrong branch boundary (bounce hops, in-out halves) shows up as a step between close samples;
        // the bound leaves room for the circle curves, which stand vertical at their ends.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            float prev = Easing.Evaluate(ease, 0f);
            for (int i = 1; i <= 4000; i++)
            {
                float v = Easing.Evaluate(ease, i / 4000f);
                // The steepest step of InCirc is its last, from t = 3999 / 4000 to 1, where it
                // rises by about 0.022. That fits under 0.04, but would not with much coarser
                // sampling, so the step count and the bound have to change together.
                Assert.True(MathF.Abs(v - prev) < 0.04f, $"{ease} jumps from {prev} to {v} at t = {i / 4000f}");
                prev = v;
            }
        }
    }

    /// <summary>
    /// The rows show what a name may vary in: upper or lower case, hyphens or underscores between
    /// words, spaces around it, and whether it starts with "ease". So "ease_in_out_bounce" and
    /// "InOutBounce" mean the same curve.
    /// </summary>
    [Theory]
    [InlineData("easeOutQuart", Ease.OutQuart)]
    [InlineData("easeOutExpo", Ease.OutExpo)]
    [InlineData("easeInOutSine", Ease.InOutSine)]
    [InlineData("easeOutBack", Ease.OutBack)]
    [InlineData("EaseInQuad", Ease.InQuad)]
    [InlineData("ease-out-quart", Ease.OutQuart)]
    [InlineData("ease_in_out_bounce", Ease.InOutBounce)]
    [InlineData("OutElastic", Ease.OutElastic)]
    [InlineData("  easeincirc ", Ease.InCirc)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("Linear", Ease.Linear)]
    [InlineData("spring", Ease.Spring)]
    public void DesignerNamesParse(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
        Assert.Equal(expected, Easing.Parse(name));
    }

    [Fact]
    public void EveryCurveParsesByItsDesignerName()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Builds the designer's spelling from the enum name: OutQuad becomes "easeOutQuad",
            // while Linear and Spring take no prefix and become "linear" and "spring".
            string name = ease is Ease.Linear or Ease.Spring ? ease.ToString().ToLowerInvariant() : "ease" + ease;
            Assert.Equal(ease, Easing.Parse(name));
        }
    }

    /// <summary>
    /// Near misses matter most here: "ease" is a prefix with nothing after it, "easeOut" names no
    /// family, and "easeOutQuartic" begins with a valid name but must not be cut down to it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ease")]
    [InlineData("easeOutQuartic")]
    [InlineData("punch")]
    [InlineData("easeOut")]
    public void UnknownNamesAreRefused(string? name)
    {
        Assert.False(Easing.TryParse(name, out _));
        // Null is tried with TryParse only. For the other names Parse must throw and quote the
        // text exactly as it was given, blanks included.
        if (name is not null)
        {
            var e = Assert.Throws<FormatException>(() => Easing.Parse(name));
            Assert.Contains($"'{name}'", e.Message);
        }
    }

    [Fact]
    public void SceneFilesSetEasingFieldsByName()
    {
        using var host = new HeadlessHost();
        // The converter must accept the same designer names as Easing.Parse, "ease" prefix
        // included. The number and file name say where the value stood in the scene file.
        Assert.Equal(Ease.OutBack, ValueConverters.Convert(DataNode.String("easeOutBack", 3, "page.scene.json"), typeof(Ease)));
        Assert.Equal(Ease.Spring, ValueConverters.Convert(DataNode.String("spring", 3, "page.scene.json"), typeof(Ease)));
        Assert.Equal(LoopType.PingPong, ValueConverters.Convert(DataNode.String("pingPong", 4, "page.scene.json"), typeof(LoopType)));
        Assert.Throws<FormatException>(() => ValueConverters.Convert(DataNode.String("easeSideways", 3, "page.scene.json"), typeof(Ease)));
        // A value that is not text cannot name a curve and fails with the same exception type as
        // an unknown name.
        Assert.Throws<FormatException>(() => ValueConverters.Convert(DataNode.Bool(true, 3, "page.scene.json"), typeof(Ease)));
    }
}
