/*
 * Checks how Touches repairs, writes and parses lists of press and release frames. Ordering cases
 * are written as text: Pair builds the touches, Touches.Ordered repairs them, and Touches.Format
 * turns the result back into text to compare.
 */
namespace Hookline.Replay.Tests;

public class TouchTests
{
    public static TheoryData<string, string> OrderCases => new()
    {
        { "5-3", "5-5" },                 // a release before its press waits for it
        { "0-10,8-12", "0-10,11-12" },    // a press during the previous touch waits for its release
        { "0-10,10-12", "0-10,11-12" },   // ... also on the release frame itself
        { "4-4,6-9", "4-4,6-9" },         // already in order: unchanged
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Ordering_pushes_events_just_far_enough_to_keep_a_fingers_order(string given, string expected)
    {
        var ordered = Touches.Ordered([.. given.Split(',').Select(Pair)]);
        Assert.Equal(expected, Touches.Format(ordered));
        Assert.True(Touches.IsOrdered(ordered));
    }

    [Fact]
    public void Nothing_is_moved_before_play_starts()
        => Assert.Equal("0-2", Touches.Format(Touches.Ordered([new Touch(-3, 2)])));

    /// <summary>
    /// The first two texts hold a part that can't be read, which the message quotes. In the third
    /// both parts are readable, but frame 5 falls inside 1-10.
    /// </summary>
    [Theory]
    [InlineData("1-10,x-4", "'x-4'")]
    [InlineData("1-10,7", "'7'")]
    [InlineData("1-10,5-20", "out of order")]
    public void Parsing_names_the_bad_part(string text, string named)
        => Assert.Contains(named, Assert.Throws<FormatException>(() => Touches.Parse(text)).Message, StringComparison.Ordinal);

    [Fact]
    public void Parse_reads_what_Format_writes()
    {
        Touch[] touches = [new(1, 10), new(38, 104), new(142, 142)];
        Assert.Equal(touches, Touches.Parse(Touches.Format(touches)));
    }

    /// <summary>
    /// Builds a touch without checking order. Touches.Parse can't serve here, because it throws on
    /// the out-of-order texts these cases start from.
    /// </summary>
    private static Touch Pair(string text)
    {
        var p = text.Split('-');
        return new Touch(int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
