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
            game.Log.ExpectError(expected);
        }
        game.RunFrame(); // the hook's exception is logged and the frame goes on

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
}
