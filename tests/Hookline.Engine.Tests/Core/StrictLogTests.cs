/*
 * Checks that disposing a headless game throws when an error nobody expected was logged, or when
 * an expected one never came. The error comes from Thrower, whose OnStart throws inside RunFrame;
 * the game logs it and carries on, so the verdict falls at Dispose. The second test also lets an
 * assertion fail inside the using, and checks that its message is not lost behind the one from
 * Dispose.
 */
namespace Hookline.Engine.Tests.Core;

public class StrictLogTests
{
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnStart() => throw new InvalidOperationException("start went wrong");
    }

    [Theory]
    [InlineData(null, "unexpected error (frame 0): Exception in OnStart of Thrower on 'x'")]
    [InlineData("start went wrong", null)]
    [InlineData("something else", "expected an error containing \"something else\", but none was logged")]
    public void Disposing_a_headless_game_fails_on_an_error_nobody_expected(string? expected, string? failure)
    {
        // Disposed below, where disposing is what the test looks at.
#pragma warning disable CA2000
        var game = Headless.Create();
#pragma warning restore CA2000
        game.CreateObject("x").Add<Thrower>();
        if (expected is not null)
        {
            // Registered before RunFrame, because OnStart runs, and logs its error, in that first
            // frame.
            game.Log.ExpectError(expected);
        }
        game.RunFrame(); // the hook's exception is logged and the frame goes on

        // Record.Exception gives null when nothing is thrown, which is the passing result for the
        // row whose expected text matches the error.
        var thrown = Record.Exception(game.Dispose);
        if (failure is null)
        {
            Assert.Null(thrown);
        }
        else
        {
            Assert.Contains(failure, Assert.IsType<InvalidOperationException>(thrown).Message, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, bool, bool, string[], string[]> Failures => new()
    {
        // case, error logged, assertion fails inside the game's using, what the failure says, what it must not say
        { "assertion and error", true, true, ["Assert.Equal() Failure", "unexpected error (frame 0): Exception in OnStart of Thrower"], [] },
        { "assertion alone", false, true, ["Assert.Equal() Failure"], ["unexpected error"] },
        { "error alone, after a caught exception", true, false, ["unexpected error (frame 0)"], ["caught on the way"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_assertion_inside_a_games_using_keeps_its_message_beside_the_errors_nobody_expected(
        string _, bool logError, bool assertionFails, string[] says, string[] never)
    {
        // The using sits inside the recorded delegate, so Dispose runs while a failed assertion is
        // already leaving the block, and what is recorded is the exception that finally gets out.
        var thrown = Record.Exception(() =>
        {
            using var game = Headless.Create(physics: false);
            if (logError)
            {
                game.CreateObject("x").Add<Thrower>();
            }
            game.RunFrame();
            try
            {
                // Thrown and caught within the using: Dispose must not report it as the exception
                // that ended the block, which the third row checks.
                throw new InvalidOperationException("caught on the way");
            }
            catch (InvalidOperationException)
            {
            }
            // Compares 1 with 2 to fail on purpose, or 1 with 1 to pass.
            Assert.Equal(1, assertionFails ? 2 : 1);
        });

        Assert.NotNull(thrown);
        foreach (var text in says)
        {
            Assert.Contains(text, thrown.Message, StringComparison.Ordinal);
        }
        foreach (var text in never)
        {
            Assert.DoesNotContain(text, thrown.Message, StringComparison.Ordinal);
        }
        if (logError && assertionFails)
        {
            // When both go wrong, a new exception carries the combined message and keeps the
            // assertion as its inner exception.
            Assert.IsType<Xunit.Sdk.EqualException>(thrown.InnerException);
        }
        else if (assertionFails)
        {
            Assert.IsType<Xunit.Sdk.EqualException>(thrown); // nothing to add: the assertion as it was
        }
    }
}
