/*
 * Pins how the integer codes in level data map to element kinds: the theory sends each code both
 * through ElementCode.KindOf and through the Kind of a LevelData built from it, so the two routes
 * cannot drift apart, and the fact ties the named codes to their numbers.
 */
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Level;

public class ElementKindTests
{
    [Theory]
    // code -> the kind the streaming places: the ends of every range, and codes no tool writes
    [InlineData(0, ElementKind.Gap)]
    [InlineData(1, ElementKind.Ground)]
    [InlineData(2, ElementKind.Ground)]
    [InlineData(9, ElementKind.Ground)]
    [InlineData(-3, ElementKind.Ground)]
    [InlineData(10, ElementKind.Spikes)]
    [InlineData(19, ElementKind.Spikes)]
    [InlineData(20, ElementKind.Enemy)]
    [InlineData(29, ElementKind.Enemy)]
    [InlineData(30, ElementKind.Spring)]
    [InlineData(31, ElementKind.Nothing)]
    [InlineData(int.MaxValue, ElementKind.Nothing)]
    public void Every_code_of_a_range_is_read_as_its_kind(int code, ElementKind kind)
    {
        Assert.Equal(kind, ElementCode.KindOf(code));
        Assert.Equal(kind, new LevelData(code, 0, 1).Kind());
    }

    [Fact]
    public void The_tools_codes_are_the_first_of_their_ranges()
    {
        Assert.Equal((0, 1, 10, 20, 30), (ElementCode.Gap, ElementCode.Ground, ElementCode.Spikes, ElementCode.Enemy, ElementCode.Spring));
        // GroundOpenBelow is held to its kind only, not to a number as the five above are.
        Assert.Equal(ElementKind.Ground, ElementCode.KindOf(ElementCode.GroundOpenBelow));
    }
}
