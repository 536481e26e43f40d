/*
 * Checks that a listener that throws does not keep a message from the others, and that Info and
 * Warning reach them with different types.
 */
using Strandbridge.Engine.Services;

namespace Strandbridge.Engine.Tests.Services;

public class GameLogTests
{
    [Fact]
    public void Every_listener_hears_each_message_and_a_throwing_one_does_not_stop_the_rest()
    {
        var log = new GameLog();
        var heard = new List<string>();
        log.MessageLogged += (m, _, t) => heard.Add("a:" + m + ":" + t);
        // Stands between the other two, so the "c:" entries prove that delivery goes on past it.
        log.MessageLogged += (_, _, _) => throw new InvalidOperationException("broken listener");
        log.MessageLogged += (m, _, _) => heard.Add("c:" + m);

        log.Info("one");
        log.Warning("two");

        Assert.Equal(new[] { "a:one:Log", "c:one", "a:two:Warning", "c:two" }, heard);
        Assert.Equal(1, log.WarningCount);
    }
}
