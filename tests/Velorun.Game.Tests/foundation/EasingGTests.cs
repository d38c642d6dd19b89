/*
 * Checks the easing functions of EasingG, which are called with a time, a start value, a change
 * and a duration. Reflection supplies the curve names and Curve turns a name into a delegate, so
 * one theory can cover the whole class. The shared start, change and duration are all different
 * and none is 0 or 1, so a curve that mixed them up would give a wrong value.
 */
using System.Reflection;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class EasingGTests
{
    private const float B = 2f;
    private const float C = 3f;
    private const float D = 1.5f;

    /// <summary>
    /// Takes every public static method as a curve, so a public static helper added to EasingG
    /// would be tested as one and would also upset the count of 41.
    /// </summary>
    public static TheoryData<string> AllCurves()
    {
        var data = new TheoryData<string>();
        foreach (var method in typeof(EasingG).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            data.Add(method.Name);
        }
        return data;
    }

    private static EasingG.EaseFunction Curve(string name) =>
        typeof(EasingG).GetMethod(name)!.CreateDelegate<EasingG.EaseFunction>();

    /// <summary>
    /// Ten families in four forms give 40 names, and EaseNone makes 41. The total also catches a
    /// method outside this naming scheme.
    /// </summary>
    [Fact]
    public void There_are_forty_one_curves()
    {
        var families = new[] { "Quad", "Cubic", "Quart", "Quint", "Sine", "Expo", "Circ", "Elastic", "Back", "Bounce" };
        var forms = new[] { "EaseIn", "EaseOut", "EaseInOut", "EaseOutIn" };
        foreach (var family in families)
        {
            foreach (var form in forms)
            {
                Assert.NotNull(Curve(form + family));
            }
        }
        Assert.NotNull(Curve("EaseNone"));
        Assert.Equal(41, typeof(EasingG).GetMethods(BindingFlags.Public | BindingFlags.Static).Length);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_b_and_ends_at_b_plus_c_except_the_uncapped_expo_ends(string name)
    {
        var curve = Curve(name);
        // EaseInExpo stops at 0.999 of the change. EaseOutInExpo uses it for its second half only,
        // so its end is 0.5 + 0.5 × 0.999 = 0.9995.
        var endFraction = name switch
        {
            "EaseInExpo" => 0.999f,
            "EaseOutInExpo" => 0.9995f,
            _ => 1f,
        };

        Assert.Equal(B, curve(0f, B, C, D), 4);
        Assert.Equal(B + endFraction * C, curve(D, B, C, D), 4);
    }

    /// <summary>
    /// Both numbers are fractions, of the duration and of the change. EaseOutCubic at half time
    /// gives 1 - 0.5³ = 0.875, thus 2 + 0.875 × 3 = 4.625. Time is not clamped: at 1.1,
    /// EaseInOutQuad has turned back to 1 - 2 × 0.1² = 0.98.
    /// </summary>
    [Theory]
    [InlineData("EaseNone", 0.5f, 0.5f)]
    [InlineData("EaseInQuad", 0.5f, 0.25f)]
    [InlineData("EaseOutCubic", 0.5f, 0.875f)]
    [InlineData("EaseInOutQuart", 0.25f, 0.03125f)]
    [InlineData("EaseOutInQuad", 0.25f, 0.375f)]
    [InlineData("EaseInOutSine", 0.5f, 0.5f)]
    [InlineData("EaseInBack", 0.5f, -0.0876975f)]
    [InlineData("EaseOutBounce", 0.5f, 0.765625f)]
    [InlineData("EaseInOutQuad", 1.1f, 0.98f)]
    [InlineData("EaseInOutExpo", 0.75f, 0.98486719f)]
    public void Curves_pass_through_their_formula_values_and_extrapolate_past_the_end(string name, float fraction, float expected) =>
        Assert.Equal(B + expected * C, Curve(name)(fraction * D, B, C, D), 4);

    /// <summary>
    /// The bounce is pieced together from arcs that meet at these fractions. Sampling just before
    /// and just after each joint would reveal a step between two arcs.
    /// </summary>
    [Theory]
    [InlineData(1f / 2.75f)]
    [InlineData(2f / 2.75f)]
    [InlineData(2.5f / 2.75f)]
    public void Bounce_is_continuous_at_its_joints(float u)
    {
        var before = EasingG.EaseOutBounce(u * D - 1e-4f, B, C, D);
        var after = EasingG.EaseOutBounce(u * D + 1e-4f, B, C, D);

        Assert.Equal(before, after, 2);
    }
}
